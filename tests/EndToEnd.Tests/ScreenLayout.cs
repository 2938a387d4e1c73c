using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>Layout checks on interface pieces in screen pixels: on the window, and apart from one another.</summary>
internal static class ScreenLayout
{
    /// <summary>The piece lies inside a window of the given size (half a pixel of rounding allowed).</summary>
    public static void AssertOnScreen(string name, UiRect r, int width, int height) =>
        Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f,
            $"{name} {r} leaves the {width}x{height} window");

    /// <summary>Every piece lies on the window and no two overlap.</summary>
    public static void AssertApartAndOnScreen(IReadOnlyList<(string Name, UiRect Rect)> pieces, int width, int height)
    {
        for (int a = 0; a < pieces.Count; a++)
        {
            var r = pieces[a].Rect;
            AssertOnScreen(pieces[a].Name, r, width, height);
            for (int b = a + 1; b < pieces.Count; b++)
            {
                var o = pieces[b].Rect;
                bool overlap = r.XMin < o.XMax && o.XMin < r.XMax && r.YMin < o.YMax && o.YMin < r.YMax;
                Assert.False(overlap, $"{pieces[a].Name} {r} overlaps {pieces[b].Name} {o}");
            }
        }
    }
}
