using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Searchlight.Desktop.AudioOutput;
using Searchlight.Desktop.Bench;
using Searchlight.Desktop.CommandLine;
using Searchlight.Desktop.Drawing;
using Searchlight.Engine;

namespace Searchlight.Desktop.Window;

/// <summary>
/// Runs a world in a resizable portrait window at 60 frames per second: real frame time from a stopwatch, input
/// pushed before each frame, the scene and text drawn in the frame's drawing step. Focus lost or minimised pauses
/// the world; closing the window quits it, which flushes the settings.
/// </summary>
internal sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Searchlight";

    private readonly World m_world;
    private readonly HostOptions m_options;
    private readonly Autoplay.GameSession? m_session;
    private readonly PointerBridge m_pointer = new();
    private readonly List<PointerEvent> m_events = new();
    private int m_pressesSeen;
    private int m_releasesSeen;
    private int m_libraryPresses;

    public WindowHost(World world, HostOptions options, Autoplay.GameSession? session = null)
    {
        m_session = session;
        m_world = world;
        m_options = options;
    }

    /// <summary>Opens the window and runs until it closes or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            m_world.Log.Error("The window could not be opened (is there a display?). Use --headless to run without one.");
            return 1;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Raylib.SetExitKey(KeyboardKey.Null);
        // A draw benchmark runs uncapped, so a frame's time is its work and never a wait for the next tick.
        Raylib.SetTargetFPS(m_options.BenchDraw != null ? 0 : 60);
        try
        {
            using var audio = AudioOutputDevice.Open(m_world);
            using var drawing = new FrameDrawer(m_world);
            using var rawButtons = RawButtonReader.TryOpen(m_world.Log);
            return Loop(drawing, audio, rawButtons);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(FrameDrawer drawing, AudioOutputDevice audio, RawButtonReader? rawButtons)
    {
        int? limit = m_options.FrameLimit;
        int frames = 0;
        bool screenshotFailed = false;
        using var stop = new StopSignal();
        var clock = Stopwatch.StartNew();
        var bench = m_options.BenchDraw != null ? new BenchRecorder(m_options.BenchDraw) : null;
        while (!Raylib.WindowShouldClose() && !stop.Requested && m_session?.Done != true)
        {
            long frameStart = Stopwatch.GetTimestamp();
            long drawStart = 0, drawEnd = 0;
            int width = Raylib.GetScreenWidth();
            int height = Raylib.GetScreenHeight();
            m_world.Input.SetScreenSize(width, height);
            m_world.SetPaused(!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
            PushInput(height, rawButtons);
            m_session?.BeforeFrame();

            float realDelta = (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            frames++;
            bool last = limit.HasValue && frames >= limit.Value;
            string? screenshot = last ? m_options.ScreenshotPath : null;
            m_world.RunFrame(realDelta, () =>
            {
                drawStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                try
                {
                    drawing.Draw(width, height);
                    if (screenshot != null)
                    {
                        screenshotFailed = !Screenshot.Write(screenshot, m_world.Log);
                    }
                }
                finally
                {
                    Raylib.EndDrawing();
                    drawEnd = Stopwatch.GetTimestamp();
                }
            });
            audio.Update(m_world.Clock.UnscaledDeltaTime);
            bench?.Add(frameStart, drawStart, drawEnd, Stopwatch.GetTimestamp());
            m_pressesSeen += m_world.Input.Down ? 1 : 0;
            m_releasesSeen += m_world.Input.Up ? 1 : 0;
            if (last)
            {
                break;
            }
        }
        m_world.Quit();
        if (bench != null)
        {
            m_world.Log.Info(bench.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        m_world.Log.Info($"Input: the window library reported {m_libraryPresses} press(es); the game saw {m_pressesSeen} press(es) and {m_releasesSeen} release(s), {m_pointer.RecoveredTaps} restored from raw button events.");
        return screenshotFailed ? 1 : 0;
    }

    private void PushInput(int height, RawButtonReader? rawButtons)
    {
        var (rawPresses, rawReleases) = rawButtons?.Drain() ?? (0, 0);
        var mouse = Raylib.GetMousePosition();
        var sample = new PointerSample(
            new Vector2(mouse.X, height - mouse.Y),
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            rawPresses,
            rawReleases,
            Raylib.IsWindowFocused(),
            Raylib.IsCursorOnScreen());
        m_libraryPresses += sample.Pressed ? 1 : 0;
        m_events.Clear();
        m_pointer.Update(sample, m_events);
        foreach (var e in m_events)
        {
            m_world.Input.Push(e);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            m_world.Input.PushBack();
        }
    }
}
