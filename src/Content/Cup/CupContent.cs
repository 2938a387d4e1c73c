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
        var assembly = typeof(CupContent).Assembly;
        foreach (var name in assembly.GetManifestResourceNames())
        {
            if (name.StartsWith(GhostManager.STORE_PATH, StringComparison.Ordinal))
            {
                world.Resources.Register(name, new TextAsset(name[GhostManager.STORE_PATH.Length..], () => Read(assembly, name)));
            }
        }
        world.Scenes.Register(ResultsSceneName, _ => CupResultsArea.Build());
    }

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
