using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Finds what a screen point hits: canvases from the front (highest sort order) back, and within a canvas
/// the graphics from the last drawn back. Only enabled graphics with <see cref="Graphic.RaycastTarget"/> set
/// count, and none under a canvas group that does not block raycasts. Transparent graphics still count.
/// Runs the layout pass first, so it sees the interface as it is now.
/// </summary>
public static class UiRaycaster
{
    /// <summary>The topmost graphic under the pixel (origin bottom left), or null.</summary>
    public static Graphic? Raycast(World world, Vector2 screen)
    {
        var canvases = UiContext.Of(world).RootCanvasesInDrawOrder();
        var nodes = new List<CanvasWalk.Node>();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            nodes.Clear();
            CanvasWalk.Collect(canvases[c], nodes);
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var node = nodes[i];
                if (!node.BlocksRaycasts)
                {
                    continue;
                }
                var graphics = node.Object.GetComponents<Graphic>();
                for (int g = graphics.Count - 1; g >= 0; g--)
                {
                    if (graphics[g] is { Enabled: true, RaycastTarget: true } hit && Contains(node.Frame, screen))
                    {
                        return hit;
                    }
                }
            }
        }
        return null;
    }

    private static bool Contains(in UiFrame frame, Vector2 screen) =>
        Matrix3x2.Invert(frame.ToScreen, out var inverse) && frame.Rect.Contains(Vector2.Transform(screen, inverse));
}
