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
        var context = UiContext.Of(world);
        var canvases = context.RentCanvases();
        context.RootCanvasesInDrawOrder(canvases);
        var nodes = context.RentNodes();
        try
        {
            return Raycast(canvases, nodes, screen);
        }
        finally
        {
            context.ReturnNodes(nodes);
            context.ReturnCanvases(canvases);
        }
    }

    private static Graphic? Raycast(List<Canvas> canvases, List<CanvasWalk.Node> nodes, Vector2 screen)
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            nodes.Clear();
            CanvasWalk.CollectForHits(canvases[c], nodes);
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var node = nodes[i];
                if (!node.BlocksRaycasts)
                {
                    continue;
                }
                var components = node.Object.ComponentList;
                for (int g = components.Count - 1; g >= 0; g--)
                {
                    if (components[g] is Graphic { Enabled: true, RaycastTarget: true, IsDestroyed: false } hit && Contains(node.Frame, screen))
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
