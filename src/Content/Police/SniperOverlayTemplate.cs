using System.Numerics;
using HVCore.UI;
using Searchlight.Content.Ui;
using Searchlight.Engine;

namespace Searchlight.Content.Police;

/// <summary>
/// The sniper overlay on the 1080 × 1920 canvas: the dark rim of a scope around a clear circle, a thin crosshair
/// with an open centre and range ticks, and the hint "DRAG TO AIM · RELEASE TO FIRE". Nothing in it takes a touch,
/// so the whole screen stays free for aiming. It fades in and out by the "Intro" and "Outro" states.
/// </summary>
public static class SniperOverlayTemplate
{
    /// <summary>The hint shown under the scope.</summary>
    public const string HINT = "DRAG TO AIM · RELEASE TO FIRE";

    /// <summary>Diameter of the clear circle of the scope, in canvas units.</summary>
    public const float SCOPE_DIAMETER = 900f;

    private const float VIGNETTE_SIZE = 1920f * 1.6f;
    private const float LINE_WIDTH = 3f;
    private const float CENTRE_GAP = 46f;

    private static readonly Color s_ink = new(0.93f, 0.96f, 1f, 0.85f);
    private static readonly Color s_accent = Color.FromHex("#FF3B3B");
    private static readonly Color s_dark = new(0.01f, 0.015f, 0.03f, 0.92f);

    // Painting the two textures pixel by pixel takes tens of milliseconds: it starts on a worker when the template
    // is registered, long before the first sniper view needs them.
    private static readonly Kit.PaintedAhead<Texture2D> s_vignette = new(BuildVignette);
    private static readonly Kit.PaintedAhead<Texture2D> s_ring = new(BuildRing);

    public static void Register(ResourceStore resources)
    {
        s_vignette.Start();
        s_ring.Start();
        resources.RegisterTemplate(SniperPopup.PREFAB_NAME, Build);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("SniperPopup");
        root.AddComponent<RectTransform>().FillParent();
        UiMotion.Animatable(root);
        root.AddComponent<SniperPopup>();
        var t = root.Transform;
        var centre = new Vector2(0.5f);

        var vignette = UiKit.Image(UiKit.Rect("Vignette", t, centre, Vector2.Zero, new Vector2(VIGNETTE_SIZE)), Color.White);
        vignette.Texture = s_vignette.Value;

        var ring = UiKit.Image(UiKit.Rect("Scope ring", t, centre, Vector2.Zero, new Vector2(SCOPE_DIAMETER)), s_ink);
        ring.Texture = s_ring.Value;

        float arm = SCOPE_DIAMETER * 0.5f - CENTRE_GAP;
        float offset = CENTRE_GAP + arm * 0.5f;
        Line(t, "Cross left", new Vector2(-offset, 0), new Vector2(arm, LINE_WIDTH));
        Line(t, "Cross right", new Vector2(offset, 0), new Vector2(arm, LINE_WIDTH));
        Line(t, "Cross up", new Vector2(0, offset), new Vector2(LINE_WIDTH, arm));
        Line(t, "Cross down", new Vector2(0, -offset), new Vector2(LINE_WIDTH, arm));
        for (int i = 1; i <= 4; i++)
        {
            float d = CENTRE_GAP + i * 70f;
            Line(t, "Tick", new Vector2(0, -d), new Vector2(i % 2 == 0 ? 40f : 24f, LINE_WIDTH));
            Line(t, "Tick", new Vector2(-d, 0), new Vector2(LINE_WIDTH, i % 2 == 0 ? 40f : 24f));
            Line(t, "Tick", new Vector2(d, 0), new Vector2(LINE_WIDTH, i % 2 == 0 ? 40f : 24f));
        }
        var dot = UiKit.Dot(t, "Centre dot", centre, Vector2.Zero, 9f, s_accent);
        dot.RaycastTarget = false;

        var hint = UiKit.Label(t, "Hint", HINT, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(980, 70), 40, new Color(1f, 1f, 1f, 0.8f), bold: true);
        UiMotion.Animatable(hint.SceneObject);
        // The overlay closes as the stage's result comes in: the scope fades out over it, but the aiming hint goes at
        // once, so it never reads as an instruction for the result screen.
        var intro = Fade(PopUpBase.ANIM_INTRO, 0.25f, 0f, 1f);
        intro.AnimateFloat("Hint", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, 1f));
        var outro = Fade(PopUpBase.ANIM_OUTRO, 0.15f, 1f, 0f);
        outro.AnimateFloat("Hint", UiAnimatedProperties.ALPHA, AnimationCurve.Constant(0f, 1f, 0f));
        UiMotion.AddUIAnimator(root, intro, outro);

        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            graphic.RaycastTarget = false;
        }
        return root;
    }

    private static void Line(Transform parent, string name, Vector2 position, Vector2 size) =>
        UiKit.Image(UiKit.Rect(name, parent, new Vector2(0.5f), position, size), s_ink).RaycastTarget = false;

    private static AnimationClip Fade(string name, float seconds, float from, float to)
    {
        var clip = new AnimationClip(name, seconds);
        clip.AnimateFloat("", UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, from, 1f, to));
        return clip;
    }

    // Clear inside the scope, a soft dark edge, dark beyond; the scope is SCOPE_DIAMETER across within VIGNETTE_SIZE.
    private static Texture2D BuildVignette()
    {
        const int size = 512;
        var texture = new Texture2D(size, size) { Name = "Sniper vignette" };
        float clear = SCOPE_DIAMETER * 0.5f / VIGNETTE_SIZE * 0.97f;
        float dark = SCOPE_DIAMETER * 0.5f / VIGNETTE_SIZE * 1.12f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size), new Vector2(0.5f));
                float k = Math.Clamp((r - clear) / (dark - clear), 0f, 1f);
                k = k * k * (3f - 2f * k);
                texture.SetPixel(x, y, s_dark.WithAlpha(s_dark.A * k));
            }
        }
        return texture;
    }

    // A thin anti-aliased circle at the texture's edge, white so the image's colour tints it.
    private static Texture2D BuildRing()
    {
        const int size = 512;
        const float thickness = 2.2f;
        var texture = new Texture2D(size, size) { Name = "Sniper ring" };
        float radius = size * 0.5f - 3f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                float a = Math.Clamp(1f - (MathF.Abs(r - radius) - thickness * 0.5f), 0f, 1f);
                texture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }
        return texture;
    }
}
