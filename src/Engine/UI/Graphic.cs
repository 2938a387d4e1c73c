namespace Searchlight.Engine;

/// <summary>
/// Something drawn on a canvas: an <see cref="Image"/> or a <see cref="Text"/>. Drawn in its object's place in
/// the tree (parents before children, siblings in order), with its colour's alpha multiplied by the alpha of
/// every canvas group above it. When <see cref="RaycastTarget"/> is set the event system can hit it; a hit goes
/// to the first handler on the object or its parents.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? m_rect;

    /// <summary>The colour; for an image with a texture, the tint the texture is multiplied by.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => m_rect ??= RectTransform.GetOrAdd(SceneObject);

    /// <summary>The control whose pressed and disabled looks tint this graphic, if any.</summary>
    internal Selectable? TintSource { get; set; }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's draw commands for its resolved frame, with the final colour given.</summary>
    internal abstract void AddDrawCommands(in CanvasWalk.Node node, Color color, List<UiDrawCommand> commands);

    /// <summary>Colour times the tint of its control, with the alpha of the canvas groups above multiplied in.</summary>
    internal Color FinalColor(float groupAlpha)
    {
        var c = Color;
        if (TintSource is { } s && s.IsActiveAndEnabled && s.TargetGraphic == this)
        {
            c *= s.CurrentTint;
        }
        return c with { A = c.A * groupAlpha };
    }
}
