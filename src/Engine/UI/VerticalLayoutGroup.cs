using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Stacks the active children of its object from the top down, in sibling order, inside its rectangle less
/// <see cref="Padding"/>, with <see cref="Spacing"/> between them. <see cref="ChildAlignment"/> places the stack
/// (and each narrower child) when there is room to spare. With <see cref="ControlChildWidth"/> every child is as
/// wide as the inner rectangle; with <see cref="ControlChildHeight"/> every child gets its preferred height (a
/// <see cref="LayoutElement"/>'s, else a text's, else a nested group's, else its own). Children keep their
/// anchors; the group sets their size and position. Runs in the layout pass before drawing and hit testing, and
/// in its late update.
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    // Kept between layout passes, which run every frame the group is shown. A group's own passes never nest
    // (a nested group measures with its own), so one of each serves.
    private readonly List<RectTransform> m_children = new();
    private Vector2[] m_sizes = [];

    public UiPadding Padding { get; set; }

    public float Spacing { get; set; }

    public UiAlignment ChildAlignment { get; set; } = UiAlignment.UpperLeft;

    public bool ControlChildWidth { get; set; } = true;

    public bool ControlChildHeight { get; set; }

    /// <summary>The height the stack needs: padding, children and spacing.</summary>
    public float PreferredHeight
    {
        get
        {
            var rect = RectTransform.GetOrAdd(SceneObject).Rect;
            float inner = rect.Width - Padding.Left - Padding.Right;
            var children = LaidOutChildren();
            float total = Padding.Top + Padding.Bottom + Spacing * Math.Max(0, children.Count - 1);
            foreach (var child in children)
            {
                total += HeightOf(child, rect, ControlChildWidth ? inner : child.SizeIn(rect).X);
            }
            return total;
        }
    }

    /// <summary>
    /// Arranges once a frame besides the passes before drawing and hit testing: headless nothing is drawn and hit
    /// tests wait for a press, and a place read from code (where a button lies on the screen) must still be laid out.
    /// </summary>
    protected internal override void LateUpdate() => Arrange(UiFrame.Of(SceneObject).Rect);

    /// <summary>Sizes and places the children inside <paramref name="rect"/>, the group's own resolved rectangle.</summary>
    internal void Arrange(UiRect rect)
    {
        var inner = new UiRect(
            rect.X + Padding.Left,
            rect.Y + Padding.Bottom,
            MathF.Max(0f, rect.Width - Padding.Left - Padding.Right),
            MathF.Max(0f, rect.Height - Padding.Top - Padding.Bottom));
        var children = LaidOutChildren();
        if (m_sizes.Length < children.Count)
        {
            m_sizes = new Vector2[children.Count];
        }
        var sizes = m_sizes;
        float total = Spacing * Math.Max(0, children.Count - 1);
        for (int i = 0; i < children.Count; i++)
        {
            float width = ControlChildWidth ? inner.Width : children[i].SizeIn(rect).X;
            sizes[i] = new Vector2(width, HeightOf(children[i], rect, width));
            total += sizes[i].Y;
        }
        float top = inner.YMax - (inner.Height - total) * (1f - ChildAlignment.Vertical());
        for (int i = 0; i < children.Count; i++)
        {
            var size = sizes[i];
            float x = inner.X + (inner.Width - size.X) * ChildAlignment.Horizontal();
            children[i].Place(rect, new UiRect(x, top - size.Y, size.X, size.Y));
            top -= size.Y + Spacing;
        }
    }

    private List<RectTransform> LaidOutChildren()
    {
        var list = m_children;
        list.Clear();
        var children = Transform.Children;
        for (int k = 0; k < children.Count; k++)
        {
            var t = children[k];
            var obj = t.SceneObject;
            if (!obj.ActiveSelf || obj.IsDestroyed)
            {
                continue;
            }
            var element = obj.GetComponent<LayoutElement>();
            if (element is { Enabled: true, IgnoreLayout: true })
            {
                continue;
            }
            list.Add(RectTransform.GetOrAdd(obj));
        }
        return list;
    }

    private float HeightOf(RectTransform child, UiRect rect, float width)
    {
        if (!ControlChildHeight)
        {
            return child.SizeIn(rect).Y;
        }
        var obj = child.SceneObject;
        if (obj.GetComponent<LayoutElement>() is { Enabled: true, PreferredHeight: >= 0f } element)
        {
            return element.PreferredHeight;
        }
        if (obj.GetComponent<Text>() is { Enabled: true } text)
        {
            return text.PreferredHeightAt(width);
        }
        if (obj.GetComponent<VerticalLayoutGroup>() is { Enabled: true } group)
        {
            return group.PreferredHeight;
        }
        return child.SizeIn(rect).Y;
    }
}

/// <summary>Tells a layout group how to treat this object: leave it out, or give it a preferred height.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The layout group neither sizes nor places this object, and leaves no room for it.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Height to give this object when the group controls heights; below 0 means none.</summary>
    public float PreferredHeight { get; set; } = -1f;
}
