using System.Reflection;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>
/// The cup's content: the packaged ghost recordings (registered as text assets under "GhostData/"), the results
/// area scene, the recorder and the cup manager with its badges, its prize paid into the bank and its size from
/// the game's server.
/// </summary>
public static class CupContent
{
    public const string ResultsSceneName = "CupResults";

    /// <summary>Frames per second of the game's recordings: enough for a helicopter's smooth flight, small on disk.</summary>
    public const float RecordingFrameRate = 10f;

    public static void Register(World world)
    {
        CupBadges.PaintAhead();
        foreach (var (name, asset) in s_recordings.Value)
        {
            world.Resources.Register(name, asset);
        }
        world.Scenes.Register(ResultsSceneName, _ => CupResultsArea.Build());
    }

    // The packaged recordings never change in a run, so every world shares one asset each, and with it the parse
    // the ghost manager keeps per asset.
    private static readonly Lazy<List<(string Name, TextAsset Asset)>> s_recordings = new(() =>
    {
        var assembly = typeof(CupContent).Assembly;
        return assembly.GetManifestResourceNames()
            .Where(name => name.StartsWith(GhostManager.STORE_PATH, StringComparison.Ordinal))
            .Select(name => (name, new TextAsset(name[GhostManager.STORE_PATH.Length..], () => Read(assembly, name))))
            .ToList();
    });

    public static void AddManagers(SceneObject managers)
    {
        managers.AddComponent<GhostManager>(g =>
        {
            g.m_frameRate = RecordingFrameRate;
            g.m_useRubberBandingOnPlay = true;
        });
        var cup = managers.AddComponent<CupManager>(c =>
        {
            c.m_resultsAreaScene = ResultsSceneName;
            c.m_tournamentBadges = [.. CupBadges.All];
        });
        // A won cup's prize goes into the bank as coins, like a stage's pay.
        cup.CupPrizeWon += coins => (BaseBank.Exist ? BaseBank.Instance : null)?.AddMoney(coins, "cup_won", "collect");
        managers.AddComponent<CupServerSizing>();
    }

    private static byte[] Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            return [];
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
