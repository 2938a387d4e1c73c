using Searchlight.Engine;

namespace Searchlight.Desktop.Autoplay;

/// <summary>
/// Every component of one type in the world, active or not, searched again only once the world's hierarchy has
/// moved: a search walks every object of the city, and the pilot looks several times a second. Callers skip what
/// is inactive themselves, so a list kept across objects turning on and off stays right.
/// </summary>
internal sealed class KeptSearch<T>(World world) where T : Component
{
    private readonly List<T> m_found = new();
    private long m_version = -1;

    /// <summary>The components in the order a world search finds them; inactive and destroyed ones included.</summary>
    public List<T> All()
    {
        if (m_version != world.HierarchyVersion)
        {
            world.FindObjectsOfType(m_found, includeInactive: true);
            m_version = world.HierarchyVersion;
        }
        return m_found;
    }

    /// <summary>The first one that is not destroyed and whose object is active, or null.</summary>
    public T? FirstActive()
    {
        foreach (var c in All())
        {
            if (IsActive(c))
            {
                return c;
            }
        }
        return null;
    }

    public static bool IsActive(T c) => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
