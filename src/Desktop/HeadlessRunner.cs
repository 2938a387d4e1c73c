using System.Diagnostics;
using System.Globalization;
using Searchlight.Desktop.Bench;
using Searchlight.Desktop.CommandLine;
using Searchlight.Engine;

namespace Searchlight.Desktop;

/// <summary>
/// Runs the world with no window: every frame advances exactly 1/60 s of simulated time, as fast as the machine
/// goes, for the given number of frames or until Ctrl+C or SIGTERM, which quit cleanly. With stats asked for, each
/// frame's update is timed and the summary line is written to <c>output</c> at exit.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(HeadlessHost host, HostOptions options, TextWriter output, Autoplay.GameSession? session = null)
    {
        var world = host.World;
        using var stop = new StopSignal();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        int? limit = options.FrameLimit;
        var stats = options.Stats ? new RunStats() : null;
        while ((limit == null || frames < limit.Value) && !stop.Requested && session?.Done != true)
        {
            session?.BeforeFrame();
            long start = Stopwatch.GetTimestamp();
            host.Step();
            stats?.Add(start, Stopwatch.GetTimestamp());
            frames++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        var counts = stats != null ? CityCounts.Of(world) : default;
        world.Quit();
        world.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Headless: {frames} frames ({frames * host.FrameTime:0.##} s of game time) in {seconds:0.###} s, {frames / Math.Max(seconds, 1e-9):0} frames per second; per frame: {world.Profile.Describe()}."));
        if (stats != null)
        {
            output.WriteLine(stats.Report(counts));
            world.Log.Info($"Headless: {stats.GarbageReport()}.");
        }
        return 0;
    }
}
