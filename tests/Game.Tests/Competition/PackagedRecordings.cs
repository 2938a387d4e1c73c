/*
 * Loads the embedded recordings from the content assembly by their name prefix, for tests that
 * need real data.
 */
using System.Text;
using HVGameplay;
using Searchlight.Content;

namespace Searchlight.Game.Tests.Competition;

/// <summary>The texts of the ghost recordings the game ships with, read strictly as UTF-8.</summary>
internal static class PackagedRecordings
{
    public static IReadOnlyList<string> Texts()
    {
        var assembly = typeof(GameContent).Assembly;
        var names = assembly.GetManifestResourceNames().Where(n => n.StartsWith(GhostManager.STORE_PATH, StringComparison.Ordinal)).ToList();
        // Guards against a prefix that matches nothing, which would let a loop over the texts pass
        // without checking any.
        Assert.True(names.Count > 50, $"only {names.Count} packaged recordings found");
        return names.Select(name =>
        {
            using var stream = assembly.GetManifestResourceStream(name)!;
            // The second encoding argument makes invalid bytes throw instead of turning into
            // replacement characters.
            using var reader = new StreamReader(stream, new UTF8Encoding(false, true));
            return reader.ReadToEnd();
        }).ToList();
    }
}
