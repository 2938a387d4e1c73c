using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.Cup;

/// <summary>The cup badges, drawn in code: a medal of its own colour with a five-pointed star, one per cup in turn.</summary>
internal static class CupBadges
{
    private static readonly string[] s_metals = ["#FFC400", "#C9D2E3", "#D9884A", "#E5484D", "#3CCB5A", "#4F8BFF"];

    // Painting the six takes about 9 ms: on a worker from the cup's registration, not on the way to the start screen.
    private static readonly Kit.PaintedAhead<Texture2D[]> s_all =
        new(() => s_metals.Select((hex, i) => Draw($"Cup badge {i + 1}", Color.FromHex(hex))).ToArray());

    public static IReadOnlyList<Texture2D> All => s_all.Value;

    /// <summary>Starts painting the badges on a worker.</summary>
    public static void PaintAhead() => s_all.Start();

    private static Texture2D Draw(string name, Color metal)
    {
        const int size = 128;
        var texture = new Texture2D(size, size) { Name = name };
        var dark = Color.Lerp(metal, Color.Black, 0.45f);
        var light = Color.Lerp(metal, Color.White, 0.45f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f) * 2f;
                float r = p.Length();
                float edge = Math.Clamp((0.98f - r) * size * 0.5f, 0f, 1f);
                var c = r > 0.82f ? dark : Color.Lerp(metal, light, Math.Clamp(0.5f + p.Y * 0.6f, 0f, 1f));
                if (Star(p) > 0f)
                {
                    c = Color.Lerp(c, Color.White, Math.Clamp(Star(p) * size * 0.25f, 0f, 1f) * 0.9f);
                }
                texture.SetPixel(x, y, c.WithAlpha(edge));
            }
        }
        return texture;
    }

    // Positive inside a five-pointed star of outer radius 0.6, growing towards its middle.
    private static float Star(Vector2 p)
    {
        float angle = MathF.Atan2(p.X, p.Y);
        float sector = MathF.PI * 2f / 5f;
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        float radius = 0.26f + (0.6f - 0.26f) * a;
        return radius - p.Length();
    }
}
