using System.Numerics;

namespace Searchlight.Engine;

public enum ImageFillMethod
{
    /// <summary>The whole image.</summary>
    None,

    /// <summary>A part of the width, growing from the left (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>A part of the height, growing from the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A sweep about the centre, starting at the bottom (origin 0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A rectangle of solid colour, with optional round corners, or a texture tinted by the colour. With a fill
/// method only <see cref="FillAmount"/> of it is drawn (round corners apply to unfilled solid images only).
/// </summary>
public sealed class Image : Graphic
{
    private float m_fillAmount = 1f;
    private float m_cornerRadius;
    // Kept and rewritten each frame the image is drawn (see UiDrawCommand): one of each kind it may draw as.
    private UiRectangleCommand? m_rectangle;
    private UiRoundedRectangleCommand? m_rounded;
    private UiTextureCommand? m_texture;
    private UiTriangleFanCommand? m_fan;
    private RadialKey m_radialKey;

    private readonly record struct RadialKey(UiRect Rect, Matrix3x2 DrawToScreen, float Amount, int Origin, bool Clockwise, Color Color, Texture2D? Texture);

    /// <summary>The picture to draw, or null for a solid rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Round-corner radius in interface units; limited to half the shorter side when drawn.</summary>
    public float CornerRadius
    {
        get => m_cornerRadius;
        set => m_cornerRadius = Math.Max(0f, value);
    }

    /// <summary>Draw the texture at its own aspect ratio, centred and as large as fits.</summary>
    public bool PreserveAspect { get; set; }

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.None;

    /// <summary>The part drawn, 0..1; clamped.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Where the fill starts; see <see cref="ImageFillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise on screen (true) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    internal override void AddDrawCommands(in CanvasWalk.Node node, Color color, List<UiDrawCommand> commands)
    {
        var rect = node.Frame.Rect;
        if (Texture != null && PreserveAspect)
        {
            rect = FitAspect(rect, Texture.Width / (float)Texture.Height);
        }
        var uv = new UiRect(0f, 0f, 1f, 1f);
        switch (FillMethod)
        {
            case ImageFillMethod.Horizontal:
            case ImageFillMethod.Vertical:
                if (m_fillAmount <= 0f)
                {
                    return;
                }
                (rect, uv) = LinearFill(rect, FillMethod == ImageFillMethod.Horizontal, FillOrigin == 1, m_fillAmount);
                break;
            case ImageFillMethod.Radial360:
                if (m_fillAmount > 0f && rect.Width > 0f && rect.Height > 0f)
                {
                    var key = new RadialKey(rect, node.DrawToScreen, m_fillAmount, FillOrigin, FillClockwise, color, Texture);
                    if (m_fan == null || key != m_radialKey)
                    {
                        m_fan = RadialFill(node, rect, color);
                        m_radialKey = key;
                    }
                    commands.Add(m_fan);
                }
                return;
        }
        var quad = CanvasWalk.ToQuad(node.DrawToScreen, rect, out float scale);
        if (Texture != null)
        {
            commands.Add(TextureCommand(quad, Texture, uv, color));
            return;
        }
        float radius = MathF.Min(m_cornerRadius * scale, MathF.Min(quad.Rect.Width, quad.Rect.Height) * 0.5f);
        if (radius > 0f && FillMethod == ImageFillMethod.None)
        {
            commands.Add(RoundedCommand(quad, radius, color));
        }
        else
        {
            commands.Add(RectangleCommand(quad, color));
        }
    }

    private UiTextureCommand TextureCommand(UiQuad quad, Texture2D texture, UiRect uv, Color color) =>
        (m_texture ??= new UiTextureCommand(SceneObject)).Set(quad, texture, uv, color);

    private UiRoundedRectangleCommand RoundedCommand(UiQuad quad, float radius, Color color) =>
        (m_rounded ??= new UiRoundedRectangleCommand(SceneObject)).Set(quad, radius, color);

    private UiRectangleCommand RectangleCommand(UiQuad quad, Color color) =>
        (m_rectangle ??= new UiRectangleCommand(SceneObject)).Set(quad, color);

    private static UiRect FitAspect(UiRect r, float aspect)
    {
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return r;
        }
        var size = r.Width / r.Height > aspect ? new Vector2(r.Height * aspect, r.Height) : new Vector2(r.Width, r.Width / aspect);
        return new UiRect(r.Center - size * 0.5f, size);
    }

    private static (UiRect Rect, UiRect Uv) LinearFill(UiRect r, bool horizontal, bool fromFarEnd, float amount)
    {
        if (horizontal)
        {
            float w = r.Width * amount;
            float x = fromFarEnd ? r.XMax - w : r.X;
            return (new UiRect(x, r.Y, w, r.Height), new UiRect(fromFarEnd ? 1f - amount : 0f, 0f, amount, 1f));
        }
        float h = r.Height * amount;
        float y = fromFarEnd ? r.YMax - h : r.Y;
        return (new UiRect(r.X, y, r.Width, h), new UiRect(0f, fromFarEnd ? 1f - amount : 0f, 1f, amount));
    }

    /// <summary>A fan from the centre to the rectangle's edge over FillAmount of a full turn, with a point at every corner passed.</summary>
    private UiTriangleFanCommand RadialFill(in CanvasWalk.Node node, UiRect r, Color color)
    {
        float start = Math.Clamp(FillOrigin, 0, 3) switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
        float direction = FillClockwise ? -1f : 1f;
        float sweep = 360f * m_fillAmount;
        var along = new List<float> { 0f };
        foreach (var corner in new[] { new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, -1), new Vector2(1, -1) })
        {
            float angle = MathF.Atan2(corner.Y * r.Height, corner.X * r.Width) * (180f / MathF.PI);
            float t = ((angle - start) * direction % 360f + 360f) % 360f;
            if (t > 0f && t < sweep)
            {
                along.Add(t);
            }
        }
        along.Sort();
        along.Add(sweep);
        var centre = r.Center;
        var points = new Vector2[along.Count + 1];
        var uvs = new Vector2[along.Count + 1];
        points[0] = Vector2.Transform(centre, node.DrawToScreen);
        uvs[0] = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < along.Count; i++)
        {
            float a = (start + direction * along[i]) * (MathF.PI / 180f);
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Where the ray from the centre leaves the rectangle.
            float reach = MathF.Min(
                MathF.Abs(d.X) > 1e-6f ? r.Width * 0.5f / MathF.Abs(d.X) : float.PositiveInfinity,
                MathF.Abs(d.Y) > 1e-6f ? r.Height * 0.5f / MathF.Abs(d.Y) : float.PositiveInfinity);
            var offset = d * reach;
            points[i + 1] = Vector2.Transform(centre + offset, node.DrawToScreen);
            uvs[i + 1] = new Vector2(0.5f, 0.5f) + offset / r.Size;
        }
        return new UiTriangleFanCommand(SceneObject, points, color, Texture, Texture != null ? uvs : null);
    }
}
