/*
 * Pins down how command line arguments become HostOptions, or an error text when they can't be
 * used. Parse gives back a result in which one side is null: Options on a rejection, Error on
 * success. Two tables feed the parser, one of accepted lines with the options expected and one of
 * rejected lines with a piece of the message. The last two tests leave the parser out and read
 * FrameLimit, which works out the number of frames from the options set.
 */
using Searchlight.Desktop.CommandLine;

namespace Searchlight.EndToEnd.Tests;

public class CommandLineParserTests
{
    /// <summary>
    /// The expected object sets only what the arguments name, and the comparison covers the whole
    /// of it, so an option that wrongly changes another one fails too. Values may follow as the
    /// next argument or after an equals sign, and the order of options doesn't matter.
    /// </summary>
    public static TheoryData<string[], HostOptions> ValidCases => new()
    {
        { [], new HostOptions() },
        { ["--help"], new HostOptions { ShowHelp = true } },
        { ["-h"], new HostOptions { ShowHelp = true } },
        { ["--headless"], new HostOptions { Headless = true } },
        { ["--headless", "--frames", "600"], new HostOptions { Headless = true, Frames = 600 } },
        { ["--frames=12"], new HostOptions { Frames = 12 } },
        { ["--screenshot", "/tmp/a.png"], new HostOptions { ScreenshotPath = "/tmp/a.png" } },
        { ["--frames", "3", "--screenshot", "shot.png"], new HostOptions { Frames = 3, ScreenshotPath = "shot.png" } },
        { ["--save-dir", "/tmp/save dir", "--scene", "Demo"], new HostOptions { SaveDirectory = "/tmp/save dir", SceneName = "Demo" } },
        { ["--scene=Demo", "--headless"], new HostOptions { SceneName = "Demo", Headless = true } },
        { ["--bench-draw", "boxes"], new HostOptions { BenchDraw = "boxes" } },
        { ["--bench-draw=canvas", "--frames", "50"], new HostOptions { BenchDraw = "canvas", Frames = 50 } },
        { ["--stats", "--headless"], new HostOptions { Stats = true, Headless = true } },
        { ["--no-msaa", "--stats", "--frames", "5"], new HostOptions { NoMsaa = true, Stats = true, Frames = 5 } },
        { ["--server", "http://127.0.0.1:8080/settings"], new HostOptions { ServerUrl = "http://127.0.0.1:8080/settings" } },
        { ["--fps", "--autoplay"], new HostOptions { Fps = true, Autoplay = true } },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void Accepts(string[] args, HostOptions expected)
    {
        var result = CommandLineParser.Parse(args);

        // Checked first so that a wrongly rejected line shows the parser's reason in the failure.
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// An option in the place of a value counts as a missing value, so "--frames --headless"
    /// doesn't read "--headless" as a number. Frame counts must be whole and above zero, and
    /// 99999999999 fails because it is larger than an int can hold (2147483647). Some rows are
    /// refused for the combination alone, though each option in them is valid by itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "not 'ten'")]
    [InlineData(new[] { "--frames", "-5" }, "not '-5'")]
    [InlineData(new[] { "--frames", "0" }, "not '0'")]
    [InlineData(new[] { "--frames", "2.5" }, "not '2.5'")]
    [InlineData(new[] { "--frames", "99999999999" }, "not '99999999999'")]
    [InlineData(new[] { "--frames=" }, "--frames needs a value")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs a value")]
    [InlineData(new[] { "--save-dir" }, "--save-dir needs a value")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given more than once")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--stats=1" }, "--stats takes no value")]
    [InlineData(new[] { "--stats", "--stats" }, "--stats is given more than once")]
    [InlineData(new[] { "--server", "file:///etc/passwd" }, "--server needs an absolute http or https URL, not 'file:///etc/passwd'")]
    [InlineData(new[] { "--server", "settings.example" }, "--server needs an absolute http or https URL")]
    [InlineData(new[] { "--bench-draw", "spheres" }, "--bench-draw takes boxes or canvas, not 'spheres'")]
    [InlineData(new[] { "--bench-draw", "boxes", "--headless" }, "cannot be used with --headless or --scene")]
    [InlineData(new[] { "--bench-draw", "boxes", "--scene", "Demo" }, "cannot be used with --headless or --scene")]
    public void RejectsWithAReason(string[] args, string reason)
    {
        var result = CommandLineParser.Parse(args);

        Assert.Null(result.Options);
        // Only a piece of the message is compared, so the wording around it may change while the
        // option and the offending value stay named.
        Assert.Contains(reason, result.Error);
    }

    /// <summary>
    /// An explicit count wins: 5 with a screenshot stays 5. Without a count a screenshot brings in
    /// its default, and with neither the limit is null.
    /// </summary>
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(10, null, 10)]
    [InlineData(null, "a.png", HostOptions.DefaultScreenshotFrames)]
    [InlineData(5, "a.png", 5)]
    public void FrameLimitDefaultsToSixtyOnlyForScreenshots(int? frames, string? screenshot, int? expected) =>
        Assert.Equal(expected, new HostOptions { Frames = frames, ScreenshotPath = screenshot }.FrameLimit);

    [Fact]
    public void ADrawBenchmarkRunsSixHundredFramesUnlessTold()
    {
        // A benchmark has a default of its own, apart from the screenshot's, and again gives way
        // to an explicit count such as 7.
        Assert.Equal(HostOptions.DefaultBenchFrames, new HostOptions { BenchDraw = "boxes" }.FrameLimit);
        Assert.Equal(7, new HostOptions { BenchDraw = "boxes", Frames = 7 }.FrameLimit);
    }
}
