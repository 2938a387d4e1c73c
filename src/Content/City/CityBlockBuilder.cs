/*
 * Assembles the city as a tree of scaled boxes plus a few combined meshes. Build lays the ground
 * and roads, then runs the marking, block and lamp passes, which hang their objects under one city
 * root and take materials from the shared night palette. The block pass fills the land between
 * streets with lots, and each lot draws its size, wall, windows and roof unit from the builder's
 * one random generator. Adding, removing or reordering a draw therefore shifts all the later ones
 * and changes the rest of the city.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// Lays out a small night city: a north–south avenue at x = 0 crossed by streets, blocks of buildings with lit
/// windows, lane marks, crossings and street lamps. The layout comes from a seeded generator, so it is the same
/// on every run.
/// </summary>
internal sealed class CityBlockBuilder
{
    public const float RoadWidth = 7f;
    /// <summary>
    /// Must stay in ascending order, more than RoadWidth apart and inside the south and north
    /// edges, because BuildBlocks turns the list directly into block edges. The lamp positions in
    /// BuildLamps are written out separately and do not follow a change here.
    /// </summary>
    public static readonly float[] CrossStreets = [8f, 34f];
    private const float CityHalfWidth = 34f;
    private const float SouthEdge = -30f;
    private const float NorthEdge = 70f;

    private readonly Random m_random;
    private readonly Material[] m_walls;
    private readonly Material m_roof = CityPalette.Night.Lit("Roof", Color.FromHex("#3A4663"));
    private readonly Material m_windows = CityPalette.Night.Glowing("Lit windows", CityPalette.Night.Window, 1.1f);

    public CityBlockBuilder(int seed)
    {
        m_random = new Random(seed);
        // The palette caches materials by name and ignores the colour on later requests, so the
        // index in the name is what keeps the facades distinct.
        m_walls = CityPalette.Night.Facades.Select((c, i) => CityPalette.Night.Lit($"Wall {i}", c)).ToArray();
    }

    /// <summary>
    /// A second call on the same builder continues the random sequence and yields different
    /// buildings; repeating a city takes a new builder with the same seed.
    /// </summary>
    public SceneObject Build()
    {
        var city = new SceneObject("City");
        // The centre z of 20 is the midpoint of -30 and 70, so it has to move if either edge does.
        // The ground's top face lies at y = 0.
        Box("Ground", city, new Vector3(0, -0.05f, 20f), new Vector3(CityHalfWidth * 2, 0.1f, NorthEdge - SouthEdge), CityPalette.Night.Lit("Ground", CityPalette.Night.Ground));
        var road = CityPalette.Night.Lit("Road", CityPalette.Night.Road);
        Box("Avenue", city, new Vector3(0, 0.01f, 20f), new Vector3(RoadWidth, 0.02f, NorthEdge - SouthEdge), road);
        foreach (var z in CrossStreets)
        {
            // Raised 0.002 above the avenue so the two top faces do not flicker where they overlap
            // at a junction. The markings use the same trick at 0.03, 0.032 and 0.034.
            Box($"Street {z}", city, new Vector3(0, 0.012f, z), new Vector3(CityHalfWidth * 2, 0.02f, RoadWidth), road);
        }
        BuildMarkings(city);
        BuildBlocks(city);
        BuildLamps(city);
        return city;
    }

    private void BuildMarkings(SceneObject city)
    {
        var marks = new Mesh.Builder();
        for (float z = SouthEdge; z < NorthEdge; z += 5f)
        {
            if (!NearCrossing(z, 1.5f))
            {
                marks.Box(new Vector3(0, 0.03f, z), new Vector3(0.18f, 0.02f, 2.2f));
            }
        }
        for (float x = -CityHalfWidth; x < CityHalfWidth; x += 5f)
        {
            // Leaves out dashes within 5 units of the avenue's centre, which keeps the junction
            // clear: of the 5-unit steps from -34, only -4 and 1 are dropped.
            if (MathF.Abs(x) > RoadWidth / 2 + 1.5f)
            {
                foreach (var z in CrossStreets)
                {
                    marks.Box(new Vector3(x, 0.032f, z), new Vector3(2.2f, 0.02f, 0.18f));
                }
            }
        }
        // Zebra crossings on the avenue just before each junction, and across the streets beside it.
        foreach (var z in CrossStreets)
        {
            // Gives seven stripes, with x running from -2.9 to 2.5; the 0.2 shift below centres
            // them on the avenue, from -2.7 to 2.7.
            for (float x = -RoadWidth / 2 + 0.6f; x < RoadWidth / 2 - 0.3f; x += 0.9f)
            {
                marks.Box(new Vector3(x + 0.2f, 0.034f, z - RoadWidth / 2 - 1.4f), new Vector3(0.45f, 0.02f, 1.8f));
                marks.Box(new Vector3(x + 0.2f, 0.034f, z + RoadWidth / 2 + 1.4f), new Vector3(0.45f, 0.02f, 1.8f));
            }
        }
        var obj = new SceneObject("Lane marks", city.Transform);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = marks.Build("Lane marks");
            r.SharedMaterial = CityPalette.Night.Glowing("Lane paint", CityPalette.Night.LaneMark, 0.18f);
        });
    }

    private void BuildBlocks(SceneObject city)
    {
        var curb = CityPalette.Night.Lit("Curb", CityPalette.Night.Sidewalk);
        float half = RoadWidth / 2;
        var zEdges = new List<float> { SouthEdge };
        foreach (var z in CrossStreets)
        {
            zEdges.Add(z - half);
            zEdges.Add(z + half);
        }
        zEdges.Add(NorthEdge);
        // Edges come in start and end pairs, so stepping by two skips the streets. Streets at 8
        // and 34 give the blocks -30 to 4.5, 11.5 to 30.5 and 37.5 to 70.
        for (int i = 0; i + 1 < zEdges.Count; i += 2)
        {
            float z0 = zEdges[i], z1 = zEdges[i + 1];
            foreach (int side in new[] { -1, 1 })
            {
                float xNear = side * half, xFar = side * CityHalfWidth;
                var centre = new Vector3((xNear + xFar) / 2, 0.08f, (z0 + z1) / 2);
                Box($"Block {side} {z0}", city, centre, new Vector3(MathF.Abs(xFar - xNear), 0.16f, z1 - z0), curb);
                BuildLots(city, side, z0 + 1.2f, z1 - 1.2f);
            }
        }
    }

    /// <summary>A row of buildings facing the avenue, then a second, taller row behind it.</summary>
    private void BuildLots(SceneObject city, int side, float zStart, float zEnd)
    {
        // The front row ends at most 8.4 from the road (1.4 + 7), so the second row at 9.5 always
        // clears it.
        foreach (var (setback, depthMin, depthMax, heightMin, heightMax) in new[] { (1.4f, 5f, 7f, 3f, 9f), (9.5f, 6f, 9f, 6f, 16f) })
        {
            float z = zStart;
            // Starting a lot only when more than 2.5 remains keeps the clipped last building wide
            // enough to stay positive after the 0.6 gap and 1.1 roof inset are subtracted.
            while (z < zEnd - 2.5f)
            {
                float width = MathF.Min(Range(4f, 7.5f), zEnd - z);
                float depth = Range(depthMin, depthMax);
                float height = Range(heightMin, heightMax);
                float xNear = side * (RoadWidth / 2 + setback);
                // Half the height is added to 0.16, the top of the block slab, so the building
                // stands on the pavement.
                var centre = new Vector3(xNear + side * depth / 2, 0.16f + height / 2, z + width / 2);
                var size = new Vector3(depth, height, width - 0.6f);
                var wall = m_walls[m_random.Next(m_walls.Length)];
                var building = Box("Building", city, centre, size, wall);
                Box("Roof", city, centre + new Vector3(0, height / 2 + 0.05f, 0), new Vector3(depth - 0.5f, 0.1f, width - 1.1f), m_roof);
                BuildWindows(building, centre, size, side);
                if (m_random.NextDouble() < 0.5)
                {
                    var top = centre + new Vector3(Range(-0.25f, 0.25f) * depth, height / 2 + 0.4f, Range(-0.25f, 0.25f) * width);
                    Box("Roof unit", city, top, new Vector3(1.6f, 0.8f, 1.2f), m_roof);
                }
                z += width;
            }
        }
    }

    /// <summary>Window quads on the two faces the camera sees: the one towards the avenue and the south face.</summary>
    private void BuildWindows(SceneObject building, Vector3 centre, Vector3 size, int side)
    {
        var quads = new Mesh.Builder();
        var half = size / 2;
        var faces = new[]
        {
            (Normal: new Vector3(-side, 0, 0), Centre: centre + new Vector3(-side * (half.X + 0.03f), 0, 0), Width: size.Z),
            (Normal: new Vector3(0, 0, -1), Centre: centre + new Vector3(0, 0, -(half.Z + 0.03f)), Width: size.X),
        };
        int count = 0;
        foreach (var face in faces)
        {
            // Points to the right of a viewer facing the wall, which WindowQuad needs for its
            // winding: +X on the south face, and -Z on the avenue face when side is 1.
            var right = Vector3.Cross(Vector3.UnitY, -face.Normal);
            int columns = Math.Max(1, (int)(face.Width / 1.5f));
            // A building 9 high gets (int)(8 / 1.7) = 4 rows, centred 1.1, 2.8, 4.5 and 6.2 above
            // its base.
            int rows = Math.Max(1, (int)((size.Y - 1f) / 1.7f));
            for (int row = 0; row < rows; row++)
            {
                for (int col = 0; col < columns; col++)
                {
                    // One draw is spent per cell whether lit or not, so the building's size
                    // decides how far the generator advances.
                    if (m_random.NextDouble() > 0.5)
                    {
                        continue;
                    }
                    float u = (col + 0.5f) / columns - 0.5f;
                    float v = -half.Y + 1.1f + row * 1.7f;
                    var c = face.Centre + right * (u * face.Width) + Vector3.UnitY * v;
                    WindowQuad(quads, c, right, 0.7f, 0.9f);
                    count++;
                }
            }
        }
        if (count == 0)
        {
            return;
        }
        // The quads are already in city coordinates, so the object sits beside the building; as
        // its child it would be stretched by the building's scale.
        var obj = new SceneObject("Windows", building.Transform.Parent);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = quads.Build("Windows");
            r.SharedMaterial = m_windows;
        });
    }

    private static void WindowQuad(Mesh.Builder b, Vector3 centre, Vector3 right, float width, float height)
    {
        var r = right * (width / 2);
        var u = Vector3.UnitY * (height / 2);
        // Bottom left, top left, top right, bottom right: clockwise seen from in front of the face.
        b.Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u);
    }

    private void BuildLamps(SceneObject city)
    {
        var pole = CityPalette.Night.Lit("Lamp pole", Color.FromHex("#3B4254"));
        var bulb = CityPalette.Night.Glowing("Lamp bulb", Color.FromHex("#FFE2A8"), 1.4f);
        var warm = Color.FromHex("#FFC98A");
        foreach (var (x, z) in new[] { (-4.3f, 3.2f), (4.3f, 12.8f), (-4.3f, 29.2f), (4.3f, 38.8f) })
        {
            var lamp = new SceneObject("Street lamp", city.Transform);
            // The lamp is placed before its children, whose positions are given in world space;
            // moving it afterwards would carry them along.
            lamp.Transform.Position = new Vector3(x, 0f, z);
            Box("Pole", lamp, new Vector3(x, 2.1f, z), new Vector3(0.16f, 4.2f, 0.16f), pole);
            var head = new SceneObject("Bulb", lamp.Transform);
            // Subtracting the sign of x leans the head towards the avenue on both sides: 4.3
            // becomes 3.7 and -4.3 becomes -3.7.
            head.Transform.Position = new Vector3(x - MathF.Sign(x) * 0.6f, 4.2f, z);
            head.Transform.LocalScale = new Vector3(0.45f, 0.25f, 0.45f);
            head.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.SmallSphere; r.SharedMaterial = bulb; });
            var light = new SceneObject("Lamp light", lamp.Transform);
            light.Transform.Position = new Vector3(x - MathF.Sign(x) * 0.8f, 3.8f, z);
            light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = warm; l.Intensity = 1.6f; l.Range = 11f; });
        }
    }

    /// <summary>
    /// With a margin of 1.5 the limit is 3.5 + 1.5 + 1.8 = 6.8, so around the street at 8 the
    /// centre dashes at 5 and 10 are dropped while those at 0 and 15 stay.
    /// </summary>
    private static bool NearCrossing(float z, float margin) =>
        CrossStreets.Any(c => MathF.Abs(z - c) < RoadWidth / 2 + margin + 1.8f);

    private float Range(float min, float max) => min + (float)m_random.NextDouble() * (max - min);

    /// <summary>A box of the given world centre and size under <paramref name="parent"/>.</summary>
    public static SceneObject Box(string name, SceneObject parent, Vector3 centre, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.Transform.Position = centre;
        // Size is set as local scale, so it equals the world size only under an unscaled parent.
        obj.Transform.LocalScale = size;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = material; });
        return obj;
    }
}
