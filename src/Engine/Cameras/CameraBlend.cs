namespace Searchlight.Engine;

/// <summary>
/// A blend in progress on a brain: from the outgoing camera (or the pose the brain showed when it began, if it
/// began in the middle of another blend) to the incoming one.
/// </summary>
public sealed class CameraBlend
{
    private CameraPose m_fromPose;

    internal CameraBlend(VirtualCamera? from, CameraPose fromPose, VirtualCamera to, CameraBlendDefinition definition)
    {
        From = from;
        m_fromPose = fromPose;
        To = to;
        Definition = definition;
    }

    /// <summary>The outgoing camera; null when the blend began from the middle of an earlier blend.</summary>
    public VirtualCamera? From { get; }

    public VirtualCamera To { get; }

    public CameraBlendDefinition Definition { get; }

    /// <summary>Seconds of the brain's time since the blend began.</summary>
    public double Elapsed { get; private set; }

    public float Duration => Definition.Time;

    /// <summary>Linear progress 0..1.</summary>
    public float Progress => (float)Math.Clamp(Elapsed / Duration, 0.0, 1.0);

    /// <summary>Share of the incoming camera in the pose, after easing.</summary>
    public float Weight => Definition.Evaluate(Progress);

    // Float frame times summed over a two-second blend land a hair short of 2; the tolerance keeps the end on its frame.
    public bool IsComplete => Elapsed + 1e-5 >= Duration;

    internal void Advance(float deltaTime) => Elapsed += Math.Max(deltaTime, 0f);

    /// <summary>The blended pose; a live outgoing camera keeps moving under the blend, a gone one holds its last pose.</summary>
    internal CameraPose Evaluate()
    {
        if (From != null && !From.IsDestroyed)
        {
            m_fromPose = From.State;
        }
        return CameraPose.Lerp(m_fromPose, To.State, Weight);
    }
}
