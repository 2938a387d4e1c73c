namespace Searchlight.Engine;

/// <summary>
/// Turns canvases into draw commands for the host: screen pixels with the origin at the bottom left, final
/// colours with every canvas group's alpha multiplied in, back to front. The layout pass runs first, so the
/// commands show the interface as it is at the moment of the call (the desktop calls it in the drawing step
/// of the frame, after every update). Fully transparent graphics produce no command. The commands are the
/// graphics' own, rewritten by the next build: use them before building again (see <see cref="UiDrawCommand"/>).
/// </summary>
public static class CanvasDrawList
{
    /// <summary>The commands of one canvas, in drawing order.</summary>
    public static List<UiDrawCommand> Build(Canvas canvas)
    {
        var commands = new List<UiDrawCommand>();
        Build(canvas, commands);
        return commands;
    }

    /// <summary>Appends the commands of one canvas, in drawing order.</summary>
    public static void Build(Canvas canvas, List<UiDrawCommand> commands)
    {
        var context = UiContext.Of(canvas.World);
        var nodes = context.RentNodes();
        try
        {
            CanvasWalk.Collect(canvas, nodes);
            AddGraphics(nodes, commands);
        }
        finally
        {
            context.ReturnNodes(nodes);
        }
    }

    private static void AddGraphics(List<CanvasWalk.Node> nodes, List<UiDrawCommand> commands)
    {
        foreach (var node in nodes)
        {
            var components = node.Object.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { Enabled: true, IsDestroyed: false } graphic)
                {
                    continue;
                }
                var color = graphic.FinalColor(node.Alpha);
                if (color.A <= 0f)
                {
                    continue;
                }
                graphic.AddDrawCommands(node, color, commands);
            }
        }
    }

    /// <summary>The commands of every enabled root canvas of the world, lowest sort order first.</summary>
    public static List<UiDrawCommand> BuildAll(World world)
    {
        var commands = new List<UiDrawCommand>();
        foreach (var canvas in UiContext.Of(world).RootCanvasesInDrawOrder())
        {
            Build(canvas, commands);
        }
        return commands;
    }
}
