using System.Numerics;
using Searchlight.Content.City;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Cup;

/// <summary>
/// A rival's helicopter, drawn see-through in its own colour so it never hides the player's, and its searchlight:
/// a tinted pool of light on the road.
/// </summary>
internal static class RivalModel
{
    private const float HULL_ALPHA = 0.5f;
    private const float LIGHT_RADIUS = 2.6f;

    public static Transform Build(Transform parent, string paintHex)
    {
        // Few parts: every see-through part is a draw of its own, sorted, never batched.
        var body = new SceneObject("Rival body", parent);
        var t = body.Transform;
        var paint = Translucent("Rival hull", Color.FromHex(paintHex).WithAlpha(HULL_ALPHA), Material.LitShader);
        Part(t, "Fuselage", Vector3.Zero, new Vector3(1.6f, 1.3f, 1.9f), Mesh.Sphere, paint);
        Part(t, "Tail boom", new Vector3(0, 0.15f, -2.1f), new Vector3(0.3f, 0.3f, 3f), Mesh.Box, paint);

        var rotor = new SceneObject("Main rotor", t);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        rotor.AddComponent<Rotors>(r => { r.m_spinSpeed = 14f; r.m_rotateAround = Vector3.UnitY; });
        var blade = Translucent("Rival blade", new Color(0.12f, 0.14f, 0.2f, 0.55f), Material.LitShader);
        Part(rotor.Transform, "Blade A", Vector3.Zero, new Vector3(7f, 0.05f, 0.28f), Mesh.Box, blade);
        Part(rotor.Transform, "Blade B", Vector3.Zero, new Vector3(0.28f, 0.05f, 7f), Mesh.Box, blade);
        return t;
    }

    /// <summary>The rival's searchlight: a tinted pool of light on the ground, under <paramref name="parent"/>.</summary>
    public static Transform BuildLight(Transform parent, string paintHex)
    {
        var disc = new SceneObject("Rival searchlight", parent);
        var tint = Color.Lerp(Color.FromHex(paintHex), Color.White, 0.55f);
        var pool = new Mesh.Builder();
        // Two layers only: see-through fill is what a software rasteriser pays for.
        float[] layers = [1.1f, 0.6f];
        for (int i = 0; i < layers.Length; i++)
        {
            MeshKit.FlatDisc(pool, new Vector3(0f, 0.06f + 0.002f * i, 0f), LIGHT_RADIUS * layers[i], 24);
        }
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = pool.Build("Rival searchlight pool");
            r.SharedMaterial = new Material("Rival searchlight pool", tint.WithAlpha(0.16f), Material.UnlitShader) { Transparent = true, Additive = true };
        });
        return disc.Transform;
    }
}
