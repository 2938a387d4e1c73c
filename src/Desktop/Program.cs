using Searchlight.Content;
using Searchlight.Content.Sounds;
using Searchlight.Desktop.AudioOutput;
using Searchlight.Desktop.CommandLine;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.Desktop;

internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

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

        var host = options.Headless ? new HeadlessHost(WindowHost.DefaultWidth, WindowHost.DefaultHeight) : null;
        var world = host?.World ?? new World();
        world.Log.WriteToConsole();
        world.Settings = new SettingsStore(options.SaveDirectory ?? HostOptions.DefaultSaveDirectory, world.Log);
        GameContent.Register(world);

        var sceneName = options.SceneName ?? world.Scenes.BuildList.FirstOrDefault();
        if (sceneName == null || !world.Scenes.IsInBuild(sceneName))
        {
            error.WriteLine(sceneName == null
                ? "Searchlight: no scene is registered."
                : $"Searchlight: unknown scene '{sceneName}'. Registered scenes: {string.Join(", ", world.Scenes.BuildList)}.");
            return ExitUsage;
        }
        world.Scenes.LoadScene(sceneName);

        return host != null ? HeadlessRunner.Run(host, options) : new WindowHost(world, options).Run();
    }
}
