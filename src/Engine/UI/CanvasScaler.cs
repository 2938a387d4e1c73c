using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Sizes the interface of its canvas from a reference resolution, so a layout made for the reference screen
/// looks the same on any window. The scale factor (pixels per interface unit) blends the width ratio and the
/// height ratio of the screen to the reference on a logarithmic scale: <see cref="MatchWidthOrHeight"/> 0 keeps
/// the reference width across the screen, 1 keeps the reference height, values between blend the two.
/// Read every time the canvas resolves, so a window resize takes effect at once.
/// </summary>
public sealed class CanvasScaler : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 m_referenceResolution = DefaultReferenceResolution;
    private float m_match;

    /// <summary>The screen size, in pixels, that the layout is made for (1080 × 1920, portrait).</summary>
    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set => m_referenceResolution = value.X > 0f && value.Y > 0f
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution has a positive width and height.");
    }

    /// <summary>0 matches the width, 1 the height; clamped to 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set => m_match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pixels per interface unit for a screen of the given size.</summary>
    public float ScaleFactorFor(Vector2 screenSize)
    {
        float logWidth = MathF.Log2(screenSize.X / m_referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / m_referenceResolution.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * m_match);
    }
}
