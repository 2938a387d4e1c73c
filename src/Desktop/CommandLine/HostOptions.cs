namespace Searchlight.Desktop.CommandLine;

/// <summary>What the command line asked the host to do.</summary>
public sealed record HostOptions
{
    /// <summary>Frames rendered before a screenshot is written when no frame count is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    public bool ShowHelp { get; init; }

    /// <summary>No window: every frame advances exactly 1/60 s of simulated time.</summary>
    public bool Headless { get; init; }

    /// <summary>Print the frame work times and the city's counts at exit.</summary>
    public bool Stats { get; init; }

    /// <summary>Never ask for a multisampled window, even on a real GPU.</summary>
    public bool NoMsaa { get; init; }

    /// <summary>Show the frames-per-second counter.</summary>
    public bool Fps { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes (or forever, headless).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG file to write after the last frame; implies a frame count.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder of the settings store; null means the per-user data folder.</summary>
    public string? SaveDirectory { get; init; }

    /// <summary>Registered scene to load first; null means the first of the build list.</summary>
    public string? SceneName { get; init; }

    /// <summary>Folder to write the sound set to as WAV files instead of running the game; null runs the game.</summary>
    public string? ExportSoundsDirectory { get; init; }

    /// <summary>With a screenshot: take it once this screen or pop-up (its class name) has shown for half a second.</summary>
    public string? ScreenshotOn { get; init; }

    /// <summary>A built-in pilot plays through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Folder to record the player's flights into as ghosts (under "Resources/GhostData/"); null records nothing.</summary>
    public string? RecordGhostsDirectory { get; init; }

    /// <summary>Completed stages after which the host exits; null plays on.</summary>
    public int? Stages { get; init; }

    /// <summary>The game's server, asked for game settings at boot (absolute http or https URL); null asks nothing.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>File to write the in-game unit tests' results to instead of running the game; null runs the game.</summary>
    public string? RunUnitTestsPath { get; init; }

    /// <summary>Frames a draw benchmark runs when no frame count is given.</summary>
    public const int DefaultBenchFrames = 600;

    /// <summary>The generated scenes a draw benchmark can run.</summary>
    public static readonly IReadOnlyList<string> BenchKinds = ["boxes", "canvas"];

    /// <summary>The draw benchmark to run ("boxes" or "canvas"), or null for the game.</summary>
    public string? BenchDraw { get; init; }

    /// <summary>Frames to run: the given count, else 60 for a screenshot, 600 for a benchmark, else null (no limit).</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : BenchDraw != null ? DefaultBenchFrames : null);

    /// <summary>
    /// The per-user data folder's "Searchlight" folder, by the platform's rules ($XDG_DATA_HOME, else
    /// ~/.local/share, on Linux), whether or not it exists yet; the host creates it. Asking the runtime to verify the
    /// folder would answer "" when ~/.local/share is missing, and the save would land in the current directory.
    /// </summary>
    public static string DefaultSaveDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Searchlight");
}
