/*
 * Boots the game from its first scene and checks that loading lasts as long as the settings wait
 * and is reported once, with the right boot count.
 */
using HVAnalytics.Analytics;
using HVCore;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The real game's boot, from its first scene.</summary>
public class BootTests
{
    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(2, 1f)]
    public void The_game_settings_wait_runs_to_its_end_after_the_splash_and_reports_the_load_once(int boot, float wait)
    {
        var settings = new SettingsStore(new EngineLog());
        HeadlessHost host = null!;
        // The hosts share one settings store, so a count kept there outlives a host. For boot 2
        // the first host runs one step and 30 frames, then quits, and only the last host is
        // measured.
        for (int i = 0; i < boot; i++)
        {
            host = new HeadlessHost(540, 960, settings);
            GameContent.Register(host.World);
            host.World.Scenes.LoadScene(BootScene.Name);
            host.Step();
            if (i < boot - 1)
            {
                host.StepFrames((int)MathF.Round((0.5f) * 60f));
                host.World.Quit();
            }
        }
        var events = new RecentEventsProvider();
        Canopy.Instance.Analytics!.Manager.AddProvider(events);
        var loads = Canopy.Instance.GameCore!.LoadManager;
        int Loaded() => events.Events.Count(e => e.Name == "game_loaded");

        // For a wait of 2.5 s this runs 144 frames and stops 0.1 s short of the end. The 12 frames
        // after the checks pass it, and 180 more would bring out a second report.
        host.StepFrames((int)MathF.Round((wait - 0.1f) * 60f));
        Assert.Equal(0, Loaded());
        Assert.True(loads.IsLoading, "the settings wait left the loading manager early");

        host.StepFrames((int)MathF.Round((0.2f) * 60f));
        host.StepFrames((int)MathF.Round((3f) * 60f));
        var loaded = Assert.Single(events.Events, e => e.Name == "game_loaded").Parameters;
        Assert.Equal(boot, loaded["game_boot_count"]);
        Assert.Equal(false, loaded["game_settings_received"]);
        Assert.False(loads.IsLoading, "something is still registered as loading");
    }
}
