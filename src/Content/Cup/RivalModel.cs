using System.Numerics;
using Searchlight.Content.Behaviours;
using Searchlight.Content.City;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Cup;

/// <summary>
/// A rival's helicopter, drawn see-through in its own colour so it never hides the player's, and its searchlight:
/// a tinted pool of light on the road with a faint shaft up to the helicopter's lamp.
/// </summary>
internal static class RivalModel
{
    private const float HULL_ALPHA = 0.5f;
    private const float LIGHT_RADIUS = 2.6f;

    public static Transform Build(Transform parent, string paintHex)
    {
        var body = new SceneObject("Rival body", parent);
        var t = body.Transform;
        var paint = Translucent("Rival hull", Color.FromHex(paintHex).WithAlpha(HULL_ALPHA), Material.LitShader);
        var trim = Translucent("Rival trim", new Color(0.85f, 0.88f, 0.95f, HULL_ALPHA), Material.LitShader);
        Part(t, "Fuselage", Vector3.Zero, new Vector3(1.6f, 1.3f, 1.9f), Mesh.Sphere, paint);
        Part(t, "Canopy", new Vector3(0, 0.1f, 0.8f), new Vector3(1.1f, 0.8f, 0.6f), Mesh.Sphere, Translucent("Rival canopy", new Color(0.5f, 0.65f, 0.85f, 0.45f), Material.LitShader));
        Part(t, "Tail boom", new Vector3(0, 0.15f, -2.1f), new Vector3(0.3f, 0.3f, 3f), Mesh.Box, paint);
        Part(t, "Fin", new Vector3(0, 0.6f, -3.5f), new Vector3(0.1f, 0.9f, 0.5f), Mesh.Box, paint);
        Part(t, "Skid L", new Vector3(-0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, trim);
        Part(t, "Skid R", new Vector3(0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, trim);
        Part(t, "Lamp", new Vector3(0, -0.55f, 0.7f), new Vector3(0.3f, 0.3f, 0.3f), Mesh.Sphere, Glowing("Rival lamp", "#FFF6E0", 1.2f));

        var rotor = new SceneObject("Main rotor", t);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        rotor.AddComponent<Rotors>(r => { r.m_spinSpeed = 14f; r.m_rotateAround = Vector3.UnitY; });
        var blade = Translucent("Rival blade", new Color(0.12f, 0.14f, 0.2f, 0.55f), Material.LitShader);
        Part(rotor.Transform, "Blade A", Vector3.Zero, new Vector3(7f, 0.05f, 0.28f), Mesh.Box, blade);
        Part(rotor.Transform, "Blade B", Vector3.Zero, new Vector3(0.28f, 0.05f, 7f), Mesh.Box, blade);
        return t;
    }

    /// <summary>The rival's searchlight on the ground, under <paramref name="parent"/>; its shaft's source is set by the caller.</summary>
    public static Transform BuildLight(Transform parent, string paintHex)
    {
        var disc = new SceneObject("Rival searchlight", parent);
        var tint = Color.Lerp(Color.FromHex(paintHex), Color.White, 0.55f);
        var pool = new Mesh.Builder();
        float[] layers = [1.1f, 0.9f, 0.7f, 0.45f];
        for (int i = 0; i < layers.Length; i++)
        {
            MeshKit.FlatDisc(pool, new Vector3(0f, 0.06f + 0.002f * i, 0f), LIGHT_RADIUS * layers[i], 24);
        }
        disc.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = pool.Build("Rival searchlight pool");
            r.SharedMaterial = new Material("Rival searchlight pool", tint.WithAlpha(0.12f), Material.UnlitShader) { Transparent = true, Additive = true };
        });
        var beam = Part(disc.Transform, "Rival beam", Vector3.Zero, Vector3.One, Mesh.Cone,
            Translucent("Rival beam", tint.WithAlpha(0.07f), Pursuit.PursuitRig.BEAM_SHADER));
        beam.AddComponent<BeamBetween>(b => b.Width = 2f * LIGHT_RADIUS);
        return disc.Transform;
    }
}
