using System.Globalization;
using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> is the corner with the smallest coordinates
/// (the bottom left, as y grows upwards in the interface and on the screen).
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public UiRect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True for points inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The smallest rectangle holding all the points.</summary>
    public static UiRect Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new UiRect(min, max - min);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}

/// <summary>
/// A rectangle on the screen, in pixels from the bottom left, turned by <see cref="Rotation"/> degrees
/// (counter-clockwise on screen) about <see cref="Pivot"/>. <see cref="Rect"/> is the rectangle before the turn.
/// </summary>
public readonly record struct UiQuad(UiRect Rect, Vector2 Pivot, float Rotation)
{
    /// <summary>The four corners after the turn: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] Corners()
    {
        var corners = new Vector2[4];
        CornersInto(corners);
        return corners;
    }

    /// <summary><see cref="Corners"/> into four places the caller keeps, for drawing every frame.</summary>
    public void CornersInto(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = Turn(r.Min);
        corners[1] = Turn(new Vector2(r.XMin, r.YMax));
        corners[2] = Turn(r.Max);
        corners[3] = Turn(new Vector2(r.XMax, r.YMin));
    }

    private Vector2 Turn(Vector2 p)
    {
        if (Rotation == 0f)
        {
            return p;
        }
        float rad = Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        var d = p - Pivot;
        return Pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }
}

/// <summary>Inner margins of a layout, in interface units.</summary>
public readonly record struct UiPadding(float Left, float Right, float Top, float Bottom)
{
    public static UiPadding All(float value) => new(value, value, value, value);
}

/// <summary>Where content sits inside a larger rectangle.</summary>
public enum UiAlignment
{
    UpperLeft,
    UpperCentre,
    UpperRight,
    MiddleLeft,
    MiddleCentre,
    MiddleRight,
    LowerLeft,
    LowerCentre,
    LowerRight,
}

internal static class UiAlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    internal static float Horizontal(this UiAlignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 bottom, 0.5 middle, 1 top.</summary>
    internal static float Vertical(this UiAlignment a) => 1f - (int)a / 3 * 0.5f;
}
