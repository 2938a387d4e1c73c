/*
 * Turns an avenue profile and the z positions of its cross streets into a stage's road geometry.
 * Build makes the "Streets" object, then each surface is collected in its own Mesh.Builder and
 * handed to Renderer, which makes one object with one material from it. Surfaces that follow the
 * avenue go through Sweep or Mark, which ask the profile for points, while cross streets are
 * straight along x. Overlapping layers are kept apart only by small height steps: ground -0.01,
 * road 0.02, cross street 0.022, marks 0.035 and 0.037, sidewalk 0.12.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// The street surfaces of a stage as a handful of merged meshes: ground, asphalt, raised sidewalk plots between the
/// streets, lane marks with zebra crossings and stop lines, and the ground collider under it all.
/// </summary>
internal sealed class RoadBuilder
{
    /// <summary>
    /// Longest slice of a swept strip, in metres, and also the unit of the avenue's paint: changing
    /// it alters how closely strips follow bends and the length of lines and dashes.
    /// </summary>
    private const float SweepStep = 3f;

    private readonly AvenueProfile m_avenue;
    /// <summary>
    /// Centre z of each cross street. Bands walks it in order, so it must ascend, with neighbours
    /// more than two CrossHalfWidth apart. The list is held by reference, not copied.
    /// </summary>
    private readonly IReadOnlyList<float> m_crossStreets;
    private readonly CityPalette m_palette;
    private readonly float m_length;

    public RoadBuilder(AvenueProfile avenue, IReadOnlyList<float> crossStreets, CityPalette palette, float length)
    {
        m_avenue = avenue;
        m_crossStreets = crossStreets;
        m_palette = palette;
        m_length = length;
    }

    public void Build(SceneObject parent, int groundLayer)
    {
        var streets = new SceneObject("Streets", parent.Transform);
        BuildGround(streets, groundLayer);
        Renderer(streets, "Asphalt", Asphalt(), m_palette.Glowing("Asphalt", m_palette.Road, m_palette.RoadSheen));
        Renderer(streets, "Sidewalks", Plots(), m_palette.Lit("Sidewalk", m_palette.Sidewalk));
        Renderer(streets, "Lane marks", Marks(), m_palette.Glowing("Lane paint", m_palette.LaneMark, 0.35f));
        StreetLights(streets);
    }

    /// <summary>
    /// Lamps along the cross streets and side streets, merged into one mesh of glowing heads and one of light
    /// pools: they only need to read as lit streets from the air.
    /// </summary>
    private void StreetLights(SceneObject streets)
    {
        var heads = new Mesh.Builder();
        var pools = new Mesh.Builder();
        // Lamps stand 0.6 m outside the cross street's edge, at 6.6 m from its centre.
        float curb = CityPlan.CrossHalfWidth + 0.6f;
        foreach (var zc in m_crossStreets)
        {
            var centre = m_avenue.CentreAt(zc);
            for (float x = 20f; x < CityPlan.CityHalfWidth; x += 26f)
            {
                foreach (int side in new[] { -1, 1 })
                {
                    foreach (int kerb in new[] { -1, 1 })
                    {
                        // Multiplying by -kerb below moves head and pool from the foot back over
                        // the road: heads hang 5.2 m from the street's centre and pools are
                        // centred at 4.4 m. A pool of radius 4.2 m thus spills onto the sidewalk,
                        // so it lies at 0.16, above the sidewalk's 0.12.
                        var foot = centre + new Vector3(side * x, 0f, kerb * curb);
                        MeshKit.OrientedBox(heads, foot + new Vector3(0f, 6f, -kerb * 1.4f), new Vector3(0.36f, 0.16f, 0.9f), Vector3.UnitZ);
                        MeshKit.LightPool(pools, foot + new Vector3(0f, 0.16f, -kerb * 2.2f), 4.2f);
                    }
                }
            }
        }
        foreach (int side in new[] { -1, 1 })
        {
            // Lamps line only the outer edge of each side street, 66.6 m from the avenue's centre.
            float lateral = side * (CityPlan.SideStreetOffset + CityPlan.SideStreetHalfWidth + 0.6f);
            for (float z = 24f; z < m_length; z += 28f)
            {
                // Without this a lamp could stand in the mouth of a cross street; 9 m is the half
                // width plus 3 m of clearance.
                if (NearJunction(z, CityPlan.CrossHalfWidth + 3f))
                {
                    continue;
                }
                var foot = m_avenue.Offset(z, lateral);
                MeshKit.OrientedBox(heads, foot + new Vector3(-side * 1.2f, 6f, 0f), new Vector3(0.8f, 0.16f, 0.36f), Vector3.UnitZ);
                MeshKit.LightPool(pools, foot + new Vector3(-side * 2f, 0.16f, 0f), 4f);
            }
        }
        Renderer(streets, "Street lamp heads", heads, m_palette.SelfLit("Lamp head", Color.FromHex("#FFE6B8"), 1.6f));
        Renderer(streets, "Street lamp pools", pools, m_palette.CastLight("Lamp pool", m_palette.LampLight.WithAlpha(m_palette.LampPoolAlpha)));
    }

    /// <summary>The z bands between junctions, where blocks stand.</summary>
    public IEnumerable<(float Z0, float Z1)> Bands()
    {
        // z carries the far edge of the last junction. Streets at 42 and 98 give (0, 36), (48, 92)
        // and (104, length). A last street within 6 m of the end gives a final band that is empty
        // or reversed, which Sweep skips.
        float z = 0f;
        foreach (var c in m_crossStreets)
        {
            yield return (z, c - CityPlan.CrossHalfWidth);
            z = c + CityPlan.CrossHalfWidth;
        }
        yield return (z, m_length);
    }

    /// <summary>Lateral ranges of the block plots on one side, measured from the avenue's centre.</summary>
    public static readonly (float Near, float Far)[] PlotRanges =
    [
        (CityPlan.AvenueHalfWidth, CityPlan.SideStreetOffset - CityPlan.SideStreetHalfWidth),
        (CityPlan.SideStreetOffset + CityPlan.SideStreetHalfWidth, CityPlan.CityHalfWidth),
    ];

    private void BuildGround(SceneObject streets, int groundLayer)
    {
        var ground = new SceneObject("Ground", streets.Transform) { Layer = groundLayer };
        // The box is 1 m thick and centred half a metre down, so its top face is at local y = 0.
        // It is a straight box about x = 0 that does not follow the avenue, hence the 40 m added
        // on each side.
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, m_length / 2);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vector3(2 * (CityPlan.CityHalfWidth + 40f), 1f, m_length));
        // Plots and streets cover the city's width, so the plane only fills the margins beyond it: drawn under
        // the streets it would be shaded for every pixel and then painted over.
        var plane = new Mesh.Builder();
        const float margin = 60f;
        // Each margin strip reaches 0.5 m under the city's edge so that no gap opens between them.
        Sweep(plane, 0f, m_length, -CityPlan.CityHalfWidth - margin, -CityPlan.CityHalfWidth + 0.5f, -0.01f);
        Sweep(plane, 0f, m_length, CityPlan.CityHalfWidth - 0.5f, CityPlan.CityHalfWidth + margin, -0.01f);
        Renderer(streets, "Ground plane", plane, m_palette.Lit("Ground", m_palette.Ground));
    }

    private Mesh.Builder Asphalt()
    {
        var b = new Mesh.Builder();
        Sweep(b, 0f, m_length, -CityPlan.AvenueHalfWidth, CityPlan.AvenueHalfWidth, CityPlan.RoadHeight);
        foreach (int side in new[] { -1, 1 })
        {
            float c = side * CityPlan.SideStreetOffset;
            Sweep(b, 0f, m_length, c - CityPlan.SideStreetHalfWidth, c + CityPlan.SideStreetHalfWidth, CityPlan.RoadHeight);
        }
        foreach (var z in m_crossStreets)
        {
            // Raised 2 mm over the avenue and side streets it crosses, since coplanar faces would
            // flicker.
            var centre = m_avenue.CentreAt(z) with { Y = CityPlan.RoadHeight + 0.002f };
            MeshKit.FlatQuad(b, centre, Vector3.UnitX, 2 * CityPlan.CityHalfWidth, 2 * CityPlan.CrossHalfWidth);
        }
        return b;
    }

    private Mesh.Builder Plots()
    {
        var b = new Mesh.Builder();
        foreach (var (z0, z1) in Bands())
        {
            foreach (var (near, far) in PlotRanges)
            {
                Sweep(b, z0, z1, near, far, CityPlan.SidewalkHeight);
                // The mirrored side swaps and negates the range to keep left below right, which
                // Sweep needs for a face that points up.
                Sweep(b, z0, z1, -far, -near, CityPlan.SidewalkHeight);
            }
        }
        return b;
    }

    private Mesh.Builder Marks()
    {
        var b = new Mesh.Builder();
        // Avenue: double centre line, dashed lane lines, edge lines; all broken at junctions.
        for (float z = 0f; z < m_length; z += SweepStep)
        {
            float mid = z + SweepStep / 2;
            // Segments are dropped whole, by their midpoint. For a street at 42 the midpoints 31.5
            // to 52.5 go, so the lines break from z = 30 to z = 54, leaving room for the zebras
            // and stop lines Junction paints.
            if (NearJunction(mid, CityPlan.CrossHalfWidth + 4.6f))
            {
                continue;
            }
            var along = m_avenue.DirectionAt(mid);
            foreach (var lateral in new[] { -0.22f, 0.22f })
            {
                Mark(b, mid, lateral, along, SweepStep, 0.14f);
            }
            foreach (var lateral in new[] { -5.7f, 5.7f })
            {
                Mark(b, mid, lateral, along, SweepStep, 0.12f);
            }
            // Counting steps from z = 0 keeps the rhythm across junctions: 3 m painted, 6 m open.
            if ((int)(z / SweepStep) % 3 == 0)
            {
                foreach (var lateral in new[] { -CityPlan.LaneWidth, CityPlan.LaneWidth })
                {
                    Mark(b, mid, lateral, along, SweepStep, 0.14f);
                }
            }
            // Side streets: one dashed centre line each.
            if ((int)(z / SweepStep) % 2 == 0)
            {
                foreach (var lateral in new[] { -CityPlan.SideStreetOffset, CityPlan.SideStreetOffset })
                {
                    Mark(b, mid, lateral, along, SweepStep * 0.6f, 0.12f);
                }
            }
        }
        foreach (var zc in m_crossStreets)
        {
            Junction(b, zc);
        }
        return b;
    }

    private void Junction(Mesh.Builder b, float zc)
    {
        // Zebra centre, 8.3 m from the junction's: stripes 3 m long cover 6.8 to 9.8 m, just
        // outside the cross street's 6 m edge.
        float zebra = CityPlan.CrossHalfWidth + 2.3f;
        foreach (int end in new[] { -1, 1 })
        {
            float z = zc + end * zebra;
            var along = m_avenue.DirectionAt(z);
            for (float lateral = -CityPlan.AvenueHalfWidth + 0.8f; lateral < CityPlan.AvenueHalfWidth - 0.4f; lateral += 1.2f)
            {
                Mark(b, z, lateral, along, 3f, 0.6f);
            }
            // Stop line across the lanes arriving at the junction.
            float stopZ = zc + end * (zebra + 2.2f);
            // Traffic keeps right, so before the junction (end = -1) the line is centred at
            // lateral +3, and beyond it at -3. It is 5.7 m wide, short of the centre line and the
            // edge.
            Mark(b, stopZ, -end * CityPlan.AvenueHalfWidth / 2, along, 0.45f, CityPlan.AvenueHalfWidth - 0.3f);
        }
        var centre = m_avenue.CentreAt(zc);
        float y = CityPlan.MarkHeight + 0.002f;
        // Cross street: dashed centre line, broken where it meets the avenue and the side streets; zebras beside the avenue.
        for (float x = -CityPlan.CityHalfWidth; x < CityPlan.CityHalfWidth; x += 6f)
        {
            // Distance of the dash's middle from the avenue, as each dash runs from x to x + 3. A
            // middle at -15.5 is painted; one at -9.5 is under the 13 m limit and skipped.
            float ax = MathF.Abs(x + 1.5f);
            bool atAvenue = ax < CityPlan.AvenueHalfWidth + CityPlan.SidewalkWidth + 4f;
            bool atSide = MathF.Abs(ax - CityPlan.SideStreetOffset) < CityPlan.SideStreetHalfWidth + 2f;
            if (!atAvenue && !atSide)
            {
                MeshKit.FlatQuad(b, centre + new Vector3(x + 1.5f, y, 0f), Vector3.UnitX, 3f, 0.14f);
            }
        }
        foreach (int side in new[] { -1, 1 })
        {
            // These stripes also run along x but are spaced along z, for walking across the cross
            // street.
            float x = side * (CityPlan.AvenueHalfWidth + 2.2f);
            for (float dz = -CityPlan.CrossHalfWidth + 0.8f; dz < CityPlan.CrossHalfWidth - 0.4f; dz += 1.2f)
            {
                MeshKit.FlatQuad(b, centre + new Vector3(x, y, dz), Vector3.UnitX, 3f, 0.6f);
            }
        }
    }

    /// <summary>
    /// Replaces the profile point's height, so avenue paint stays level at MarkHeight.
    /// </summary>
    private void Mark(Mesh.Builder b, float z, float lateral, Vector3 along, float length, float width) =>
        MeshKit.FlatQuad(b, m_avenue.Offset(z, lateral) with { Y = CityPlan.MarkHeight }, along, length, width);

    private bool NearJunction(float z, float margin) => m_crossStreets.Any(c => MathF.Abs(z - c) < margin);

    /// <summary>A strip between two lateral offsets from the avenue's centre, swept along z at a height.</summary>
    private void Sweep(Mesh.Builder b, float z0, float z1, float left, float right, float height)
    {
        // Drops empty and reversed strips, such as a last band cut off by the stage's end.
        if (z1 - z0 < 0.01f)
        {
            return;
        }
        // Rounding up keeps slices at or below SweepStep: a 44 m band gets 15 slices of about 2.93
        // m.
        int steps = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / SweepStep));
        for (int i = 0; i < steps; i++)
        {
            // One slice's end and the next one's start come from the same formula, so neighbouring
            // quads meet without cracks.
            float za = z0 + (z1 - z0) * i / steps, zb = z0 + (z1 - z0) * (i + 1) / steps;
            var la = m_avenue.Offset(za, left) with { Y = height };
            var lb = m_avenue.Offset(zb, left) with { Y = height };
            var rb = m_avenue.Offset(zb, right) with { Y = height };
            var ra = m_avenue.Offset(za, right) with { Y = height };
            b.Quad(la, lb, rb, ra);
        }
    }

    private static void Renderer(SceneObject parent, string name, Mesh.Builder builder, Material material)
    {
        var obj = new SceneObject(name, parent.Transform);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = builder.Build(name);
            r.SharedMaterial = material;
            r.IsStatic = true;
        });
    }
}
