using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// The layout pass: walks a root canvas's active tree in drawing order (an object before its children,
/// children in sibling order), resolving each rectangle against its parent, letting layout groups arrange
/// their children before those are visited, and gathering what drawing and hit testing need of each object.
/// </summary>
internal static class CanvasWalk
{
    /// <summary>
    /// One visited object: its layout frame (what the pointer hits), the mapping it is drawn with (pressed
    /// controls shrink their subtree), the alpha of the canvas groups above, and whether it blocks presses.
    /// </summary>
    internal readonly record struct Node(SceneObject Object, UiFrame Frame, Matrix3x2 DrawToScreen, float Alpha, bool BlocksRaycasts);

    /// <summary>Appends the canvas's nodes in drawing order; nothing when the canvas or its object is off.</summary>
    internal static void Collect(Canvas canvas, List<Node> nodes) => Collect(canvas, nodes, forDrawing: true);

    /// <summary>
    /// As <see cref="Collect(Canvas, List{Node})"/> for hit testing, which reads only the layout frames: the same
    /// layout pass, but <see cref="Node.DrawToScreen"/> is left at the layout mapping (pressed controls do not shrink).
    /// </summary>
    internal static void CollectForHits(Canvas canvas, List<Node> nodes) => Collect(canvas, nodes, forDrawing: false);

    private static void Collect(Canvas canvas, List<Node> nodes, bool forDrawing)
    {
        if (!canvas.IsActiveAndEnabled)
        {
            return;
        }
        var frame = canvas.RootFrame();
        Visit(canvas.SceneObject, frame, frame.ToScreen, 1f, true, nodes, forDrawing);
    }

    [MethodImpl(HotPath.Options)]
    private static void Visit(SceneObject obj, in UiFrame frame, Matrix3x2 drawToScreen, float alpha, bool blocks, List<Node> nodes, bool forDrawing)
    {
        var components = obj.ComponentList;
        VerticalLayoutGroup? layout = null;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is CanvasGroup { Enabled: true, IsDestroyed: false } group)
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
            else if (layout == null && component is VerticalLayoutGroup { IsDestroyed: false } first)
            {
                layout = first;
            }
        }
        nodes.Add(new Node(obj, frame, drawToScreen, alpha, blocks));
        if (layout is { Enabled: true })
        {
            layout.Arrange(frame.Rect);
        }
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy || child.IsDestroyed)
            {
                continue;
            }
            var childFrame = UiFrame.Child(child, frame, out var local);
            Matrix3x2 childDraw;
            if (forDrawing)
            {
                float pressScale = 1f;
                var childComponents = child.ComponentList;
                for (int c = 0; c < childComponents.Count; c++)
                {
                    if (childComponents[c] is Selectable { IsActiveAndEnabled: true } s)
                    {
                        pressScale = MathF.Min(pressScale, s.CurrentScale);
                    }
                }
                childDraw = pressScale == 1f ? local * drawToScreen : Matrix3x2.CreateScale(pressScale) * local * drawToScreen;
            }
            else
            {
                childDraw = childFrame.ToScreen;
            }
            Visit(child, childFrame, childDraw, alpha, blocks, nodes, forDrawing);
        }
    }

    /// <summary>
    /// A rectangle of an object's own space as a screen quad: its pivot point is the object's pivot on the
    /// screen, its turn the mapping's turn. <paramref name="scale"/> is the pixels per unit along the height.
    /// </summary>
    internal static UiQuad ToQuad(Matrix3x2 toScreen, UiRect local, out float scale)
    {
        var pivot = toScreen.Translation;
        float sx = new Vector2(toScreen.M11, toScreen.M12).Length();
        float sy = new Vector2(toScreen.M21, toScreen.M22).Length();
        float rotation = MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI);
        scale = sy;
        var rect = new UiRect(pivot.X + local.X * sx, pivot.Y + local.Y * sy, local.Width * sx, local.Height * sy);
        return new UiQuad(rect, pivot, MathF.Abs(rotation) < 1e-4f ? 0f : rotation);
    }
}
