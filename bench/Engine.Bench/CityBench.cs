using System.Diagnostics;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Bench;

/// <summary>
/// Building a stage's city, as a stage change does in one frame: the seeded streets, buildings, dressing and
/// traffic of the first levels' stages in turn, each city destroyed before the next is built.
/// </summary>
public static class CityBench
{
    public static void Run(int rounds = 60)
    {
        using var host = new HeadlessHost();
        var samples = new List<double>();
        var sw = new Stopwatch();
        long gcBefore = 0, gen1Before = 0, gen2Before = 0, bytesBefore = 0;
        for (int round = -5; round < rounds; round++)
        {
            if (round == 0)
            {
                // The first rounds warm the code paths and the allocator up.
                samples.Clear();
                gcBefore = GC.CollectionCount(0);
                gen1Before = GC.CollectionCount(1);
                gen2Before = GC.CollectionCount(2);
                bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            }
            int level = (round + 5) % 4, stage = (round + 5) / 4 % 3;
            sw.Restart();
            var city = CityGenerator.Build(level, stage);
            samples.Add(sw.Elapsed.TotalMilliseconds);
            SceneObject.Destroy(city.Root);
            host.Step();
        }
        double megabytes = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)rounds / (1 << 20);
        samples.Sort();
        Console.WriteLine($"city: {samples.Count} builds: mean {samples.Average():0.000} ms, median {samples[samples.Count / 2]:0.000} ms, " +
                          $"p90 {samples[(int)(samples.Count * 0.9)]:0.000} ms, {megabytes:0.0} MB allocated a build; GCs gen0 {GC.CollectionCount(0) - gcBefore}, " +
                          $"gen1 {GC.CollectionCount(1) - gen1Before}, gen2 {GC.CollectionCount(2) - gen2Before}");
    }
}
