using System.Numerics;
using System.Runtime.CompilerServices;

namespace Searchlight.Engine;

/// <summary>
/// The rectangle of an interface object, beside its <see cref="Transform"/>. Anchors are fractions of the
/// parent's rectangle (0,0 bottom left, 1,1 top right); when the two anchors differ the rectangle stretches
/// with the parent by that span, plus <see cref="SizeDelta"/>. <see cref="Pivot"/> is the fraction of the
/// rectangle that sits at the object's position, and the point the object turns and scales about.
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor point (the anchors' spot in the parent
/// rectangle, taken at the pivot's fraction between them).
/// <para>
/// The transform's local position always holds the pivot's position relative to the parent's pivot, in
/// interface units; rotation and scale come from the transform too. The anchored position is what stays when
/// the parent changes size (a window resize, a layout group), and the local position follows it each time the
/// rectangle resolves: on every query below, in the layout pass before drawing and hit testing, and in
/// <see cref="Canvas.ForceUpdateCanvases"/>. A position written straight to the transform is kept: it is read
/// back as the anchored position it means at that moment.
/// </para>
/// Sibling order (<see cref="Transform.SiblingIndex"/>) is draw order: later siblings are drawn in front.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_anchorMin = new(0.5f);
    private Vector2 m_anchorMax = new(0.5f);
    private Vector2 m_pivot = new(0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f);
    private Vector2? m_writtenLocal;
    private Vector2 m_writtenAnchorPoint;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set => Change(ref m_anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set => Change(ref m_anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set => Change(ref m_pivot, value);
    }

    /// <summary>The pivot's offset from the anchor point, in interface units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Resolve();
            return m_anchoredPosition;
        }
        set => Change(ref m_anchoredPosition, value);
    }

    /// <summary>The size beyond the anchors' span; equal to the size when both anchors are one point.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set => Change(ref m_sizeDelta, value);
    }

    /// <summary>The resolved size in interface units; setting it changes <see cref="SizeDelta"/> to fit the anchors.</summary>
    public Vector2 Size
    {
        get => Resolve().Rect.Size;
        set
        {
            var parent = ParentRect();
            Change(ref m_sizeDelta, value - parent.Size * (m_anchorMax - m_anchorMin));
        }
    }

    /// <summary>Offset of the rectangle's bottom left corner from the lower anchor corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Offset of the rectangle's top right corner from the upper anchor corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The rectangle in its own space: interface units with the origin at the pivot.</summary>
    public UiRect Rect => Resolve().Rect;

    /// <summary>The bounds of the rectangle in canvas units, origin at the canvas's bottom left.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var frame = Resolve();
            float factor = frame.Canvas?.ScaleFactor ?? 1f;
            var r = UiRect.Bounds(frame.ScreenCorners());
            return new UiRect(r.Min / factor, r.Size / factor);
        }
    }

    /// <summary>The bounds of the rectangle on the screen, in pixels from the bottom left.</summary>
    public UiRect ScreenRect => UiRect.Bounds(Resolve().ScreenCorners());

    /// <summary>The corners on the screen in pixels: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] GetScreenCorners() => Resolve().ScreenCorners();

    /// <summary>The root canvas this rectangle is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas => UiFrame.Of(SceneObject).Canvas;

    /// <summary>Stretches between the anchors with fixed insets from the parent's edges (left, right, bottom, top).</summary>
    public void SetStretch(Vector2 anchorMin, Vector2 anchorMax, float left = 0f, float right = 0f, float bottom = 0f, float top = 0f)
    {
        Resolve();
        m_anchorMin = anchorMin;
        m_anchorMax = anchorMax;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void FillParent() => SetStretch(Vector2.Zero, Vector2.One);

    /// <summary>
    /// A screen pixel (origin bottom left) in this rectangle's own space (origin at the pivot). False when the
    /// rectangle is squashed to nothing and no point maps back.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, out Vector2 local)
    {
        var frame = Resolve();
        if (!Matrix3x2.Invert(frame.ToScreen, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>A point of this rectangle's own space (origin at the pivot) as a screen pixel.</summary>
    public Vector2 LocalPointToScreenPoint(Vector2 local) => Vector2.Transform(local, Resolve().ToScreen);

    /// <summary>True when the screen pixel lies on the rectangle (turns and scales included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocalPoint(screen, out var local) && Rect.Contains(local);

    /// <summary>The object's rectangle component, added with the defaults when it has none.</summary>
    public static RectTransform GetOrAdd(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    /// <summary>
    /// Brings the anchored position and the transform's local position into agreement for the given parent
    /// rectangle and returns this rectangle in its own space.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    internal UiRect Sync(UiRect parentRect)
    {
        var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(m_anchorMin, m_anchorMax, m_pivot);
        var local = Transform.LocalPosition;
        var xy = new Vector2(local.X, local.Y);
        if (m_writtenLocal is { } written)
        {
            if (xy != written)
            {
                // Someone placed the transform directly: that position meant this much from the anchor then.
                m_anchoredPosition = xy - m_writtenAnchorPoint;
            }
        }
        else if (xy != Vector2.Zero)
        {
            m_anchoredPosition = xy - anchorPoint;
        }
        var target = anchorPoint + m_anchoredPosition;
        if (target != xy)
        {
            Transform.LocalPosition = new Vector3(target, local.Z);
        }
        m_writtenLocal = target;
        m_writtenAnchorPoint = anchorPoint;
        var size = SizeIn(parentRect);
        return new UiRect(-m_pivot * size, size);
    }

    /// <summary>Gives this rectangle exactly <paramref name="target"/> in the parent's space, keeping its anchors and pivot.</summary>
    internal void Place(UiRect parentRect, UiRect target)
    {
        var anchorPoint = parentRect.Min + parentRect.Size * Vector2.Lerp(m_anchorMin, m_anchorMax, m_pivot);
        m_sizeDelta = target.Size - parentRect.Size * (m_anchorMax - m_anchorMin);
        m_anchoredPosition = target.Min + target.Size * m_pivot - anchorPoint;
        // The layout owns the position: a direct write to the transform is overridden, not adopted.
        var local = Transform.LocalPosition;
        var placed = anchorPoint + m_anchoredPosition;
        if (placed != new Vector2(local.X, local.Y))
        {
            Transform.LocalPosition = new Vector3(placed, local.Z);
        }
        m_writtenLocal = placed;
        m_writtenAnchorPoint = anchorPoint;
    }

    /// <summary>The size this rectangle has inside a parent rectangle of the given size.</summary>
    internal Vector2 SizeIn(UiRect parentRect) => Vector2.Max(parentRect.Size * (m_anchorMax - m_anchorMin) + m_sizeDelta, Vector2.Zero);

    private UiFrame Resolve() => UiFrame.Of(SceneObject);

    private UiRect ParentRect() => Transform.Parent == null ? default : UiFrame.Of(Transform.Parent.SceneObject).Rect;

    private void Change(ref Vector2 field, Vector2 value)
    {
        // Settle a direct write to the transform under the old anchors first, then apply and re-place.
        Resolve();
        field = value;
        Resolve();
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        Resolve();
        m_sizeDelta = offsetMax - offsetMin;
        m_anchoredPosition = offsetMin + m_sizeDelta * m_pivot;
        Resolve();
    }
}

/// <summary>
/// A resolved interface object: its rectangle in its own space (origin at the pivot) and the mapping from
/// that space to screen pixels, through every parent up to the root canvas.
/// </summary>
internal readonly record struct UiFrame(UiRect Rect, Matrix3x2 ToScreen, Canvas? Canvas)
{
    /// <summary>Objects not under any canvas: a rectangle of no size at the origin.</summary>
    internal static readonly UiFrame Detached = new(default, Matrix3x2.Identity, null);

    internal Vector2[] ScreenCorners()
    {
        var r = Rect;
        var m = ToScreen;
        return
        [
            Vector2.Transform(r.Min, m),
            Vector2.Transform(new Vector2(r.XMin, r.YMax), m),
            Vector2.Transform(r.Max, m),
            Vector2.Transform(new Vector2(r.XMax, r.YMin), m),
        ];
    }

    /// <summary>Resolves an object by resolving its parents first.</summary>
    internal static UiFrame Of(SceneObject obj)
    {
        var canvas = FirstCanvas(obj);
        if (canvas != null && canvas.IsRootCanvas)
        {
            return canvas.RootFrame();
        }
        var parent = obj.Transform.Parent;
        var parentFrame = parent == null ? Detached : Of(parent.SceneObject);
        return Child(obj, parentFrame, out _);
    }

    /// <summary>
    /// Resolves an object from its parent's frame. An object without a rectangle component fills its parent,
    /// moved by its local position. <paramref name="local"/> is the object's own part of the mapping.
    /// </summary>
    [MethodImpl(HotPath.Options)]
    internal static UiFrame Child(SceneObject obj, in UiFrame parent, out Matrix3x2 local)
    {
        var rt = FirstRect(obj);
        UiRect rect;
        Vector2 pivotPosition;
        if (rt != null)
        {
            rect = rt.Sync(parent.Rect);
            var p = obj.Transform.LocalPosition;
            pivotPosition = new Vector2(p.X, p.Y);
        }
        else
        {
            var size = parent.Rect.Size;
            rect = new UiRect(-size * 0.5f, size);
            var p = obj.Transform.LocalPosition;
            pivotPosition = parent.Rect.Center + new Vector2(p.X, p.Y);
        }
        local = LocalMatrix(obj.Transform, pivotPosition);
        return new UiFrame(rect, local * parent.ToScreen, parent.Canvas);
    }

    /// <summary>Scale, then rotation (seen face on, so a turn about x or y foreshortens), then the move to the pivot.</summary>
    [MethodImpl(HotPath.Options)]
    internal static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotPosition)
    {
        var s = t.LocalScale;
        var r = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        // The upper corner of CreateScale(s) * r without the full product: each of these elements is its one
        // scale-times-rotation term (a zero as +0), which holds while the rotation's elements are finite.
        var check = (r.X - r.X) + (r.Y - r.Y) + (r.Z - r.Z);
        if (check != Vector4.Zero)
        {
            var m = Matrix4x4.CreateScale(s) * r;
            return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, pivotPosition.X, pivotPosition.Y);
        }
        return new Matrix3x2(s.X * r.M11 + 0f, s.X * r.M12 + 0f, s.Y * r.M21 + 0f, s.Y * r.M22 + 0f, pivotPosition.X, pivotPosition.Y);
    }

    // GetComponent's answer for these two sealed types, without its generic cast: the layout pass asks for every node.
    private static Canvas? FirstCanvas(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas found && !found.IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    private static RectTransform? FirstRect(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform found && !found.IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }
}
