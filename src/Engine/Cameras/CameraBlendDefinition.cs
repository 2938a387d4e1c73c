namespace Searchlight.Engine;

/// <summary>The shape of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over in the frame it goes live.</summary>
    Cut,
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}

/// <summary>How the brain moves from one live camera to the next: a shape and a time in seconds.</summary>
public readonly record struct CameraBlendDefinition(CameraBlendStyle Style, float Time)
{
    /// <summary>Ease in-out over two seconds: what the brain uses when no custom blend matches.</summary>
    public static readonly CameraBlendDefinition Default = new(CameraBlendStyle.EaseInOut, 2f);

    public static readonly CameraBlendDefinition Cut = new(CameraBlendStyle.Cut, 0f);

    /// <summary>True for the cut style or for no time to blend in.</summary>
    public bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f);

    /// <summary>The weight of the new camera at a linear progress of <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>
/// A custom blend for one pair of cameras, by object name; <see cref="Any"/> in either place matches every camera.
/// </summary>
public sealed record CameraBlendRule(string From, string To, CameraBlendDefinition Blend)
{
    public const string Any = "*";
}
