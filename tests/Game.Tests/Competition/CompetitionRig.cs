using HVCore;
using HVCore.Interface;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Competition;

/// <summary>A world with the service layer booted, so the store answers; optionally kept in a settings folder.</summary>
internal static class CompetitionRig
{
    public static HeadlessHost Boot(string? saveDir = null)
    {
        var host = new HeadlessHost(settings: saveDir == null ? null : new SettingsStore(saveDir, new EngineLog()));
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_clock = () => 1_700_000_000_000;
        });
        return host;
    }
}

/// <summary>The opponent names are process-wide: every test that deals them runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AINamesCollection
{
    public const string Name = "AI names";
}
