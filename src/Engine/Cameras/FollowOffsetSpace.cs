namespace Searchlight.Engine;

/// <summary>How a virtual camera's follow offset is read.</summary>
public enum FollowOffsetSpace
{
    /// <summary>The offset is in world axes: the camera keeps its bearing however the target turns.</summary>
    World,

    /// <summary>The offset turns with the target: (0, 2, -5) stays above and behind it.</summary>
    TargetLocal,
}
