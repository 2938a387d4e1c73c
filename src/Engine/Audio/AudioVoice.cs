namespace Searchlight.Engine;

/// <summary>One sound a source is playing: its clip, where it is in it, and any start delay left.</summary>
internal sealed class AudioVoice(AudioClip clip, float volumeScale, bool isOneShot, double delay, int startFrame)
{
    public AudioClip Clip { get; } = clip;
    public float VolumeScale { get; } = volumeScale;
    public bool IsOneShot { get; } = isOneShot;

    /// <summary>Seconds into the clip (at pitch 1 a second of clip per second of time).</summary>
    public double Position { get; set; }

    /// <summary>Real seconds left before the voice is heard.</summary>
    public double Delay { get; set; } = delay;

    /// <summary>The frame it was started in; a voice first advances in the frame after.</summary>
    public int StartFrame { get; } = startFrame;

    /// <summary>Advances by <paramref name="deltaTime"/> real seconds at <paramref name="pitch"/>; false once a non-looping voice has ended.</summary>
    public bool Advance(double deltaTime, float pitch, bool loop)
    {
        if (Delay > 0.0)
        {
            Delay -= deltaTime;
            if (Delay > 1e-9)
            {
                return true;
            }
            deltaTime = -Delay;
            Delay = 0.0;
        }
        Position += deltaTime * pitch;
        double length = Clip.Length;
        if (Position + 1e-9 < length)
        {
            return true;
        }
        if (!loop || length <= 0.0)
        {
            return false;
        }
        Position %= length;
        return true;
    }
}
