using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// A data asset of which one instance is used: loaded on first use from the resource store under the type's
/// full name, or under "Configs/" and that name, and kept for the rest of the run (per world).
/// </summary>
public abstract class GenericConfig<T> where T : GenericConfig<T>
{
    public const string CONFIG_LOCATION_OLD = "Configs";

    /// <summary>The loaded instance of this world; setting it replaces the instance.</summary>
    public static T? Instance
    {
        get
        {
            var holder = World.Current.State<Holder>();
            if (holder.Value == null)
            {
                holder.Value = Load();
                if (holder.Value == null)
                {
                    CreateConfig();
                }
            }
            return holder.Value;
        }
        set => World.Current.State<Holder>().Value = value;
    }

    public static T? Load()
    {
        var name = typeof(T).FullName ?? typeof(T).Name;
        var resources = World.Current.Resources;
        return resources.Load<T>(name) ?? resources.Load<T>("Configs/" + name);
    }

    /// <summary>Nothing is made when no asset exists: readers of a missing config fail.</summary>
    public static void CreateConfig() { }

    public static void ValidateDirectory(string directory) => Directory.CreateDirectory(directory);

    /// <summary>The per-world slot of the instance.</summary>
    public sealed class Holder
    {
        public T? Value { get; set; }
    }
}
