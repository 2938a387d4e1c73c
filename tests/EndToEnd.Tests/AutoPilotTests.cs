/*
 * Plays the game headless with AutoPilot in control and checks how far it gets: once up to the
 * scan of the suspect, once through a whole stage to the next start screen. Both classes drive the
 * frames by hand, the pilot acting and the host then stepping once, until a condition holds or a
 * budget counted at 60 frames per second runs out. Progress is read from the static ScreenManager,
 * the static scan event and the reporter's lines, and the world's log must end without errors.
 */
using System.Globalization;
using HVUserInterface;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The pilot plays the real game headless through pointer events only.</summary>
public class AutoPilotTests
{
    private static (HeadlessHost Host, AutoPilot Pilot) Boot()
    {
        var host = GameBoot.Host();
        return (host, new AutoPilot(host.World));
    }

    private static bool Run(HeadlessHost host, AutoPilot pilot, Func<bool> until, float maxSeconds)
    {
        // The budget is simulated time, so 10 s gives 600 frames however fast the machine runs
        // them; a part of a frame is cut off.
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (until())
            {
                return true;
            }
            pilot.BeforeFrame();
            host.Step();
        }
        // The loop tests the condition before a frame, so what the last step brought about is only
        // seen here.
        return until();
    }

    [Fact]
    public void The_pilot_starts_play_finds_the_suspect_and_scans_it()
    {
        var (host, pilot) = Boot();
        ScannableCar? scanned = null;
        // Kept in a variable because the finally block has to remove this same delegate; the event
        // is static and would hold on to it after the test.
        GameplayEvents.ScannedDelegate onScanned = car => scanned = car;
        GameplayEvents.CarScannedEvent += onScanned;
        try
        {
            Assert.True(Run(host, pilot, () => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is GameScreen, 10f),
                $"play never started; last action: {pilot.LastAction}");
            Assert.True(Run(host, pilot, () => scanned != null, 90f), $"the suspect was never scanned; last action: {pilot.LastAction}");
        }
        finally
        {
            GameplayEvents.CarScannedEvent -= onScanned;
        }

        var helicopter = host.World.FindObjectOfType<Helicopter>()!;
        Assert.Same(helicopter.TargetCar, scanned);
        Assert.Contains(helicopter.SceneObject.GetComponents<AudioSource>(), s => s.IsPlaying && s.Loop);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }
}

public class AutoPilotStageTests
{
    [Fact]
    public void The_pilot_plays_a_whole_stage_to_the_next_start_screen_through_pointer_input_only()
    {
        var host = GameBoot.Host();
        var pilot = new AutoPilot(host.World);
        var lines = new StringWriter();
        using var reporter = new StageReporter(host.World, lines);
        var screens = new List<string>();
        bool Screen<T>() where T : HVUserInterface.Screen => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is T;
        bool RunUntil(Func<bool> until, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (until())
                {
                    return true;
                }
                // The reporter goes first, so it looks at the state the previous step left before
                // the pilot acts on it.
                reporter.BeforeFrame();
                pilot.BeforeFrame();
                host.Step();
                var name = ScreenManager.Exist ? ScreenManager.Instance!.GetCurrentScreen()?.GetType().Name : null;
                // Only a change of screen is added: one held for 100 frames gives one entry, and a
                // later return to StartScreen gives a second.
                if (name != null && (screens.Count == 0 || screens[^1] != name))
                {
                    screens.Add(name);
                }
            }
            return until();
        }

        Assert.True(RunUntil(Screen<GameScreen>, 10f), $"no play; {pilot.LastAction}");
        Assert.True(RunUntil(() => Screen<LevelCompleteScreen>() || Screen<StageCompleteScreen>(), 180f),
            $"the stage was never completed; last action: {pilot.LastAction}; screens: {string.Join(" > ", screens)}");
        Assert.Equal((1, 0), (Halvern.CurrentLevel, Halvern.CurrentStage));
        // Read before the run to the next start screen, because the clock goes on and the stage
        // line is compared with this moment.
        double completedAt = host.World.Clock.SinceStart;
        Assert.True(RunUntil(Screen<StartScreen>, 10f), $"the next stage never showed; {pilot.LastAction}");

        // The boot has its own line, and the first stage's line starts where it ends: the two add up to the game's clock.
        var written = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, written.Length);
        double boot = GameSeconds(written[0], "boot: start screen up after game time ");
        double stage = GameSeconds(written[1], "stage complete: level 0 stage 0 -> level 1 stage 0, game time ");
        Assert.InRange(boot, 0.8, 3.0);
        Assert.InRange(boot + stage, completedAt - 0.1, completedAt + 0.1);

        Assert.Equal(new[] { "StartScreen", "GameScreen", "LevelCompleteScreen", "StartScreen" }, screens);
        Assert.Contains(host.World.Scenes.LoadedScenes, s => s.Name == "City-L02-S1");
        Assert.Equal(0, host.World.Log.ErrorCount);
    }

    private static double GameSeconds(string line, string prefix)
    {
        // The prefix has to be checked before the slice, which cuts by length alone. A rest of
        // "1.25 s" is split at the space and read as 1.25 whatever the machine's culture.
        Assert.StartsWith(prefix, line);
        return double.Parse(line[prefix.Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
