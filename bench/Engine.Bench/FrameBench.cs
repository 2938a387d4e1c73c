/*
 * Fills a headless world with spinning objects, steps it unmeasured for two seconds, then times
 * host steps one at a time and prints the mean, percentiles and gen0 collections of the measured
 * stretch.
 */
using System.Diagnostics;
using Searchlight.Engine;

namespace Searchlight.Bench;

/// <summary>Per-frame engine cost, headless, with many live components that each have an update.</summary>
public static class FrameBench
{
    private sealed class Spinner : Component
    {
        private float m_angle;

        protected override void Update()
        {
            m_angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Rotation.Euler(0, m_angle, 0);
        }
    }

    public static void Run(int components = 2000, int frames = 3000)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < components; i++)
        {
            new SceneObject($"spinner {i}").AddComponent<Spinner>();
        }
        // Warm up long enough for the runtime to finish its tiered compilation of the frame path.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2)
        {
            host.Step();
        }

        var samples = new double[frames];
        var sw = new Stopwatch();
        // Read after the warm-up and after the sample array is allocated, so the printed
        // difference leaves out the collections of both.
        long gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step();
            samples[i] = sw.Elapsed.TotalMilliseconds;
        }
        // The percentiles are read by index, so the samples must be in ascending order: with 3000
        // frames the median is samples[1500], p95 samples[2850] and p99 samples[2970].
        Array.Sort(samples);
        double mean = samples.Average();
        Console.WriteLine($"frame: {components} updating components, {frames} frames: mean {mean:0.000} ms, " +
                          $"median {samples[frames / 2]:0.000} ms, p95 {samples[(int)(frames * 0.95)]:0.000} ms, " +
                          $"p99 {samples[(int)(frames * 0.99)]:0.000} ms, gen0 GCs {GC.CollectionCount(0) - gcBefore}");
    }
}
