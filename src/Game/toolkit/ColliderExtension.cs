using System.Numerics;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Random points in colliders and boxes, from the world's <see cref="ToolkitRandom"/>.</summary>
public static class ColliderExtension
{
    /// <summary>A point inside the sphere of the collider's radius around its object's position, scaled by the object's
    /// local x scale (the collider's centre offset is not applied).</summary>
    public static Vector3 RandomPointInSphere(this SphereCollider col) =>
        col.Transform.Position + ToolkitRandom.Current.InsideUnitSphere() * col.Radius * col.Transform.LocalScale.X;

    /// <summary>Each coordinate uniform between the box's minimum and maximum, both included.</summary>
    public static Vector3 RandomPointInBounds(Bounds bounds)
    {
        var random = ToolkitRandom.Current;
        var min = bounds.Min;
        var max = bounds.Max;
        return new Vector3(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));
    }
}
