using System.Numerics;
using Searchlight.Content.Behaviours;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Pursuit;

/// <summary>
/// Where a sniper's bullet struck: a red burst on the suspect for a hit; a grey puff of dust with a bright spark at
/// its heart for a miss. Both are big enough to see from the helicopter through the scope, and fade by themselves.
/// </summary>
public static class ShotMarks
{
    public static readonly ObjectTemplate Hit = new("Hit mark", () => Burst("Hit mark", 0.7f,
        ("Burst", 1.4f, new Color(1f, 0.16f, 0.12f, 0.9f)),
        ("Core", 0.6f, new Color(1f, 0.85f, 0.7f, 1f))));

    public static readonly ObjectTemplate Miss = new("Miss mark", () => Burst("Miss mark", 0.9f,
        ("Puff", 2.2f, new Color(0.72f, 0.7f, 0.66f, 0.75f)),
        ("Spark", 0.7f, new Color(1f, 0.9f, 0.45f, 1f))));

    private static SceneObject Burst(string name, float seconds, params (string Name, float Size, Color Colour)[] parts)
    {
        var mark = new SceneObject(name);
        foreach (var (partName, size, colour) in parts)
        {
            Part(mark.Transform, partName, Vector3.Zero, new Vector3(size), Mesh.Sphere,
                new Material(name + " " + partName, colour, Material.UnlitShader) { Transparent = true, Emission = colour with { A = 1f } });
        }
        mark.AddComponent<Flash>(f =>
        {
            f.m_seconds = seconds;
            f.m_fromScale = 0.35f;
            f.m_toScale = 1f;
        });
        return mark;
    }
}
