/*
 * Calls Program.Run in-process with argument lists and judges it by its exit code, by the text in
 * the writers passed to it and by what it leaves behind. Two things remain after a run: files
 * under a temporary folder, and the world, read through World.Current once Run has returned. Exit
 * code 0 stands for success, and the bad arguments tried here all give 2.
 */
using Searchlight.Desktop;
using Searchlight.Desktop.CommandLine;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The executable's wiring, run in-process and headless (no window is ever opened here).</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets a folder name of its own.
    /// Nothing is created here; a test that needs the folder beforehand makes it itself.
    /// </summary>
    private readonly string m_saveDir = Path.Combine(Path.GetTempPath(), "searchlight-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Several cases never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(m_saveDir))
        {
            Directory.Delete(m_saveDir, recursive: true);
        }
    }

    /// <summary>
    /// Help that was asked for is normal output with code 0; help after a mistake goes to the error
    /// stream with code 2. Both streams are checked each time, so usage printed to both would fail.
    /// The last case is refused for its combination of options: a screenshot in a headless run.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--help" }, 0, true, false)]
    [InlineData(new[] { "--nope" }, 2, false, true)]
    [InlineData(new[] { "--frames", "-1" }, 2, false, true)]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, 2, false, true)]
    public void UsageGoesToTheRightStreamWithTheRightCode(string[] args, int code, bool usageOnStdout, bool usageOnStderr)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = Program.Run(args, output, error);

        Assert.Equal(code, exit);
        Assert.Equal(usageOnStdout, output.ToString().Contains(CommandLineParser.Usage));
        Assert.Equal(usageOnStderr, error.ToString().Contains(CommandLineParser.Usage));
    }

    [Fact]
    public void TheUnitTestRunnerWritesAResultsFileOfEveryShippedCheckAndExitsWithZero()
    {
        // The runner reports an error when the folder of the results path does not exist, so it
        // has to be made first.
        Directory.CreateDirectory(m_saveDir);
        string path = Path.Combine(m_saveDir, "out.json");
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = Program.Run(["--run-unit-tests", path], output, error);

        Assert.Equal(0, exit);
        Assert.Equal(string.Empty, error.ToString());
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var rows = doc.RootElement.GetProperty("UnitTestInfo").EnumerateArray().ToList();
        // The lower bound keeps the check on every row from passing on a nearly empty file.
        Assert.True(rows.Count >= 3);
        // The test's name is passed as the message, so a failure says which shipped check returned
        // false.
        Assert.All(rows, r => Assert.True(r.GetProperty("Result").GetBoolean(), r.GetProperty("TestName").GetString()));
        Assert.Contains(rows, r => r.GetProperty("GroupName").GetString() == "Store");
    }

    /// <summary>
    /// The two ways to give a bad path: a file in a folder that does not exist, and a path that is
    /// itself a folder. Path.Combine with an empty second part returns the save folder unchanged,
    /// which makes the second case.
    /// </summary>
    [Theory]
    [InlineData("no-such-folder/out.json", 2, "does not exist")]
    [InlineData("", 2, "is a folder")]
    public void AResultsPathThatCannotBeWrittenIsAClearErrorNotATrace(string relative, int code, string message)
    {
        Directory.CreateDirectory(m_saveDir);
        var error = new StringWriter();

        int exit = Program.Run(["--run-unit-tests", Path.Combine(m_saveDir, relative)], new StringWriter(), error);

        Assert.Equal(code, exit);
        Assert.Contains(message, error.ToString());
        // Lines of a .NET stack trace begin with three spaces and "at", so their absence shows
        // that the exception was turned into a message.
        Assert.DoesNotContain("   at ", error.ToString());
    }

    [Fact]
    public void UnknownSceneExitsWithTwoAndNamesTheRegisteredOnes()
    {
        var error = new StringWriter();

        int exit = Program.Run(["--headless", "--frames", "1", "--save-dir", m_saveDir, "--scene", "Nowhere"], TextWriter.Null, error);

        Assert.Equal(2, exit);
        Assert.Contains("unknown scene 'Nowhere'", error.ToString());
        // Demo is one of the registered scenes; the error lists them so that the user can pick a
        // valid name.
        Assert.Contains("Demo", error.ToString());
    }

    [Fact]
    public void HeadlessRunsTheFramesAndFlushesSettingsIntoTheSaveDir()
    {
        int exit = Program.Run(["--headless", "--frames", "30", "--save-dir", m_saveDir, "--scene", "Demo"], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, exit);
        // Run has returned, but the static World.Current still refers to the world it drove, which
        // is how its final state can be read.
        var world = World.Current;
        Assert.Equal(30, world.Clock.FrameCount);
        // The headless clock advances a fixed sixtieth of a second per frame, so 30 frames give
        // 0.5 s whatever time the run really took.
        Assert.Equal(30 / 60.0, world.Clock.SinceStart, 4);
        Assert.True(world.IsQuitting);
        // Shows that --save-dir reached the settings store, so the run does not touch the player's
        // own settings.
        Assert.Equal(Path.Combine(m_saveDir, SettingsStore.FileName), world.Settings.FilePath);
        Assert.Equal("Demo", world.Scenes.ActiveScene.Name);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// Whatever case is typed, the active scene carries the registered spelling, Sandbox.
    /// </summary>
    [Theory]
    [InlineData("sandbox")]
    [InlineData("SANDBOX")]
    public void SceneNamesMatchIgnoringCase(string given)
    {
        int exit = Program.Run(["--headless", "--frames", "5", "--save-dir", m_saveDir, "--scene", given], TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, exit);
        Assert.Equal("Sandbox", World.Current.Scenes.ActiveScene.Name);
        Assert.Equal(0, World.Current.Log.ErrorCount);
    }

    [Fact]
    public void HeadlessStatsPrintOneLineAtExit()
    {
        var output = new StringWriter();

        int code = Program.Run(["--headless", "--frames", "100", "--stats", "--save-dir", m_saveDir], output, TextWriter.Null);

        Assert.Equal(0, code);
        // Assert.Single fails on no line and on more than one, and returns the line it found.
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("frame work:", StringComparison.Ordinal));
        // The counts must start with a digit from 1 to 9, so a run with no traffic or no buildings
        // fails. The output is split at '\n' only, so a Windows line ending leaves a '\r' that the
        // pattern allows for.
        Assert.Matches(@"^frame work: mean \d+\.\d ms, p99 \d+\.\d ms; traffic [1-9]\d*, buildings [1-9]\d*\r?$", line);
    }
}
