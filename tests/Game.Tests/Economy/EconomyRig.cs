using HVAnalytics.Analytics;
using HVCore;
using HVCore.Interface;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Economy;

/// <summary>
/// A booted service layer (store in a temporary folder that survives a restart of the rig), a local bank, an
/// upgrade manager on a settable clock, and a bare offline-earnings pop-up template with an amount label.
/// </summary>
internal sealed class EconomyRig : IDisposable
{
    public const long Start = 1_750_000_000;

    public EconomyRig(string? saveDir = null, long now = Start)
    {
        Now = now;
        SaveDir = saveDir ?? Path.Combine(Path.GetTempPath(), "searchlight-economy-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(540, 960, new SettingsStore(SaveDir, new EngineLog()));
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_clock = () => Now * 1000;
        });
        Canopy.Instance.Analytics!.Manager.AddProvider(Events);
        Host.World.Resources.RegisterTemplate(OfflineEarningsPopUp.PREFAB_NAME, () =>
        {
            var root = new SceneObject("OfflineEarningsPopUp");
            root.AddComponent<RectTransform>();
            var label = new SceneObject("Amount", root.Transform).AddComponent<Text>();
            root.AddComponent<OfflineEarningsPopUp>(p => p.m_amountUI = label);
            return root;
        });
        var managers = new SceneObject("Managers");
        Bank = managers.AddComponent<LocalBank>();
        Upgrades = managers.AddComponent<UpgradeManager>(m => m.m_clock = () => Now);
    }

    public long Now { get; set; }
    public string SaveDir { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public LocalBank Bank { get; }
    public UpgradeManager Upgrades { get; }
    public RecentEventsProvider Events { get; } = new();

    public OfflineEarningsPopUp? OfflinePopUp => World.FindObjectOfType<OfflineEarningsPopUp>();

    public List<Dictionary<string, object>> Logged(string name) =>
        Events.Events.Where(e => e.Name == name).Select(e => e.Parameters).ToList();

    /// <summary>Saves and quits this world, keeping the folder for a rig made on it afterwards.</summary>
    public void Quit() => World.Quit();

    public void Dispose()
    {
        World.Quit();
        if (Directory.Exists(SaveDir))
        {
            Directory.Delete(SaveDir, recursive: true);
        }
    }

    /// <summary>A linear upgrade: cost 100 + 50 a level, value 1 + 0.5 a level.</summary>
    public static UpgradeData Linear(string name = "Test") => new()
    {
        m_name = name,
        m_cost = new UpgradeCost { initialValue = 100, increaseValue = 50 },
        m_value = new UpgradeValue { initialValue = 1f, increaseValue = 0.5f },
    };
}
