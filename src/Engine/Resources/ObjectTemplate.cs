using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// A recipe for an object hierarchy. Instantiating runs the builder; the new objects wake together once the
/// whole hierarchy exists and sits under its parent, so their wake-up sees finished objects.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<SceneObject> m_build;

    public ObjectTemplate(string name, Func<SceneObject> build)
    {
        Name = name;
        m_build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/>, keeping the template's local layout.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        var lifecycle = World.Current.Lifecycle;
        lifecycle.BeginWakeBatch();
        try
        {
            var root = m_build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            return root;
        }
        finally
        {
            lifecycle.EndWakeBatch();
        }
    }

    /// <summary>Builds a copy at a world pose, optionally under a parent.</summary>
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var lifecycle = World.Current.Lifecycle;
        lifecycle.BeginWakeBatch();
        try
        {
            var root = m_build();
            if (parent != null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }
            root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally
        {
            lifecycle.EndWakeBatch();
        }
    }

    /// <summary>Builds a copy and returns its component of type T (null, with a log message, if it has none).</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class
    {
        var obj = Instantiate(parent);
        var c = obj.GetComponent<T>();
        if (c == null)
        {
            obj.World.Log.Warning($"Template '{Name}' has no {typeof(T).Name} on its root.");
        }
        return c;
    }

    public override string ToString() => $"template {Name}";
}
