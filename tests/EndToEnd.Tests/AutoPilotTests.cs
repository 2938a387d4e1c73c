using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The pilot plays the real game headless through pointer events only.</summary>
[Collection("Game worlds")]
public class AutoPilotTests
{
    private static (HeadlessHost Host, AutoPilot Pilot) Boot()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(BootScene.Name);
        return (host, new AutoPilot(host.World));
    }

    private static bool Run(HeadlessHost host, AutoPilot pilot, Func<bool> until, float maxSeconds)
    {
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
        return until();
    }

    [Fact]
    public void The_pilot_starts_play_finds_the_suspect_and_scans_it()
    {
        var (host, pilot) = Boot();
        ScannableCar? scanned = null;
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

        Assert.Same(host.World.FindObjectOfType<Helicopter>()!.TargetCar, scanned);
        Assert.Equal(0, host.World.Log.ErrorCount);
    }
}

[CollectionDefinition("Game worlds", DisableParallelization = true)]
public sealed class GameWorldsCollection
{
}
