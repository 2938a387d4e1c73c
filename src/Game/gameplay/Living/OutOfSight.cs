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

    /// <summary>
    /// Whether a flock led from <paramref name="position"/> rests now, with <paramref name="resting"/> its state of
    /// the last frame: as it changes, the members' flock agents and movers are switched off where they stand, or on
    /// again.
    /// </summary>
    public static bool Rest(ref bool resting, Vector3 position, float margin, List<FlockAgent> members)
    {
        bool now = Beyond(position, margin);
        if (now == resting)
        {
            return now;
        }
        resting = now;
        foreach (var member in members)
        {
            if (member.IsDestroyed)
            {
                continue;
            }
            member.Enabled = !now;
            if (member.GetComponent<FlockMover>() is { } mover)
            {
                mover.Enabled = !now;
            }
        }
        return now;
    }
}
