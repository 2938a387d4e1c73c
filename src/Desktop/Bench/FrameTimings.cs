using System.Globalization;

namespace Searchlight.Desktop.Bench;

/// <summary>Per-frame times of a run, in milliseconds, and their mean and percentiles.</summary>
internal sealed class FrameTimings
{
    private readonly List<double> m_samples = new();

    public int Count => m_samples.Count;

    /// <summary>The samples in the order they were added.</summary>
    public IReadOnlyList<double> Samples => m_samples;

    public void Add(double milliseconds) => m_samples.Add(milliseconds);

    public double Mean => m_samples.Count == 0 ? 0.0 : m_samples.Average();

    public double P95 => Percentile(0.95);

    /// <summary>
    /// The nearest-rank percentile (<paramref name="fraction"/> from 0 to 1): the smallest sample that at least
    /// that fraction of the samples do not exceed; 0 when there are no samples.
    /// </summary>
    public double Percentile(double fraction)
    {
        if (m_samples.Count == 0)
        {
            return 0.0;
        }
        var sorted = m_samples.Order().ToArray();
        int rank = (int)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary(string what) =>
        string.Create(CultureInfo.InvariantCulture, $"{what}: mean {Mean:0.000} ms, p95 {P95:0.000} ms");
}
