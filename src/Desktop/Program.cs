using System.Runtime;
using System.Runtime.CompilerServices;
using HVCore;
using Searchlight.Content;
using Searchlight.Content.Sounds;
using Searchlight.Desktop.AudioOutput;
using Searchlight.Desktop.Bench;
using Searchlight.Desktop.CommandLine;
using Searchlight.Desktop.Drawing.Text;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 3;
    public const int ExitSaveFolderInUse = 4;

    public static int Main(string[] args)
    {
        JsonUtility.Register(GameJsonContext.Default);
        return Run(args, new ForgivingWriter(Console.Out), Console.Error);
    }

    /// <summary>Parses the command line, builds the world with the game's content and runs it headless or in a window.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = CommandLineParser.Parse(args);
        if (!parsed.IsValid)
        {
            error.WriteLine($"Searchlight: {parsed.Error}");
            error.WriteLine();
            error.WriteLine(CommandLineParser.Usage);
            return ExitUsage;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            output.WriteLine(CommandLineParser.Usage);
            return ExitOk;
        }
        if (options.RunUnitTestsPath != null)
        {
            return UnitTests.UnitTestCommand.Run(options.RunUnitTestsPath, output, error);
        }
        if (options.ExportSoundsDirectory != null)
        {
            try
            {
                WavExport.ExportAll(GameSounds.Clips.Values, options.ExportSoundsDirectory, output);
                return ExitOk;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"Searchlight: cannot write the sounds to '{options.ExportSoundsDirectory}': {ex.Message}");
                return ExitFailure;
            }
        }

        if (!options.Headless && DisplayCheck.WhyNoDisplay() is { } noDisplay)
        {
            error.WriteLine($"Searchlight: {noDisplay}; run with --headless, or under Xvfb (see README).");
            return ExitNoDisplay;
        }
        var saveFolder = options.SaveDirectory ?? HostOptions.DefaultSaveDirectory;
        var outcome = SaveFolderLock.TryTake(saveFolder, out var folderLock, out var lockProblem);
        using var heldFolder = folderLock;
        if (outcome == SaveFolderLock.Outcome.InUse)
        {
            error.WriteLine($"Searchlight: the save folder '{saveFolder}' is in use by another Searchlight; close that one first, or give this one its own --save-dir.");
            return ExitSaveFolderInUse;
        }

        // Started before anything is built, so the worker is done with the serializer's first-use work before boot needs it.
        _ = Startup.SerializerWarmer.Start();
        _ = Startup.RotationWarmer.Start();
        // Read from disk while the world and its content are set up: tens of milliseconds off the way to the splash.
        var fonts = Task.Run(FontSet.FromSystem);
        if (options.Headless)
        {
            // A headless run is a batch job: collections that stop the game briefly cost it less than background ones
            // marking beside it. The window keeps background collections, so no frame waits for a full one.
            GCSettings.LatencyMode = GCLatencyMode.Batch;
        }
        var host = options.Headless ? new HeadlessHost(WindowHost.DefaultWidth, WindowHost.DefaultHeight) : null;
        var world = host?.World ?? new World();
        world.Log.WriteToConsole();
        if (outcome == SaveFolderLock.Outcome.Unavailable && Directory.Exists(saveFolder))
        {
            world.Log.Warning($"Save folder: '{saveFolder}' cannot be locked against a second copy of the game ({lockProblem}).");
        }
        world.Settings = new SettingsStore(saveFolder, world.Log);
        GameContent.Register(world);
        InstallTextMeasurer(world, fonts.GetAwaiter().GetResult());

        // Scene names match ignoring case, so "--scene sandbox" finds "Sandbox".
        var sceneName = options.BenchDraw != null ? DrawBenchScenes.Register(world, options.BenchDraw)
            : options.SceneName == null
            ? world.Scenes.BuildList.FirstOrDefault()
            : world.Scenes.BuildList.FirstOrDefault(n => string.Equals(n, options.SceneName, StringComparison.OrdinalIgnoreCase)) ?? options.SceneName;
        if (sceneName == null || !world.Scenes.IsInBuild(sceneName))
        {
            error.WriteLine(sceneName == null
                ? "Searchlight: no scene is registered."
                : $"Searchlight: unknown scene '{sceneName}'. Registered scenes: {string.Join(", ", world.Scenes.BuildList)}.");
            return ExitUsage;
        }
        HVGameSettings.GameSettings.ServerGameSettings.For(world).ServerUrl = options.ServerUrl;
        world.Scenes.LoadScene(sceneName);

        using var session = new Autoplay.GameSession(world, options, output);
        if (host != null)
        {
            return WithSaveOutcome(world, HeadlessRunner.Run(host, options, output, session));
        }
        // A natively compiled build has nothing left to compile.
        var warming = RuntimeFeature.IsDynamicCodeSupported
            ? Startup.CodeWarmer.Start(
                [typeof(World).Assembly, typeof(global::GameManager).Assembly, typeof(GameContent).Assembly, typeof(Program).Assembly, typeof(Raylib_cs.Raylib).Assembly])
            : null;
        int code = new WindowHost(world, options, output, session).Run();
        if (warming is { IsCompletedSuccessfully: true })
        {
            world.Log.Info(warming.Result);
        }
        return WithSaveOutcome(world, code);
    }

    /// <summary>A run whose last save failed has lost the player's progress, whatever else went right: the store has said why.</summary>
    private static int WithSaveOutcome(World world, int code) =>
        code == ExitOk && world.Settings.WriteError != null ? ExitFailure : code;

    /// <summary>
    /// Lays interface text out with the system's TrueType fonts, the ones the window draws with, before the first
    /// scene builds; headless runs use them too, so a layout is the same with or without a window.
    /// </summary>
    internal static void InstallTextMeasurer(World world) => InstallTextMeasurer(world, FontSet.FromSystem());

    private static void InstallTextMeasurer(World world, FontSet? fonts)
    {
        if (fonts == null)
        {
            world.Log.Info("Text: no TrueType font found; interface text is laid out with fixed advances.");
            return;
        }
        UiContext.Of(world).TextMeasurer = new FontTextMeasurer(fonts);
    }
}
