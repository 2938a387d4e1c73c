using System.Numerics;
using HVGameplay;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Content.Ui.Hud;

/// <summary>
/// The game screen's guidance on the 1080 × 1920 canvas: the suspect's marker at the screen's edge, the card that
/// names the suspect's car, and the escape warning with its count-down.
/// </summary>
internal static class HudTemplate
{
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Color s_warning = Color.FromHex("#E5484D");

    // Painted pixel by pixel, about 3 ms: on a worker from the game screen's registration, not in the frame that
    // shows the first marker (the rivals' markers all appear in play's first frame).
    private static readonly Kit.PaintedAhead<Texture2D> s_arrow = new(BuildArrow);

    /// <summary>The marker's template: an arrow whose tip is its up side, so a turned marker points at its target.</summary>
    public static readonly ObjectTemplate Marker = new("Suspect marker", BuildMarker);

    /// <summary>The arrow the markers are drawn with, white so an image's colour tints it.</summary>
    public static Texture2D ArrowTexture => s_arrow.Value;

    /// <summary>Starts painting the markers' arrow on a worker.</summary>
    public static void PaintAhead() => s_arrow.Start();

    /// <summary>The layer the markers live in; behind the cards, so it goes first.</summary>
    public static OnScreenIndicators AddMarkerLayer(Transform screen)
    {
        var layer = UiKit.Fill("Suspect markers", screen);
        var indicators = layer.SceneObject.AddComponent<OnScreenIndicators>(i =>
        {
            i.m_indicatorModel = Marker;
            i.m_rotate = true;
            i.m_edgeBuffer = 90f;
            i.m_framerateIndependent = true;
        });
        screen.SceneObject.AddComponent<SuspectMarker>(m => m.m_indicators = indicators);
        return indicators;
    }

    /// <summary>The "FIND: …" card low on the screen, where the reactions later appear: the top edge stays free for the marker.</summary>
    public static void AddSuspectCard(Transform screen)
    {
        var card = UiKit.Rect("Find card", screen, Bottom, new Vector2(0, 260), new Vector2(900, 170));
        UiKit.Image(card, UiKit.Panel, cornerRadius: 50).RaycastTarget = false;
        var swatch = UiKit.Dot(card.Transform, "Paint", new Vector2(0f, 0.5f), new Vector2(95, 10), 90, Color.White);
        UiKit.Label(card.Transform, "Hint", "HOLD THE LIGHT ON IT", new Vector2(0f, 0.5f), new Vector2(520, -44), new Vector2(660, 50), 34,
            UiKit.Muted);
        var text = UiKit.Label(card.Transform, "Text", SuspectCard.PREFIX, new Vector2(0f, 0.5f), new Vector2(520, 22), new Vector2(660, 80), 62,
            UiKit.Accent, bold: true);
        card.SceneObject.AddComponent<PopInOnEnable>(p => p.m_fromScale = 0.6f);
        screen.SceneObject.AddComponent<SuspectCard>(c =>
        {
            c.m_card = card.SceneObject;
            c.m_text = text;
            c.m_swatch = swatch;
        });
    }

    /// <summary>The red escape banner with the seconds left, above the reaction buttons.</summary>
    public static void AddEscapeWarning(Transform screen)
    {
        var banner = UiKit.Rect("Escape warning", screen, Centre, new Vector2(0, -260), new Vector2(860, 150));
        UiKit.Image(banner, s_warning.WithAlpha(0.92f), cornerRadius: 44).RaycastTarget = false;
        UiKit.Label(banner.Transform, "Caption", EscapeWarning.CAPTION, new Vector2(0f, 0.5f), new Vector2(330, 0), new Vector2(600, 90), 52,
            UiKit.TextColor, bold: true);
        var count = UiKit.Dot(banner.Transform, "Count", new Vector2(1f, 0.5f), new Vector2(-90, 0), 116, UiKit.TextColor);
        var number = UiKit.Label(count.Transform, "Seconds", "", Centre, new Vector2(0, 2), new Vector2(110, 100), 76, s_warning, bold: true);
        banner.SceneObject.AddComponent<PopInOnEnable>(p => p.m_fromScale = 0.7f);
        var timer = banner.SceneObject.AddComponent<TimerWidget>(t =>
        {
            t.m_display = number;
            t.m_displayFormat = TimerWidget.Format.SECONDS_PLUS_1;
        });
        screen.SceneObject.AddComponent<EscapeWarning>(w =>
        {
            w.m_banner = banner.SceneObject;
            w.m_count = number;
            w.m_timer = timer;
        });
    }

    private static SceneObject BuildMarker()
    {
        var marker = new SceneObject("Suspect marker");
        var rect = marker.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(120f));
        var arrow = UiKit.Image(rect, UiKit.Accent);
        arrow.Texture = ArrowTexture;
        arrow.RaycastTarget = false;
        return marker;
    }

    // A broad arrowhead pointing up with a dark rim, white so the image's colour tints the fill.
    private static Texture2D BuildArrow()
    {
        const int size = 128;
        var texture = new Texture2D(size, size) { Name = "Suspect marker arrow" };
        var tip = new Vector2(0.5f, 0.96f);
        var left = new Vector2(0.06f, 0.12f);
        var notch = new Vector2(0.5f, 0.34f);
        var right = new Vector2(0.94f, 0.12f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                // Signed distance inside the two triangles that make the arrowhead.
                float d = MathF.Max(Inside(p, tip, left, notch), Inside(p, tip, notch, right));
                float px = d * size;
                float fill = Math.Clamp(px - 4f, 0f, 1f);
                float edge = Math.Clamp(px + 0.5f, 0f, 1f);
                var ink = new Color(0.07f, 0.09f, 0.16f);
                var c = Color.Lerp(ink, Color.White, fill);
                texture.SetPixel(x, y, c.WithAlpha(edge));
            }
        }
        return texture;
    }

    // The smallest distance from p to the three edges, positive inside the triangle (a, b, c in either winding).
    private static float Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float sign = Cross(b - a, c - a) < 0 ? -1f : 1f;
        return MathF.Min(Edge(p, a, b, sign), MathF.Min(Edge(p, b, c, sign), Edge(p, c, a, sign)));
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b, float sign)
    {
        var e = b - a;
        return sign * Cross(e, p - a) / e.Length();
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
