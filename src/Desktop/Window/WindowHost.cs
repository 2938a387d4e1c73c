using System.Diagnostics;
using Raylib_cs;
using Searchlight.Content.Sounds;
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
/// tick itself, after the frame's work, so the work of a frame can be timed apart from the wait. What the command
/// line adds (screenshot, stats, draw benchmark) and the input tally are instruments on the loop (see
/// <see cref="IFrameObserver"/>). Multisampling is asked for unless turned off or the renderer is a software
/// rasteriser.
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
    private readonly TextWriter m_output;
    private long m_drawStart;
    private long m_drawEnd;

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
        if (!OpenWindow())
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
            if (audio.IsReady)
            {
                // The music will be heard: have it made while the splash shows, not when the menus first play it.
                GameSounds.PrepareAll();
            }
            using var drawing = new FrameDrawer(m_world);
            using var rawButtons = RawButtonReader.TryOpen(m_world.Log);
            var input = new WindowInput(m_world, rawButtons);
            var screenshot = new ScreenshotTrigger(m_world, m_options.ScreenshotPath, m_options.ScreenshotOn);
            Loop(drawing, audio, input, Instruments(drawing, input, screenshot));
            return screenshot.Failed ? 1 : 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window, hidden and without multisampling, and reads the renderer's name: multisampling pays on a
    /// GPU, but a software rasteriser spends its whole frame on the extra samples, so there the window is simply
    /// shown. On a GPU (unless multisampling is turned off) it is opened again with the multisampling hint, which
    /// the library can add from one window to the next but never drop: hence the first window goes without it.
    /// </summary>
    private bool OpenWindow()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            return false;
        }
        if (!m_options.NoMsaa)
        {
            string? renderer = RendererProbe.CurrentRenderer();
            if (RendererProbe.IsSoftware(renderer))
            {
                m_world.Log.Info($"Drawing: '{renderer}' rasterises in software; drawing without multisampling.");
            }
            else
            {
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
                if (!Raylib.IsWindowReady())
                {
                    return false;
                }
            }
        }
        // The hidden flag carries over to every window the library opens.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>The instruments the command line asks for, in the order they hear each point of the loop.</summary>
    private List<IFrameObserver> Instruments(FrameDrawer drawing, WindowInput input, ScreenshotTrigger screenshot)
    {
        var instruments = new List<IFrameObserver>();
        if (m_options.BenchDraw != null)
        {
            instruments.Add(new BenchRecorder(m_options.BenchDraw, m_world.Log, static () => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight())));
        }
        instruments.Add(input);
        if (m_options.Stats)
        {
            instruments.Add(new WindowStats(m_world, drawing.Profile, m_output, TickSeconds * 1000.0));
            instruments.Add(new StartupClock(m_world));
        }
        if (m_options.ScreenshotPath != null || m_options.ScreenshotOn != null)
        {
            instruments.Add(screenshot);
        }
        return instruments;
    }

    /// <summary>
    /// Frames until the window closes, a stop signal, the session's end, the frame limit or an instrument ends the
    /// run: input in, one world frame drawn into the window, sound out, then the wait for the next tick (none in a
    /// draw benchmark).
    /// </summary>
    private void Loop(FrameDrawer drawing, AudioOutputDevice audio, WindowInput input, List<IFrameObserver> instruments)
    {
        int? limit = m_options.FrameLimit;
        bool paced = m_options.BenchDraw == null;
        using var stop = new StopSignal();
        var clock = Stopwatch.StartNew();
        // One drawing delegate for the run, reading the size each frame sets: a lambda made per frame is garbage.
        int width = 0;
        int height = 0;
        Action draw = () => DrawFrame(drawing, width, height, instruments);
        for (int frame = 1; !Raylib.WindowShouldClose() && !stop.Requested && m_session?.Done != true; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            width = Raylib.GetScreenWidth();
            height = Raylib.GetScreenHeight();
            m_world.Input.SetScreenSize(width, height);
            m_world.SetPaused(!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());
            input.Push(height);
            m_session?.BeforeFrame();
            float realDelta = (float)clock.Elapsed.TotalSeconds;
            clock.Restart();
            bool last = limit.HasValue && frame >= limit.Value;
            foreach (var instrument in instruments)
            {
                last |= instrument.BeforeFrame(frame, last);
            }
            m_drawStart = m_drawEnd = 0;
            m_world.RunFrame(realDelta, draw);
            audio.Update(m_world.Clock.UnscaledDeltaTime);
            var times = new FrameTimes(start, m_drawStart, m_drawEnd, Stopwatch.GetTimestamp());
            foreach (var instrument in instruments)
            {
                instrument.AfterFrame(times);
            }
            if (last)
            {
                break;
            }
            if (paced)
            {
                WaitForNextTick(start);
            }
        }
        foreach (var instrument in instruments)
        {
            instrument.RunEnding(stop.Requested);
        }
        m_world.Quit();
        foreach (var instrument in instruments)
        {
            instrument.RunEnded();
        }
    }

    /// <summary>Draws the frame and shows it, noting when drawing began and when the shown frame was handed over.</summary>
    private void DrawFrame(FrameDrawer drawing, int width, int height, List<IFrameObserver> instruments)
    {
        m_drawStart = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        try
        {
            drawing.Draw(width, height);
            foreach (var instrument in instruments)
            {
                instrument.Drawn();
            }
        }
        finally
        {
            long present = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            m_drawEnd = drawing.Profile.Mark(DrawPhase.Present, present);
            drawing.Profile.EndFrame();
        }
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
}
