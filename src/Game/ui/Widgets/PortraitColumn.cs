using System.Numerics;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// Keeps pieces laid out for a phone held upright usable in a landscape window. While its parent is at least as
/// tall as it is wide the object fills the parent and changes nothing. When the parent is wider than tall, the
/// object becomes a box of the portrait reference size, scaled down and standing at one side of the screen, so
/// the pieces inside keep their places relative to one another and leave the middle of the screen, where the
/// searchlight is framed, free.
/// </summary>
public sealed class PortraitColumn : Component
{
    /// <summary>The portrait layout's size in interface units.</summary>
    public Vector2 m_referenceSize = CanvasScaler.DefaultReferenceResolution;

    /// <summary>In landscape, the point of the screen and of the box that meet: (0, 0) bottom left, (1, 0) bottom right.</summary>
    public Vector2 m_landscapeAnchor = Vector2.Zero;

    /// <summary>
    /// The box's height as a share of the screen's in landscape; above 1 the box's top runs off the screen, which
    /// suits pieces that sit in one end of the portrait layout and makes them larger.
    /// </summary>
    public float m_heightShare = 1f;

    /// <summary>Interface units kept free on either side of the screen's vertical centre line.</summary>
    public float m_middleClearance = 160f;

    /// <summary>Interface units between the box and the screen's side edge.</summary>
    public float m_sideMargin = 24f;

    private RectTransform? m_rect;
    private Vector2 m_laidOutFor = new(-1f);

    /// <summary>True while the box stands at the side of a landscape screen.</summary>
    public bool Landscape { get; private set; }

    protected override void Awake()
    {
        m_rect = RectTransform.GetOrAdd(SceneObject);
        Place();
    }

    protected override void Update() => Place();

    /// <summary>The box's scale for a landscape parent of the given size: as large as its height share allows, never over the middle.</summary>
    public float LandscapeScale(Vector2 parentSize)
    {
        float byHeight = parentSize.Y * m_heightShare / m_referenceSize.Y;
        float byWidth = (parentSize.X * 0.5f - m_middleClearance - m_sideMargin) / m_referenceSize.X;
        return Math.Max(0.05f, Math.Min(byHeight, byWidth));
    }

    private void Place()
    {
        var parent = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (m_rect == null || parent == null)
        {
            return;
        }
        var size = parent.Rect.Size;
        if (size == m_laidOutFor)
        {
            return;
        }
        m_laidOutFor = size;
        Landscape = size.X > size.Y;
        if (!Landscape)
        {
            m_rect.Pivot = new Vector2(0.5f);
            m_rect.FillParent();
            Transform.LocalScale = Vector3.One;
            return;
        }
        m_rect.AnchorMin = m_landscapeAnchor;
        m_rect.AnchorMax = m_landscapeAnchor;
        m_rect.Pivot = m_landscapeAnchor;
        m_rect.SizeDelta = m_referenceSize;
        m_rect.AnchoredPosition = new Vector2(m_landscapeAnchor.X < 0.5f ? m_sideMargin : -m_sideMargin, 0f);
        Transform.LocalScale = new Vector3(LandscapeScale(size), LandscapeScale(size), 1f);
    }
}
