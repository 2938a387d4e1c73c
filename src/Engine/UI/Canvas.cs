using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// The root of an interface drawn over the screen (screen-space overlay). Its rectangle covers the whole
/// screen and is measured in interface units: the screen size divided by the scale factor of the
/// <see cref="CanvasScaler"/> on the same object (1 without one). Every element below it is placed, drawn and
/// hit in those units and converted to pixels at the end, so the layout is the same at any window size.
/// Canvases draw in increasing <see cref="SortOrder"/>; among equal orders the one enabled later is in front.
/// A canvas inside another canvas is just part of that canvas's tree.
/// </summary>
public sealed class Canvas : Component
{
    private RectTransform? m_rect;

    /// <summary>Higher orders draw in front and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The canvas's own rectangle; it always covers the screen.</summary>
    public RectTransform RectTransform => m_rect ??= RectTransform.GetOrAdd(SceneObject);

    public CanvasScaler? Scaler => GetComponent<CanvasScaler>();

    /// <summary>True when no parent object carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() != null)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The screen (window) size in pixels, now.</summary>
    public Vector2 ScreenSize => new(World.Input.ScreenWidth, World.Input.ScreenHeight);

    /// <summary>Pixels per interface unit, now.</summary>
    public float ScaleFactor => Scaler?.ScaleFactorFor(ScreenSize) ?? 1f;

    /// <summary>The canvas size in interface units, now (the reference resolution when the screen matches it).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>A screen pixel (origin bottom left) in canvas units (origin at the canvas's bottom left).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => screen / ScaleFactor;

    /// <summary>A point in canvas units (origin bottom left) as a screen pixel.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>
    /// Applies anchors and layout groups of every enabled canvas of the current world now. Drawing and the
    /// event system do this themselves each frame; call it when code must read a laid-out rectangle earlier.
    /// </summary>
    public static void ForceUpdateCanvases()
    {
        var context = UiContext.Current;
        var nodes = context.RentNodes();
        foreach (var canvas in context.RootCanvasesInDrawOrder())
        {
            nodes.Clear();
            CanvasWalk.CollectForHits(canvas, nodes);
        }
        context.ReturnNodes(nodes);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => UiContext.Of(World).Register(this);

    protected internal override void OnDisable() => UiContext.Of(World).Unregister(this);

    /// <summary>The canvas's frame: its rectangle centred on its pivot, mapped to pixels at the screen centre.</summary>
    internal UiFrame RootFrame()
    {
        var screen = ScreenSize;
        float factor = ScaleFactor;
        var size = screen / factor;
        var rect = new UiRect(-size * 0.5f, size);
        var toScreen = Matrix3x2.CreateScale(factor) * Matrix3x2.CreateTranslation(screen * 0.5f);
        return new UiFrame(rect, toScreen, this);
    }
}
