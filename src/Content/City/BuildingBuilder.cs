/*
 * Turns a stretch of the avenue into merged building meshes. BuildBand walks the plot ranges on
 * both sides of the avenue, Block cuts each into a grid of lots, and Building and Windows append
 * boxes and quads to mesh builders shared by the whole band. Only when every block is done does
 * Renderer turn each builder into a scene object. All variety comes from the one Random passed in,
 * so adding, removing or reordering a draw changes everything generated after it.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// The blocks of buildings between the streets. Each block is cut into lots and each lot gets a building of its
/// own footprint and height, with a dark facade, a roof and lit windows on the faces the helicopter sees. To keep
/// draw calls few, the buildings of one band between two cross streets are merged: one mesh per facade colour,
/// one for the roofs and one per window brightness.
/// </summary>
internal sealed class BuildingBuilder
{
    /// <summary>
    /// Taken off all four sides of a block, so a block loses 5 units in each direction before it is
    /// cut into lots.
    /// </summary>
    private const float Setback = 2.5f;
    private const float FloorHeight = 3.3f;
    private const float WindowPitch = 2.8f;

    private readonly AvenueProfile m_avenue;
    private readonly CityPalette m_palette;
    private readonly Random m_random;

    public BuildingBuilder(AvenueProfile avenue, CityPalette palette, Random random)
    {
        m_avenue = avenue;
        m_palette = palette;
        m_random = random;
    }

    /// <summary>Buildings made so far.</summary>
    public int Count { get; private set; }

    public void BuildBand(SceneObject parent, int index, float z0, float z1)
    {
        // At least 6 units must remain between the setbacks, so a band shorter than 11 is skipped
        // without creating objects or drawing random numbers.
        if (z1 - z0 < 2 * Setback + 6f)
        {
            return;
        }
        // One builder per facade colour, in the palette's order: the loop below pairs facades[i]
        // with m_palette.Facades[i].
        var facades = m_palette.Facades.Select(_ => new Mesh.Builder()).ToArray();
        var roofs = new Mesh.Builder();
        var bright = new Mesh.Builder();
        var dim = new Mesh.Builder();
        foreach (int side in new[] { -1, 1 })
        {
            foreach (var (near, far) in RoadBuilder.PlotRanges)
            {
                // A plot range that begins within the avenue's half width borders the avenue
                // itself; Block keeps its first column low.
                bool front = near <= CityPlan.AvenueHalfWidth;
                Block(side, near + Setback, far - Setback, z0 + Setback, z1 - Setback, front, facades, roofs, bright, dim);
            }
        }
        var band = new SceneObject($"Buildings {index}", parent.Transform);
        for (int i = 0; i < facades.Length; i++)
        {
            Renderer(band, $"Facades {i}", facades[i], m_palette.Lit($"Facade {i}", m_palette.Facades[i]));
        }
        Renderer(band, "Roofs", roofs, m_palette.Lit("Roof", m_palette.Roof));
        Renderer(band, "Lit windows", bright, m_palette.SelfLit("Lit windows", m_palette.Window, 1.5f));
        // Alpha is set back to 1 so that scaling by 0.6 only darkens the colour.
        Renderer(band, "Dim windows", dim, m_palette.SelfLit("Dim windows", (m_palette.Window * 0.6f) with { A = 1f }, 0.9f));
    }

    private void Block(int side, float lateralNear, float lateralFar, float z0, float z1, bool front,
        Mesh.Builder[] facades, Mesh.Builder roofs, Mesh.Builder bright, Mesh.Builder dim)
    {
        // The random lot size only decides the count; the block is then divided evenly, so the
        // lots fill it exactly. A block 45 wide with a draw of 15 gives 3 columns of 15.
        int columns = Math.Max(1, (int)MathF.Round((lateralFar - lateralNear) / Range(13f, 17f)));
        int rows = Math.Max(2, (int)MathF.Round((z1 - z0) / Range(12f, 16f)));
        float lotWidth = (lateralFar - lateralNear) / columns;
        float lotDepth = (z1 - z0) / rows;
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                // The gap is taken off both sides and the building then shifts by at most half of
                // it. With a gap of 2 it moves up to 1, which leaves at least 1 to the lot's edge,
                // before the turn to the avenue's direction.
                float gapX = Range(0.8f, 2.5f), gapZ = Range(0.8f, 2.5f);
                float width = lotWidth - 2 * gapX;
                float depth = lotDepth - 2 * gapZ;
                // Column 0 is nearest the avenue, and multiplying by side mirrors the whole layout
                // to the left for -1.
                float lateral = side * (lateralNear + lotWidth * (c + 0.5f) + Range(-0.5f, 0.5f) * gapX);
                float z = z0 + lotDepth * (r + 0.5f) + Range(-0.5f, 0.5f) * gapZ;
                // The row along the avenue stays low so the street stays in view; towers rise further back.
                float height = c == 0 && front
                    ? Range(6f, 18f)
                    : m_random.NextDouble() < 0.18 ? Range(30f, 45f) : Range(9f, 28f);
                Building(m_avenue.Offset(z, lateral), m_avenue.DirectionAt(z), side, width, depth, height,
                    facades[m_random.Next(facades.Length)], roofs, bright, dim);
            }
        }
    }

    /// <summary>
    /// Takes foot as the centre of the footprint at height 0 and adds the sidewalk height itself.
    /// Depth is measured along the avenue's direction and width across it.
    /// </summary>
    private void Building(Vector3 foot, Vector3 along, int side, float width, float depth, float height,
        Mesh.Builder facade, Mesh.Builder roofs, Mesh.Builder bright, Mesh.Builder dim)
    {
        Count++;
        float baseY = CityPlan.SidewalkHeight;
        var centre = foot + new Vector3(0f, baseY + height / 2, 0f);
        MeshKit.OrientedBox(facade, centre, new Vector3(width, height, depth), along, bottom: false);
        var top = foot + new Vector3(0f, baseY + height, 0f);
        // The slab is 0.24 thick and centred 0.12 above the walls, so it rests on them, inset by
        // 0.3 on each side.
        MeshKit.OrientedBox(roofs, top + new Vector3(0f, 0.12f, 0f), new Vector3(width - 0.6f, 0.24f, depth - 0.6f), along, bottom: false);
        var right = Vector3.Cross(Vector3.UnitY, along);
        if (m_random.NextDouble() < 0.6)
        {
            var unit = top + right * Range(-0.25f, 0.25f) * width + along * Range(-0.25f, 0.25f) * depth;
            MeshKit.OrientedBox(roofs, unit + new Vector3(0f, 0.7f, 0f), new Vector3(Range(1.5f, 3.5f), 1.4f, Range(1.5f, 3f)), along, bottom: false);
        }
        // The random draw happens only for buildings over 30 high, because && stops at the first
        // false.
        if (height > 30f && m_random.NextDouble() < 0.5)
        {
            MeshKit.OrientedBox(roofs, top + new Vector3(0f, 3f, 0f), new Vector3(0.3f, 6f, 0.3f), along, bottom: false);
        }
        // The cameras stay over the avenue looking along +z and down: the south face and the side facing the
        // avenue show; the north face and the side facing away never do, so they get no windows.
        bool strips = m_random.NextDouble() < 0.3;
        float lit = Range(0.35f, 0.8f);
        var halfAlong = along * (depth / 2);
        // For side 1, right of the avenue, this points left, and for -1 it points right.
        var towardAvenue = right * -side;
        Windows(centre - halfAlong, -along, width, height, strips, lit, bright, dim);
        // The side wall runs along the building's depth, so depth is passed as the face width.
        Windows(centre + towardAvenue * (width / 2), towardAvenue, depth, height, strips, lit, bright, dim);
    }

    private void Windows(Vector3 faceCentre, Vector3 normal, float faceWidth, float height, bool strips, float lit,
        Mesh.Builder bright, Mesh.Builder dim)
    {
        var right = Vector3.Cross(Vector3.UnitY, -normal);
        // A face 20 high gets (20 - 1.5) / 3.3 = 5 floors, their windows centred from 2 to 15.2
        // above its foot. Even the smallest face gets one floor and one column.
        int floors = Math.Max(1, (int)((height - 1.5f) / FloorHeight));
        int columns = Math.Max(1, (int)((faceWidth - 1f) / WindowPitch));
        // Held 0.05 off the wall, because quads in the same plane as the facade would flicker
        // against it.
        var surface = faceCentre + normal * 0.05f;
        for (int floor = 0; floor < floors; floor++)
        {
            float y = -height / 2 + 2f + floor * FloorHeight;
            if (strips)
            {
                // In strip mode one draw lights or darkens a whole floor; otherwise each window is
                // drawn for separately.
                if (m_random.NextDouble() < lit)
                {
                    var target = m_random.NextDouble() < 0.6 ? bright : dim;
                    MeshKit.WallQuad(target, surface + Vector3.UnitY * y, normal, faceWidth - 1.2f, 1.1f);
                }
                continue;
            }
            for (int column = 0; column < columns; column++)
            {
                if (m_random.NextDouble() >= lit)
                {
                    continue;
                }
                // Centres the columns on the face: three columns give -1/3, 0 and 1/3 of the
                // usable width.
                float u = (column + 0.5f) / columns - 0.5f;
                var target = m_random.NextDouble() < 0.55 ? bright : dim;
                MeshKit.WallQuad(target, surface + right * (u * (faceWidth - 1f)) + Vector3.UnitY * y, normal, 1.2f, 1.5f);
            }
        }
    }

    private float Range(float min, float max) => min + (float)m_random.NextDouble() * (max - min);

    private static void Renderer(SceneObject parent, string name, Mesh.Builder builder, Material material)
    {
        var mesh = builder.Build(name);
        // A builder can stay empty, for instance when no lot picked its facade colour; it then
        // gets no object.
        if (mesh.Indices.Length == 0)
        {
            return;
        }
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.IsStatic = true;
        });
    }
}
