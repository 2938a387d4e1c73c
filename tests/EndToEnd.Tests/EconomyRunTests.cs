/*
 * Plays the game through Program.Run with the autopilot and inspects its save between runs. The
 * runs have only the save folder in common, so their order matters: earn and buy, move the away
 * stamp back an hour, collect once, then find nothing more to collect. The collection attribute
 * keeps xUnit from running this class alongside others in the same collection.
 */
using HVCore;
using HVCore.Interface;
using HVGameplay;
using Searchlight.Content.Economy;
using Searchlight.Desktop;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The pilot's economy through the executable: stages pay, the button buys, time away is paid once on return.</summary>
[Collection("Game worlds")]
public sealed class EconomyRunTests : IDisposable
{
    /// <summary>
    /// A new name per instance, so no run starts from another test's save.
    /// </summary>
    private readonly string m_saveDir = Path.Combine(Path.GetTempPath(), "searchlight-economy-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_saveDir))
        {
            Directory.Delete(m_saveDir, recursive: true);
        }
    }

    private string Play(int stages)
    {
        var output = new StringWriter();
        int exit = Program.Run(["--headless", "--autoplay", "--stages", stages.ToString(), "--save-dir", m_saveDir], output, TextWriter.Null);
        Assert.Equal(0, exit);
        return output.ToString();
    }

    /// <summary>Opens the save folder through the store, lets <paramref name="change"/> read or write it, and saves.</summary>
    private T WithStore<T>(Func<T> change)
    {
        // Opens the same folder as Play. The save interface has to be added before Bootstrap,
        // which is given it, and the change runs only after both are in place.
        var host = new HeadlessHost(540, 960, new SettingsStore(m_saveDir, new EngineLog()));
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = buckets);
        var result = change();
        Halvern.Save();
        host.World.Quit();
        return result;
    }

    [Fact]
    public void Stages_pay_the_pilot_buys_through_the_button_and_an_hour_away_is_paid_once()
    {
        string first = Play(3);
        Assert.DoesNotContain("offline earnings", first);
        // The default of -1 makes a missing balance fail the check below, while a missing upgrade
        // level counts as 0.
        var (balance, levels) = WithStore(() => (Halvern.GetLong(LocalBank.KEY_MONEY, -1),
            GameUpgrades.All.Sum(u => Halvern.GetInt(UpgradeManager.KEY_UPGRADE_LEVEL, 0, u))));
        Assert.True(balance > 0, $"balance {balance}");
        Assert.True(levels >= 1, "no upgrade was bought");

        WithStore(() =>
        {
            // The stamp counts in seconds, so this moves it one hour back.
            Halvern.SetInt(UpgradeManager.KEY_WHILE_AWAY_TIME_STAMP, Halvern.GetInt(UpgradeManager.KEY_WHILE_AWAY_TIME_STAMP, 0) - 3600);
            return 0;
        });
        string back = Play(1);
        string again = Play(1);

        var line = back.Split('\n').Single(l => l.StartsWith("offline earnings: paid "));
        // Split at spaces, word 3 is the amount paid and word 6 the seconds away.
        var parts = line.Split(' ');
        int seconds = int.Parse(parts[6]);
        // The extra 100 seconds allow for real time passing between the runs.
        Assert.InRange(seconds, 3600, 3700);
        // Integer division pays whole minutes only: 3659 s is 60 minutes and pays 300, 3660 s pays
        // 305.
        Assert.Equal(seconds / 60 * 5, int.Parse(parts[3]));
        Assert.DoesNotContain("offline earnings", again);
    }
}
