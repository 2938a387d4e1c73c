using System.Globalization;

namespace Searchlight.Desktop.Bench;

/// <summary>Per-frame times of a benchmark run, in milliseconds, and their mean and 95th percentile.</summary>
internal sealed class FrameTimings
{
    private readonly List<double> m_samples = new();

    public int Count => m_samples.Count;

    public void Add(double milliseconds) => m_samples.Add(milliseconds);

    public double Mean => m_samples.Count == 0 ? 0.0 : m_samples.Average();

    /// <summary>The nearest-rank 95th percentile: the smallest sample that at least 95% of the samples do not exceed.</summary>
    public double P95
    {
        get
        {
            if (m_samples.Count == 0)
            {
                return 0.0;
            }
            var sorted = m_samples.Order().ToArray();
            int rank = (int)Math.Ceiling(0.95 * sorted.Length);
            return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
        }
    }

    public string Summary(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: mean {Mean:0.000} ms, p95 {P95:0.000} ms");
}
