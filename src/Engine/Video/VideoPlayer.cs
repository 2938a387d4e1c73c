namespace Searchlight.Engine;

/// <summary>
/// Plays an image sequence on a surface: the current frame becomes the texture of <see cref="TargetImage"/>.
/// A video runs on real time, like a film projected into the scene, so only <see cref="Pause"/> holds it.
/// </summary>
public sealed class VideoPlayer : Component
{
    private IReadOnlyList<Texture2D> m_frames = [];

    public IReadOnlyList<Texture2D> Frames
    {
        get => m_frames;
        set
        {
            m_frames = value ?? [];
            ShowFrame();
        }
    }

    /// <summary>Images per second; zero or less shows the first frame only.</summary>
    public float FrameRate { get; set; } = 12f;

    public bool IsLooping { get; set; } = true;

    public bool PlayOnAwake { get; set; }

    /// <summary>The surface the video is drawn on.</summary>
    public Image? TargetImage { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the video.</summary>
    public float Time { get; private set; }

    public int FrameIndex { get; private set; }

    public float Length => FrameRate > 0f ? m_frames.Count / FrameRate : 0f;

    protected internal override void Awake()
    {
        ShowFrame();
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play() => IsPlaying = true;

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        Time = 0f;
        ShowFrame();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || m_frames.Count == 0)
        {
            return;
        }
        Time += Engine.Time.UnscaledDeltaTime;
        float length = Length;
        if (length > 0f && Time >= length)
        {
            if (IsLooping)
            {
                Time %= length;
            }
            else
            {
                Time = length;
                IsPlaying = false;
            }
        }
        ShowFrame();
    }

    private void ShowFrame()
    {
        if (m_frames.Count == 0)
        {
            FrameIndex = 0;
            return;
        }
        FrameIndex = FrameRate > 0f ? Math.Clamp((int)(Time * FrameRate), 0, m_frames.Count - 1) : 0;
        if (TargetImage != null)
        {
            TargetImage.Texture = m_frames[FrameIndex];
        }
    }
}
