using Searchlight.Engine;

namespace HVGameplay;

public static class SceneObjectExt
{
    /// <summary>The object's own component of type T, else the nearest one among its parents; null when none has one.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject go) where T : class
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }
}
