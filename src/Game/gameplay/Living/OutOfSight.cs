using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

/// <summary>
/// Whether a place lies beyond what the main camera can see: farther from it than its far plane, plus a margin for
/// whatever spreads round the place. A city's birds and crowds are spread over the whole stage and a third of them are
/// out of sight at any time, so they rest there.
/// </summary>
public static class OutOfSight
{
    public static bool Beyond(Vector3 position, float margin)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            return false;
        }
        float reach = camera.FarClip + margin;
        return Vector3.DistanceSquared(camera.Transform.Position, position) > reach * reach;
    }

    /// <summary>Switches the members' flock agents and movers off while their flock rests, and on again.</summary>
    public static void SetResting(List<FlockAgent> members, bool resting)
    {
        foreach (var member in members)
        {
            if (member.IsDestroyed)
            {
                continue;
            }
            member.Enabled = !resting;
            if (member.GetComponent<FlockMover>() is { } mover)
            {
                mover.Enabled = !resting;
            }
        }
    }
}
