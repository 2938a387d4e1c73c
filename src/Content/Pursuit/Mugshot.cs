/*
 * Draws a suspect's portrait into a new 128 by 160 texture, working as a painter does: each step
 * covers what lies under it, so the order of calls in Paint decides what is seen. Rows count
 * upwards, so a larger y is higher on the picture. Paint works out the head's centre (cx, cy) and
 * radii (rx, ry) once and hands them to the helpers, which place features as fractions of the
 * radii or as fixed pixel offsets. The helpers keep no state and share only the texture and the
 * look.
 */
using Searchlight.Engine;

namespace Searchlight.Content.Pursuit;

/// <summary>
/// Selects the head's radii in Paint; only Square also has its own drawing in Face. A new value
/// without its own arm would get Square's radii but a plain ellipse.
/// </summary>
public enum FaceShape
{
    Round,
    Oval,
    Long,
    Square,
}

/// <summary>
/// Long and Bun are painted in two passes, one behind the face in Paint and one over it in Hair.
/// Bald matches no case in Hair, so nothing is drawn for it.
/// </summary>
public enum HairStyle
{
    Bald,
    Short,
    Long,
    Mohawk,
    Bun,
    Curly,
}

/// <summary>What a mugshot shows; each suspect gets its own mix so the portraits tell apart at a glance.</summary>
public sealed record MugshotLook(
    FaceShape Face,
    Color Skin,
    HairStyle Hair,
    Color HairColor,
    Color EyeColor,
    Color Shirt,
    float BrowTilt = 0f,
    float MouthWidth = 0.28f,
    int MouthCurve = 0,
    bool Glasses = false,
    bool Cap = false,
    Color? CapColor = null,
    bool Beard = false,
    bool Scar = false,
    float Height = 0.78f);

/// <summary>Paints a police mugshot: a height chart on the wall behind, shoulders, and the face the look describes.</summary>
public static class Mugshot
{
    /// <summary>
    /// Many features are sized in plain pixels (ears, eyes, glasses, shoulders), so changing the
    /// canvas size would not scale the face with it.
    /// </summary>
    public const int Width = 128;
    public const int Height = 160;

    private static readonly Color Wall = Color.FromHex("#5F6B80");
    private static readonly Color ChartLine = Color.FromHex("#C9CFDB");
    private static readonly Color EyeWhite = Color.FromHex("#F2F2EE");
    private static readonly Color Pupil = Color.FromHex("#111318");
    private static readonly Color Lips = Color.FromHex("#7A2E2E");
    private static readonly Color ScarColor = Color.FromHex("#B05050");
    private static readonly Color Frame = Color.FromHex("#1B1E24");

    public static Texture2D Paint(string name, MugshotLook look)
    {
        var tex = new Texture2D(Width, Height, Wall) { Name = name + " mugshot" };
        HeightChart(tex);

        // The taller the suspect, the higher the head sits against the chart.
        float cx = Width / 2f;
        // Height 0 gives cy 67.2, the default 0.78 about 94.7 and 1 gives 102.4. The clamp keeps
        // the tallest case, a Long face with a bun, inside the canvas: 102.4 + 39 + 16 = 157.4 of
        // 160 rows.
        float cy = Height * (0.42f + 0.22f * Math.Clamp(look.Height, 0f, 1f));
        var (rx, ry) = look.Face switch
        {
            FaceShape.Round => (30f, 32f),
            FaceShape.Oval => (26f, 34f),
            FaceShape.Long => (23f, 39f),
            _ => (29f, 33f),
        };

        Shoulders(tex, cx, cy - ry, look.Shirt);
        // The neck runs from 10 rows below the chin to 6 above it; the face painted later hides
        // the overlap, so no gap shows.
        tex.FillRect((int)(cx - 9), (int)(cy - ry - 10), 18, 16, Darker(look.Skin, 0.9f));
        if (look.Hair is HairStyle.Long)
        {
            // Hair behind the head, falling past the ears to the shoulders on both sides (never under the chin).
            tex.FillEllipse(cx, cy + 6, rx + 7, ry + 2, look.HairColor);
            tex.FillRect((int)(cx - rx - 7), (int)(cy - ry - 6), 12, (int)(ry + 8), look.HairColor);
            tex.FillRect((int)(cx + rx - 5), (int)(cy - ry - 6), 12, (int)(ry + 8), look.HairColor);
        }
        if (look.Hair is HairStyle.Bun)
        {
            tex.FillEllipse(cx, cy + ry + 6, 12, 10, look.HairColor);
        }
        // Ears are centred on the head's sides and come before the face, which covers their inner
        // halves.
        Ears(tex, cx, cy, rx, look.Skin);
        Face(tex, cx, cy, rx, ry, look);
        Hair(tex, cx, cy, rx, ry, look);
        Eyes(tex, cx, cy, rx, look);
        tex.FillRect((int)(cx - 2), (int)(cy - 10), 5, 12, Darker(look.Skin, 0.82f));
        Mouth(tex, cx, cy - ry * 0.52f, rx, look);
        if (look.Beard)
        {
            Beard(tex, cx, cy, rx, ry, look);
        }
        if (look.Glasses)
        {
            Glasses(tex, cx, cy + 6);
        }
        if (look.Scar)
        {
            // Runs through the right-hand eye, at about 0.43 of rx when it reaches the eye's
            // height, and is painted after eyes and glasses to lie over both.
            Line(tex, cx + rx * 0.25f, cy + 14, cx + rx * 0.75f, cy - 8, ScarColor, 2);
        }
        if (look.Cap)
        {
            Cap(tex, cx, cy, rx, ry, look.CapColor ?? Color.FromHex("#24406E"));
        }
        return tex;
    }

    private static void HeightChart(Texture2D tex)
    {
        // Lines fall at 8 to 152; those at 32, 64, 96 and 128 cross the full width, the others are
        // short ticks at both edges.
        for (int y = 8; y < Height; y += 8)
        {
            bool major = y % 32 == 0;
            tex.FillRect(0, y, major ? Width : 14, 1, ChartLine);
            if (!major)
            {
                tex.FillRect(Width - 14, y, 14, 1, ChartLine);
            }
        }
    }

    private static void Shoulders(Texture2D tex, float cx, float chinY, Color shirt)
    {
        // Often reaches below row 0 (a Round face at default height puts its bottom near -1.3), so
        // this relies on FillEllipse accepting shapes partly off the texture.
        tex.FillEllipse(cx, chinY - 30, 56, 34, shirt);
        tex.FillEllipse(cx, chinY - 4, 10, 8, Darker(shirt, 0.75f));
    }

    private static void Ears(Texture2D tex, float cx, float cy, float rx, Color skin)
    {
        tex.FillEllipse(cx - rx, cy + 2, 6, 9, Darker(skin, 0.9f));
        tex.FillEllipse(cx + rx, cy + 2, 6, 9, Darker(skin, 0.9f));
    }

    private static void Face(Texture2D tex, float cx, float cy, float rx, float ry, MugshotLook look)
    {
        if (look.Face == FaceShape.Square)
        {
            // The block spans -0.6 to 0.7 of ry and the two ellipses round it off to exactly -ry
            // and +ry, the extent the other features count on.
            tex.FillRect((int)(cx - rx), (int)(cy - ry * 0.6f), (int)(2 * rx), (int)(ry * 1.3f), look.Skin);
            tex.FillEllipse(cx, cy - ry * 0.55f, rx, ry * 0.45f, look.Skin);
            tex.FillEllipse(cx, cy + ry * 0.6f, rx, ry * 0.4f, look.Skin);
        }
        else
        {
            tex.FillEllipse(cx, cy, rx, ry, look.Skin);
        }
    }

    private static void Hair(Texture2D tex, float cx, float cy, float rx, float ry, MugshotLook look)
    {
        var c = look.HairColor;
        switch (look.Hair)
        {
            case HairStyle.Short:
                tex.FillEllipse(cx, cy + ry * 0.72f, rx * 1.02f, ry * 0.42f, c);
                break;
            case HairStyle.Long:
            case HairStyle.Bun:
                tex.FillEllipse(cx, cy + ry * 0.7f, rx * 1.08f, ry * 0.45f, c);
                break;
            case HairStyle.Mohawk:
                tex.FillRect((int)(cx - 5), (int)(cy + ry * 0.55f), 10, (int)(ry * 0.75f), c);
                break;
            case HairStyle.Curly:
                // Seven overlapping curls follow the crown, the outermost 9 pixels lower than the
                // middle one.
                for (int i = -3; i <= 3; i++)
                {
                    tex.FillEllipse(cx + i * rx * 0.32f, cy + ry * 0.78f - Math.Abs(i) * 3, 9, 9, c);
                }
                break;
        }
        // Restore the forehead below the hairline.
        if (look.Hair is HairStyle.Short or HairStyle.Long or HairStyle.Bun)
        {
            // Reaches from just below cy up to 0.58 of ry, which covers the eye line, so Hair must
            // run before Eyes.
            tex.FillEllipse(cx, cy + ry * 0.28f, rx * 0.82f, ry * 0.3f, look.Skin);
        }
    }

    private static void Eyes(Texture2D tex, float cx, float cy, float rx, MugshotLook look)
    {
        float ey = cy + 6;
        foreach (float side in new[] { -1f, 1f })
        {
            float ex = cx + side * rx * 0.42f;
            tex.FillEllipse(ex, ey, 6, 4, EyeWhite);
            tex.FillEllipse(ex, ey, 3, 3.5f, look.EyeColor);
            tex.FillEllipse(ex, ey, 1.5f, 1.5f, Pupil);
            // A positive tilt lowers the inner ends: an angry frown.
            float inner = ex - side * 7;
            float outer = ex + side * 7;
            // Brows take the hair colour even on a bald head. With tilt 1 the inner end is at ey +
            // 4 and the outer at ey + 12; tilt 0 is level.
            Line(tex, inner, ey + 8 - look.BrowTilt * 4, outer, ey + 8 + look.BrowTilt * 4, Darker(look.HairColor, 0.85f), 2);
        }
    }

    private static void Mouth(Texture2D tex, float cx, float my, float rx, MugshotLook look)
    {
        float half = rx * look.MouthWidth;
        int steps = (int)(half * 2);
        for (int i = 0; i <= steps; i++)
        {
            float x = cx - half + i;
            float u = (x - cx) / half;
            // u is -1 at the left corner and 0 in the middle, so a curve of 1 lifts the corners
            // about 3 pixels into a smile and a negative one turns them down.
            float y = my + look.MouthCurve * 3f * u * u;
            tex.FillRect((int)x, (int)y, 1, 2, Lips);
        }
    }

    private static void Beard(Texture2D tex, float cx, float cy, float rx, float ry, MugshotLook look)
    {
        var c = look.HairColor;
        tex.FillEllipse(cx, cy - ry * 0.62f, rx * 0.85f, ry * 0.42f, c);
        tex.FillRect((int)(cx - rx * 0.3f), (int)(cy - ry * 0.5f), (int)(rx * 0.6f), 3, c);
        // The beard has just covered the mouth, so lips are painted again at the same height, in a
        // fixed shape that ignores MouthCurve.
        tex.FillEllipse(cx, cy - ry * 0.52f, rx * 0.3f, 3, Lips);
    }

    private static void Glasses(Texture2D tex, float cx, float ey)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            // Lenses span 3 to 21 pixels either side of cx, which holds the eye centres of all
            // face shapes (about 9.7 to 12.6), and the bridge fills the 6 pixels between.
            int x = (int)(cx + side * 12 - 9);
            int y = (int)(ey - 6);
            tex.FillRect(x, y, 18, 2, Frame);
            tex.FillRect(x, y + 11, 18, 2, Frame);
            tex.FillRect(x, y, 2, 13, Frame);
            tex.FillRect(x + 16, y, 2, 13, Frame);
        }
        tex.FillRect((int)(cx - 3), (int)(ey + 3), 6, 2, Frame);
    }

    private static void Cap(Texture2D tex, float cx, float cy, float rx, float ry, Color color)
    {
        tex.FillEllipse(cx, cy + ry * 0.7f, rx * 1.05f, ry * 0.45f, color);
        tex.FillRect((int)(cx - rx * 1.05f), (int)(cy + ry * 0.55f), (int)(rx * 2.1f), 6, color);
        // The peak runs from -1.25 to 0.25 of rx, so it juts out past the band on the left only.
        tex.FillRect((int)(cx - rx * 1.25f), (int)(cy + ry * 0.5f), (int)(rx * 1.5f), 4, Darker(color, 0.7f));
    }

    private static void Line(Texture2D tex, float x0, float y0, float x1, float y1, Color color, int thickness)
    {
        // One step per pixel of the longer axis leaves no gaps. When both ends coincide, steps is
        // 0 and the guard below avoids dividing by it, leaving a single square.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)));
        for (int i = 0; i <= steps; i++)
        {
            float t = steps == 0 ? 0f : i / (float)steps;
            tex.FillRect((int)(x0 + (x1 - x0) * t), (int)(y0 + (y1 - y0) * t), thickness, thickness, color);
        }
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so shading never changes opacity.
    /// </summary>
    private static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
