using System.Globalization;
using Searchlight.Engine;

namespace HVGameplay;

/// <summary>A frames-per-second read-out: the mean of the 30 newest frame rates, from the wall clock.</summary>
public sealed class FrameCounterWidget : Component
{
    public const int SAMPLES = 30;

    public Text? m_text;

    /// <summary>The wall clock in milliseconds since the Unix epoch; a fixed one in tests.</summary>
    public Func<long> m_clock = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private readonly List<float> m_fps = new(SAMPLES + 1);
    private long m_lastTime;

    public float MeanFps { get; private set; }

    protected override void Awake()
    {
        m_text ??= GetComponent<Text>();
        m_lastTime = m_clock();
    }

    protected override void Update()
    {
        long now = m_clock();
        // Two frames within the same millisecond would be an infinite rate; count them as one millisecond apart.
        float sample = 1f / (Math.Max(now - m_lastTime, 1) / 1000f);
        m_fps.Insert(0, sample);
        if (m_fps.Count > SAMPLES)
        {
            m_fps.RemoveAt(m_fps.Count - 1);
        }
        float sum = 0f;
        foreach (float f in m_fps)
        {
            sum += f;
        }
        MeanFps = sum / m_fps.Count;
        if (m_text != null)
        {
            m_text.Value = "FPS: " + MeanFps.ToString("#.##", CultureInfo.InvariantCulture);
        }
        m_lastTime = now;
    }
}
