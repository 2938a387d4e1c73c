using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// Steady play through the real content makes next to no garbage: the frames of a stage in play allocate nothing
/// on most frames (cars joining the traffic and the pilot's presses make a little on the rest), and the
/// interface's draw commands, built as the window builds them, are made once and rewritten in place.
/// </summary>
public class SteadyPlayGarbageTests
{
    [Fact]
    public void Frames_of_a_stage_in_play_allocate_nothing_on_most_frames()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        GameContent.Register(host.World);
        var canvases = new List<Canvas>();
        var commands = new List<UiDrawCommand>();
        long drawing = 0;
        host.Draw = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            commands.Clear();
            UiContext.Of(host.World).RootCanvasesInDrawOrder(canvases);
            foreach (var canvas in canvases)
            {
                CanvasDrawList.Build(canvas, commands);
            }
            drawing += GC.GetAllocatedBytesForCurrentThread() - before;
        };
        host.World.Scenes.LoadScene(BootScene.Name);
        var pilot = new AutoPilot(host.World);
        for (int i = 0; i < 60 * 20 && !(ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is GameScreen); i++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        Assert.True(ScreenManager.Instance!.GetCurrentScreen() is GameScreen, "play never started");
        // Past the blend to the gameplay camera and the helicopter's ramp, into the pursuit.
        for (int i = 0; i < 4 * 60; i++)
        {
            pilot.BeforeFrame();
            host.Step();
        }

        const int Frames = 300;
        var garbage = new long[Frames];
        var drawingGarbage = new long[Frames];
        for (int i = 0; i < Frames; i++)
        {
            pilot.BeforeFrame();
            long drawnSoFar = drawing;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // As the window does before every frame, with the focus unchanged.
            host.World.SetPaused(false);
            host.Step();
            drawingGarbage[i] = drawing - drawnSoFar;
            garbage[i] = GC.GetAllocatedBytesForCurrentThread() - before - drawingGarbage[i];
        }

        Assert.True(commands.Count > 20, $"the interface drew only {commands.Count} commands");
        Assert.True(Median(garbage) == 0 && garbage.Average() < 2048,
            $"steady play made garbage: median {Median(garbage)} B, mean {garbage.Average():0} B, worst {garbage.Max()} B per frame");
        // Markers, name tags and the joystick's knob move every frame: their commands are rewritten in place.
        Assert.True(Median(drawingGarbage) == 0 && drawingGarbage.Average() < 256,
            $"the interface's draw commands made garbage: median {Median(drawingGarbage)} B, mean {drawingGarbage.Average():0} B per frame");
        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    private static long Median(long[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
