using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// Street lamps and trees along the avenue's sidewalks, placed by <see cref="SplinePopulator"/>s on a dressing line
/// above each stretch between two junctions and dropped onto the ground. Lamps stand at the curb with their arm
/// and pool of light over the road; trees line the inner side of the sidewalk.
/// </summary>
internal sealed class StreetDressing
{
    private const float LineHeight = 3f;
    private const float LampSeparation = CityPlan.AvenueHalfWidth + 0.6f;
    private const float TreeSeparation = CityPlan.AvenueHalfWidth + CityPlan.SidewalkWidth - 1.1f;

    private readonly AvenueProfile m_avenue;
    private readonly ObjectTemplate m_lamp;
    private readonly ObjectTemplate[] m_trees;

    public StreetDressing(AvenueProfile avenue, CityPalette palette)
    {
        m_avenue = avenue;
        m_lamp = LampTemplate(palette);
        m_trees = [TreeTemplate(palette, "Tree", palette.Foliage, 1.0f), TreeTemplate(palette, "Tall tree", palette.Foliage * 1.25f, 1.3f)];
    }

    /// <summary>Lamps and trees the dressing will have placed once populated.</summary>
    public int ExpectedLamps { get; private set; }
    public int ExpectedTrees { get; private set; }

    public void Build(SceneObject parent, IEnumerable<(float Z0, float Z1)> bands, int groundLayer, int seed)
    {
        var dressing = new SceneObject("Street dressing", parent.Transform);
        var runner = dressing.AddComponent<PopulateOnFirstFrame>();
        int index = 0;
        foreach (var (z0, z1) in bands)
        {
            float a = z0 + 3f, b = z1 - 3f;
            if (b - a < 12f)
            {
                continue;
            }
            var line = Line(dressing, index, a, b);
            float length = line.Length;
            runner.m_populators.Add(Populator(line, "Lamps", [m_lamp], length / 3f, LampSeparation, groundLayer, seed + 2 * index));
            runner.m_populators.Add(Populator(line, "Trees", m_trees, 13f, TreeSeparation, groundLayer, seed + 2 * index + 1));
            ExpectedLamps += 2 * Steps(length, length / 3f);
            ExpectedTrees += 2 * Steps(length, 13f);
            index++;
        }
    }

    private static int Steps(float length, float spacing) => length > spacing ? (int)MathF.Ceiling(length / spacing) - 1 : 0;

    private SplinePath Line(SceneObject parent, int index, float z0, float z1)
    {
        var points = new List<Vector3>();
        int steps = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / 10f));
        for (int i = 0; i <= steps; i++)
        {
            float z = z0 + (z1 - z0) * i / steps;
            points.Add(m_avenue.CentreAt(z) with { Y = LineHeight });
        }
        return SplinePath.CreateBezier($"Dressing line {index}", points, parent: parent.Transform);
    }

    private static SplinePopulator Populator(SplinePath line, string name, ObjectTemplate[] templates, float spacing, float separation, int groundLayer, int seed)
    {
        var obj = new SceneObject(name, line.Transform);
        return obj.AddComponent<SplinePopulator>(p =>
        {
            p.m_populateSpline = line;
            p.m_populateRoot = obj;
            p.m_middlePrefabs = templates;
            p.m_spacing = spacing;
            p.m_splineSeparation = separation;
            p.m_groundCollisionLayer = 1 << groundLayer;
            p.m_randomSeed = seed;
        });
    }

    /// <summary>A lamp whose arm reaches over the road on its left (the populator turns each copy to face along the road).</summary>
    private static ObjectTemplate LampTemplate(CityPalette palette)
    {
        // From the helicopter's height the post is a hair; the glowing head and arm carry the lamp.
        var head = new Mesh.Builder()
            .Box(new Vector3(-1.55f, 6.0f, 0f), new Vector3(0.7f, 0.16f, 0.36f))
            .Box(new Vector3(-0.6f, 6.1f, 0f), new Vector3(1.2f, 0.08f, 0.08f))
            .Build("Lamp head");
        var poolMesh = new Mesh.Builder();
        MeshKit.LightPool(poolMesh, new Vector3(-2.2f, 0.16f, 0f), 4.4f);
        var pool = poolMesh.Build("Lamp pool");
        var headMaterial = palette.SelfLit("Lamp head", Color.FromHex("#FFE6B8"), 1.6f);
        var poolMaterial = palette.CastLight("Lamp pool", palette.LampLight.WithAlpha(palette.LampPoolAlpha));
        var light = palette.LampLight;
        return new ObjectTemplate("Street lamp", () =>
        {
            var lamp = new SceneObject("Street lamp");
            lamp.AddComponent<MeshRenderer>(r => { r.Mesh = head; r.SharedMaterial = headMaterial; r.IsStatic = true; });
            lamp.AddComponent<MeshRenderer>(r => { r.Mesh = pool; r.SharedMaterial = poolMaterial; r.IsStatic = true; });
            var bulb = new SceneObject("Lamp light", lamp.Transform);
            bulb.Transform.LocalPosition = new Vector3(-1.8f, 5.6f, 0f);
            // The lamp's pool paints its light on the street; the light itself is for what drives through it.
            bulb.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = light; l.Intensity = 1.5f; l.Range = 15f; l.Baked = true; });
            return lamp;
        });
    }

    private static ObjectTemplate TreeTemplate(CityPalette palette, string name, Color foliage, float scale)
    {
        var b = new Mesh.Builder().Box(new Vector3(0f, 0.9f * scale, 0f), new Vector3(0.25f, 1.8f * scale, 0.25f));
        MeshKit.Cone(b, new Vector3(0f, 1.4f * scale, 0f), 1.6f * scale, 2.6f * scale, 7);
        MeshKit.Cone(b, new Vector3(0f, 2.6f * scale, 0f), 1.2f * scale, 2.2f * scale, 7);
        var mesh = b.Build(name);
        var material = palette.Lit(name, foliage with { A = 1f });
        return new ObjectTemplate(name, () =>
        {
            var tree = new SceneObject(name);
            tree.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; r.IsStatic = true; });
            return tree;
        });
    }
}
