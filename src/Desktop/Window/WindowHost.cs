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
/// the world; closing the window quits it, which flushes the settings. The host waits out the rest of each 60 Hz
/// tick itself, after the frame's work, so the work of a frame can be timed apart from the wait. Multisampling is
/// asked for unless turned off or a hidden probe window finds a software rasteriser.
/// </summary>
internal sealed class WindowHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string Title = "Searchlight";
    public const double TickSeconds = 1.0 / 60.0;

    private readonly World m_world;
    private readonly HostOptions m_options;
    private readonly Autoplay.GameSession? m_session;
    private int m_shownFrames;
    private readonly TextWriter m_output;
    private readonly PointerBridge m_pointer = new();
    private readonly List<PointerEvent> m_events = new();
    private int m_pressesSeen;
    private int m_releasesSeen;
    private int m_libraryPresses;

    public WindowHost(World world, HostOptions options, TextWriter output, Autoplay.GameSession? session = null)
    {
        m_session = session;
        m_world = world;
        m_options = options;
        m_output = output;
    }

    /// <summary>Opens the window and runs until it closes or the frame limit is reached; returns the exit code.</summary>
    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool multisample = !m_options.NoMsaa && WantsMultisampling();
        if (!OpenWindow(multisample))
        {
            m_world.Log.Error("The window could not be opened (is there a display?). Use --headless to run without one.");
            return 1;
        }
        Raylib.SetWindowMinSize(DefaultWidth / 3, DefaultHeight / 3);
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop waits for the next tick itself (none in a draw benchmark), so a frame's work is timed alone.
        Raylib.SetTargetFPS(0);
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

    /// <summary>
    /// Opens a hidden probe window to read the renderer's name: multisampling pays on a GPU, but a software
    /// rasteriser spends its whole frame on the extra samples. The library keeps configuration flags from one
    /// window to the next and cannot drop the multisampling hint, hence a probe without it rather than a reopen.
    /// </summary>
    private bool WantsMultisampling()
    {
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1, 1, Title);
        if (!Raylib.IsWindowReady())
        {
            return true;
        }
        string? renderer = RendererProbe.CurrentRenderer();
        Raylib.CloseWindow();
        if (RendererProbe.IsSoftware(renderer))
        {
            m_world.Log.Info($"Drawing: '{renderer}' rasterises in software; drawing without multisampling.");
            return false;
        }
        return true;
    }

    private static bool OpenWindow(bool multisample)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        // The probe's hidden flag carries over to this window.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    private int Loop(FrameDrawer drawing, AudioOutputDevice audio, RawButtonReader? rawButtons)
    {
        int? limit = m_options.FrameLimit;
        int frames = 0;
        bool screenshotFailed = false;
        using var stop = new StopSignal();
        var clock = Stopwatch.StartNew();
        var bench = m_options.BenchDraw != null ? new BenchRecorder(m_options.BenchDraw) : null;
        var stats = m_options.Stats ? new RunStats() : null;
        var slowNotes = stats != null ? new SlowFrameNotes() : null;
        var yardstick = stats != null ? new RaylibYardstick() : null;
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
            if (m_options.ScreenshotOn != null)
            {
                // Shot when the named screen or pop-up has been showing for half a second (its intro done).
                m_shownFrames = ScreenOrPopUpShowing(m_options.ScreenshotOn) ? m_shownFrames + 1 : 0;
                last = m_shownFrames >= 30 || (limit.HasValue && frames >= limit.Value);
            }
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
                    long present = Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    drawEnd = drawing.Profile.Mark(DrawPhase.Present, present);
                    drawing.Profile.EndFrame();
                }
            });
            audio.Update(m_world.Clock.UnscaledDeltaTime);
            long frameEnd = Stopwatch.GetTimestamp();
            bench?.Add(frameStart, drawStart, drawEnd, frameEnd);
            if (stats != null)
            {
                double work = stats.Add(frameStart, frameEnd);
                slowNotes!.AfterFrame(stats, work, TickSeconds * 1000.0, m_world.Profile, drawing.Profile);
                if (stats.Frames > RunStats.WarmUpFrames)
                {
                    yardstick!.Record();
                }
            }
            if (frames == RunStats.WarmUpFrames)
            {
                drawing.Profile.Reset();
                slowNotes?.AfterDrawingReset(drawing.Profile);
            }
            m_pressesSeen += m_world.Input.Down ? 1 : 0;
            m_releasesSeen += m_world.Input.Up ? 1 : 0;
            if (last)
            {
                break;
            }
            if (bench == null)
            {
                WaitForNextTick(frameStart);
            }
        }
        var counts = stats != null ? CityCounts.Of(m_world) : default;
        // Not after Ctrl+C: whoever stopped the run wants it over, not several more seconds of drawing.
        string? yardstickLine = stats != null && !stop.Requested ? yardstick!.Measure(m_world, stats.Measured.Mean) : null;
        m_world.Quit();
        if (bench != null)
        {
            m_world.Log.Info(bench.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        m_world.Log.Info($"Input: the window library reported {m_libraryPresses} press(es); the game saw {m_pressesSeen} press(es) and {m_releasesSeen} release(s), {m_pointer.RecoveredTaps} restored from raw button events.");
        if (stats != null)
        {
            m_output.WriteLine(stats.Report(counts));
            if (yardstickLine != null)
            {
                m_output.WriteLine(yardstickLine);
            }
            m_world.Log.Info($"Frame phases, mean per frame: {m_world.Profile.Describe()}.");
            m_world.Log.Info($"Drawing phases, mean per frame: {drawing.Profile.Describe()}.");
            m_world.Log.Info($"Frame work: {stats.SlowFrames(TickSeconds * 1000.0, 12)}.");
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>Waits out what is left of the 60 Hz tick that began at <paramref name="frameStart"/>.</summary>
    private static void WaitForNextTick(long frameStart)
    {
        double left = TickSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0.0)
        {
            Raylib.WaitTime(left);
        }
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
        // The key queue keeps a press even when its release came within the same poll, which the key state loses.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.Escape)
            {
                m_world.Input.PushBack();
            }
        }
    }

    private bool ScreenOrPopUpShowing(string typeName)
    {
        var screen = HVUserInterface.ScreenManager.Exist ? HVUserInterface.ScreenManager.Instance!.GetCurrentScreen() : null;
        if (screen != null && screen.GetType().Name == typeName)
        {
            return true;
        }
        // Any other component, such as the suspect panel, counts while its object is active.
        return m_world.AllObjects(includeInactive: false).Any(o => o.Components.Any(c => c.GetType().Name == typeName && c.Enabled));
    }
}
