using Searchlight.Engine;

namespace HVGameplay;

/// <summary>Overlap test for objects placed by spawners.</summary>
public static class CollisionHelper
{
    /// <summary>
    /// True when <paramref name="target"/> overlaps any other live object of the list lying within
    /// <paramref name="distance"/> of it, as the physics penetration test finds it at their current poses. A target
    /// without a collider counts as overlapping; listed objects without a collider are skipped.
    /// </summary>
    public static bool DoesIntersectWithOtherSpawnedObjects(SceneObject target, IEnumerable<SceneObject?> objectsToCheck, float distance)
    {
        var targetCollider = target.GetComponent<Collider>();
        if (targetCollider == null)
        {
            return true;
        }
        var targetTransform = targetCollider.Transform;
        var targetPosition = target.Transform.Position;
        float maxSquared = distance * distance;
        foreach (var obj in objectsToCheck)
        {
            if (!SceneObject.IsAlive(obj) || obj == target)
            {
                continue;
            }
            if ((obj!.Transform.Position - targetPosition).LengthSquared() >= maxSquared)
            {
                continue;
            }
            var other = obj.GetComponent<Collider>();
            if (other == null)
            {
                continue;
            }
            if (Physics.ComputePenetration(targetCollider, targetTransform.Position, targetTransform.Rotation,
                    other, other.Transform.Position, other.Transform.Rotation, out _, out _))
            {
                return true;
            }
        }
        return false;
    }
}
