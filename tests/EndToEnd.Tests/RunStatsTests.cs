/*
 * Feeds made-up frame times to the run statistics and compares the text and figures with values
 * worked out by hand. Frame lengths are written in milliseconds and turned into stopwatch ticks by
 * one helper, so the expected results hold at any timer frequency. Further tests compare the city
 * counts with a stage generated in a headless host, and sort renderer names into software and
 * hardware.
 */
using System.Diagnostics;
using System.Globalization;
using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Content.Scenes;
using Searchlight.Desktop.Bench;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The exit line of --stats, its figures, and the renderer names that turn multisampling off.</summary>
public class RunStatsTests
{
    /// <summary>
    /// The cast drops any fraction of a tick, so the warm-up test compares to three decimals rather
    /// than exactly.
    /// </summary>
    private static long Ticks(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void TheLineHasItsShapeWhateverTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is altered; text that followed the current
        // culture would read 5,2 here.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal("frame work: mean 5.2 ms, p99 9.8 ms; traffic 72, buildings 340",
                RunStats.Format(5.2, 9.76, new CityCounts(72, 340)));
            Assert.Equal("frame work: mean 0.0 ms, p99 12.0 ms; traffic 0, buildings 0",
                RunStats.Format(0.04, 11.95, new CityCounts(0, 0)));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Nearest rank is fraction × count, rounded up and at least 1: 0.99 of 10 is 9.9, so the 10th
    /// sample, while 0.0 of 7 gives the 1st.
    /// </summary>
    [Theory]
    [InlineData(100, 0.99, 99.0)]
    [InlineData(10, 0.99, 10.0)]
    [InlineData(200, 0.99, 198.0)]
    [InlineData(10, 0.5, 5.0)]
    [InlineData(1, 0.99, 1.0)]
    [InlineData(7, 0.0, 1.0)]
    public void PercentilesAreNearestRank(int count, double fraction, double expected)
    {
        var timings = new FrameTimings();
        // Added from largest to smallest, so picking by order of arrival would fail; the value i
        // has rank i once sorted.
        foreach (int i in Enumerable.Range(1, count).Reverse())
        {
            timings.Add(i);
        }

        Assert.Equal(expected, timings.Percentile(fraction));
    }

    [Fact]
    public void NoFramesGiveZeroes() =>
        Assert.Equal("frame work: mean 0.0 ms, p99 0.0 ms; traffic 1, buildings 2", new RunStats().Report(new CityCounts(1, 2)));

    [Fact]
    public void WarmUpFramesAreLeftOutOfALongerRunOnly()
    {
        var stats = new RunStats();
        for (int i = 0; i < RunStats.WarmUpFrames; i++)
        {
            stats.Add(0, Ticks(500));
        }
        // While warm-up frames are the only ones recorded they still count, so a short run has
        // figures to report.
        Assert.Equal(500.0, stats.Measured.Mean, 3);

        for (int i = 0; i < 100; i++)
        {
            stats.Add(0, Ticks(i < 99 ? 4 : 20));
        }

        // The 500 ms frames are now gone: the mean is (99 × 4 + 20) / 100 = 4.16, and rank 99 of
        // 100 is still 4 ms because the lone 20 ms frame holds rank 100.
        Assert.Equal(100, stats.Measured.Count);
        Assert.Equal(4.16, stats.Measured.Mean, 3);
        Assert.Equal(4.0, stats.Measured.Percentile(0.99), 3);
        Assert.Equal("frame work: mean 4.2 ms, p99 4.0 ms; traffic 3, buildings 4", stats.Report(new CityCounts(3, 4)));
    }

    [Fact]
    public void SlowFramesShowWhereTheyWentAndOnlyTheirOwnBreakdown()
    {
        var stats = new RunStats();
        stats.Add(0, Ticks(4));
        stats.Add(0, Ticks(40));
        // The note goes to the frame added just before it, #2, and #3 must not inherit it. Frame
        // #1 is listed although it is under the limit, as three frames were asked for.
        stats.NoteBreakdown("Scenes 30.0; drawing: Gather 8.0");
        stats.Add(0, Ticks(20));

        Assert.Equal("2 of 3 frames over 16.7 ms; slowest: #2 40.0 ms (Scenes 30.0; drawing: Gather 8.0), #3 20.0 ms, #1 4.0 ms",
            stats.SlowFrames(16.7, 3));
    }

    [Fact]
    public void SlowFramesCanBeTakenOverChosenFramesOnly()
    {
        var stats = new RunStats();
        foreach (double ms in new[] { 30, 4, 40, 20, 50 })
        {
            stats.Add(0, Ticks(ms));
        }

        // Frames are numbered from 1, so the filter keeps 4 and 20 ms; fromFrame 2 drops the first
        // 30 ms frame and leaves 40, 20 and 50 over the limit.
        Assert.Equal("1 of 2 frames over 16.7 ms; slowest: #4 20.0 ms, #2 4.0 ms", stats.SlowFrames(16.7, 2, frame => frame is 2 or 4));
        Assert.Equal("3 of 4 frames over 16.7 ms; slowest: #5 50.0 ms", stats.SlowFrames(16.7, 1, fromFrame: 2));
    }

    [Fact]
    public void APhaseBreakdownIsTheDifferenceBetweenTwoCopiesLeavingOutSmallAndResetPhases()
    {
        var profile = new FrameProfile();
        var before = new long[FrameProfile.PhaseCount];
        var after = new long[FrameProfile.PhaseCount];
        profile.CopyTicks(before);
        after[(int)FramePhase.Scenes] = before[(int)FramePhase.Scenes] + Ticks(12.5);
        after[(int)FramePhase.Updates] = before[(int)FramePhase.Updates] + Ticks(0.2);
        after[(int)FramePhase.Drawing] = before[(int)FramePhase.Drawing] + Ticks(3);
        before[(int)FramePhase.LateUpdates] = Ticks(50);  // summed before a reset, zero after it

        Assert.Equal("Scenes 12.5, Drawing 3.0", FrameProfile.DescribeBetween(before, after, 0.5));
    }

    [Fact]
    public void CountsMatchWhatTheCityGeneratorMade()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        GenericConfig<ConfigParams>.Instance = new ConfigParams();
        CityLayout? layout = null;
        host.World.Scenes.Register("Stage", _ => layout = StageScene.Build(2, 1));
        host.World.Scenes.LoadScene("Stage");
        host.Step();

        var counts = CityCounts.Of(host.World);

        Assert.NotNull(layout);
        Assert.True(layout.BuildingCount > 100);
        Assert.Equal(new CityCounts(layout.TrafficCarCount, layout.BuildingCount), counts);

        var car = host.World.FindObjectsOfType<PedestrianCar>()[0];
        SceneObject.Destroy(car.SceneObject);
        // The car is counted again only after a further frame, once its destruction has taken
        // effect.
        host.Step();
        Assert.Equal(layout.TrafficCarCount - 1, CityCounts.Of(host.World).Traffic);
    }

    /// <summary>
    /// The Radeon name also contains LLVM, so that word alone cannot mark a software renderer; an
    /// empty or null name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6700 XT (radeonsi, navi22, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void SoftwareRasterisersAreToldByName(string? renderer, bool software) =>
        Assert.Equal(software, RendererProbe.IsSoftware(renderer));
}
