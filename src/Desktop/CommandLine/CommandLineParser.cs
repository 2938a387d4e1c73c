/*
 * Walks the argument list once from left to right, building up an immutable options record through
 * successive copies, and stops at the first argument it cannot accept. Each argument goes through
 * the same steps: split at '=', check that the flag is known, check for repeats, then handle it as
 * a switch or find and check its value. Rules that involve two flags wait until the whole list is
 * read, so the order of flags does not matter to them. Problems come back as text in the result,
 * not as exceptions, and the caller decides what to print.
 */
using System.Globalization;

namespace Searchlight.Desktop.CommandLine;

/// <summary>The outcome of parsing: options, or the first thing that was wrong.</summary>
internal sealed record ParseResult(HostOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two properties, so a true value here means Options is not
    /// null.
    /// </summary>
    public bool IsValid => Error == null;
}

/// <summary>
/// Turns the command line into <see cref="HostOptions"/>. Pure: no console, no files. Flags take their value
/// as the next argument or after '=' (<c>--frames=10</c>); each flag may appear once.
/// </summary>
internal static class CommandLineParser
{
    public const string Usage =
        """
        Usage: Searchlight [options]

        Options:
          --headless         Run without a window; each frame advances 1/60 s of game time, as fast as the machine goes.
          --frames N         Run N frames (N >= 1), then exit.
          --screenshot FILE  Render N frames (60 unless --frames is given), write a PNG of the window to FILE, then exit.
                             Needs the window: not allowed with --headless.
          --save-dir DIR     Keep the settings store in DIR (default: the per-user data folder, <LocalApplicationData>/Searchlight).
          --scene NAME       Start in the registered scene NAME (any case) instead of the first scene of the build list.
          --export-sounds DIR  Write the game's sound set to DIR as WAV files (one per clip), then exit.
          --bench-draw KIND  Draw benchmark in the window: run a generated scene (KIND is "boxes": 400 lit boxes, or
                             "canvas": a full interface of 60 elements with text) for N frames (600 unless --frames
                             is given) without a frame-rate cap, then print the mean and 95th-percentile work time
                             per frame (update + draw). Not allowed with --headless or --scene.
          --screenshot-on NAME  With --screenshot: take it when the screen, pop-up or other component of class NAME
                             has been showing for half a second (or at the last frame).
          --autoplay         A built-in pilot plays through the pointer: steers the light onto the suspect, picks
                             reactions, aims the sniper and fires.
          --record-ghosts DIR  Record each completed stage's flight as a ghost for the rivals, into
                             DIR/Resources/GhostData/ (DIR = src/Content to ship them); with --autoplay the pilot
                             takes each new recording of a course at another pace.
          --stages N         Exit after N completed stages (N >= 1), printing one line per stage.
          --stats            At exit, print one line: the mean and 99th-percentile work time per frame (update and
                             drawing including the buffer swap, never the wait for the 60 Hz cap; the first 30
                             frames are left out of a longer run) and the live traffic cars and buildings. Headless,
                             the work is the update alone. In the window a second line follows: a yardstick, the
                             same opaque meshes drawn straight through Raylib from the run's camera poses, and the
                             log also gives the mean time of each frame phase and drawing phase, and the slowest
                             frames: of the whole run, from the first stage's start on, and of play alone (each
                             stage from its start to its win or loss).
          --no-msaa          Draw without multisampling. It is also left off by itself on a software rasteriser.
          --server URL       Ask the game's server at URL (http or https) for game settings at boot; without an
                             answer within 2.5 s the game plays with its own settings.
          --run-unit-tests FILE  Run the game's marked edit-mode unit tests, write their results to FILE as JSON
                             (group, test name, priority, result per test), then exit: 0 when all passed.
          --fps              Show a frames-per-second counter in the top left corner.
          --help             Show this text and exit.

        Exit codes: 0 done, 1 failure while running (the progress could not be saved, among others), 2 bad command
        line or unknown scene, 3 no display for the window, 4 the save folder is in use by another copy of the game.
        """;

    /// <summary>
    /// A flag must be in this set or the next to be recognised at all, and the set it is in decides
    /// whether it takes a value. A name added here also needs a case in the value switch of Parse;
    /// without one its value would be accepted and then dropped.
    /// </summary>
    private static readonly HashSet<string> s_valueFlags = new(StringComparer.Ordinal) { "--frames", "--screenshot", "--save-dir", "--scene", "--bench-draw", "--export-sounds", "--stages", "--screenshot-on", "--server", "--run-unit-tests", "--record-ghosts" };
    /// <summary>
    /// A name added here needs its own arm in Parse, because the last arm there catches whatever is
    /// left and turns on Headless.
    /// </summary>
    private static readonly HashSet<string> s_switches = new(StringComparer.Ordinal) { "--headless", "--help", "--autoplay", "--stats", "--no-msaa", "--fps" };

    /// <summary>
    /// Wrong input ends the parse at once, even when --help came earlier: "--help --bogus" gives
    /// the unknown option error, not the help text. An empty list is valid and gives the default
    /// options.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Holds flags after splitting and after -h is turned into --help, so "--frames=5 --frames
        // 6" and "-h --help" both count as repeats.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            // Requiring the '=' beyond index 2 means there is at least one character of name after
            // the dashes; "--=x" stays whole and is rejected as unknown. Only the first '='
            // splits, so "--save-dir=a=b" gives the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                flag = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (flag is "-h")
            {
                flag = "--help";
            }
            if (!s_valueFlags.Contains(flag) && !s_switches.Contains(flag))
            {
                // Quotes the argument as typed, with any "=value" part, and uses the leading dash
                // only to choose the wording.
                return Fail(arg.StartsWith('-') ? $"unknown option '{arg}'." : $"unexpected argument '{arg}'.");
            }
            if (!seen.Add(flag))
            {
                return Fail($"{flag} is given more than once.");
            }
            if (s_switches.Contains(flag))
            {
                // Even an empty value counts here: "--stats=" has the inline value "", which is
                // not null, and is refused.
                if (inlineValue != null)
                {
                    return Fail($"{flag} takes no value.");
                }
                // The unnamed arm stands for --headless, the one switch without an arm of its own.
                options = flag switch
                {
                    "--help" => options with { ShowHelp = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--stats" => options with { Stats = true },
                    "--no-msaa" => options with { NoMsaa = true },
                    "--fps" => options with { Fps = true },
                    _ => options with { Headless = true },
                };
                continue;
            }
            string? value = inlineValue;
            if (value == null)
            {
                // A following argument that starts with two dashes is taken as the next flag, not
                // as a value; such a value can still be given as "--save-dir=--odd". One dash is
                // let through, so "--frames -5" reaches the number check and gets its more exact
                // message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return Fail($"{flag} needs a value.");
                }
                // Moves the index past the value so the loop does not read it again as an
                // argument.
                value = args[++i];
            }
            // Catches both "--frames=" and a separate empty argument.
            if (value.Length == 0)
            {
                return Fail($"{flag} needs a value.");
            }
            switch (flag)
            {
                case "--run-unit-tests":
                    options = options with { RunUnitTestsPath = value };
                    break;
                case "--server":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    {
                        return Fail($"--server needs an absolute http or https URL, not '{value}'.");
                    }
                    options = options with { ServerUrl = value };
                    break;
                case "--record-ghosts":
                    options = options with { RecordGhostsDirectory = value };
                    break;
                case "--screenshot-on":
                    options = options with { ScreenshotOn = value };
                    break;
                case "--stages":
                    // NumberStyles.None takes digits only: "+3", " 3" and "1,000" fail, as does a
                    // number too large for an int. "0" parses and is stopped by the lower bound.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int stages) || stages < 1)
                    {
                        return Fail($"--stages needs a whole number of 1 or more, not '{value}'.");
                    }
                    options = options with { Stages = stages };
                    break;
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        return Fail($"--frames needs a whole number of 1 or more, not '{value}'.");
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotPath = value };
                    break;
                case "--save-dir":
                    options = options with { SaveDirectory = value };
                    break;
                case "--scene":
                    options = options with { SceneName = value };
                    break;
                case "--export-sounds":
                    options = options with { ExportSoundsDirectory = value };
                    break;
                case "--bench-draw":
                    // The match is case-sensitive, so "Boxes" is refused; the error lists the
                    // kinds from the same list.
                    if (!HostOptions.BenchKinds.Contains(value))
                    {
                        return Fail($"--bench-draw takes {string.Join(" or ", HostOptions.BenchKinds)}, not '{value}'.");
                    }
                    options = options with { BenchDraw = value };
                    break;
            }
        }
        // Checked after the loop so that "--headless --screenshot a.png" and the reverse order
        // fail alike.
        if (options.Headless && options.ScreenshotPath != null)
        {
            return Fail("--screenshot needs the window and cannot be used with --headless.");
        }
        if (options.BenchDraw != null && (options.Headless || options.SceneName != null))
        {
            return Fail("--bench-draw draws its own scene in the window and cannot be used with --headless or --scene.");
        }
        return new ParseResult(options, null);
    }

    /// <summary>
    /// Drops the options gathered so far, so a caller never gets a half-read command line.
    /// </summary>
    private static ParseResult Fail(string error) => new(null, error);
}
