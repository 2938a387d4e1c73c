/*
 * Checks the geometry and light choices behind batched drawing, on plain arrays and without a
 * graphics device. MeshSplitter cuts a large mesh into grid cells, VertexTint packs a simple
 * material into vertex data, StillBatchBuilder merges placed meshes into one, and LightSelection
 * picks the lights for a draw as a bit mask. The tests compute the expected result on their own,
 * or check properties that must hold for any correct result, such as each triangle landing in one
 * part. Generated strips and blocks keep the triangle numbers easy to follow.
 */
using System.Numerics;
using Searchlight.Desktop.Drawing.Batching;
using Searchlight.Desktop.Drawing.Culling;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>How the drawer cuts large meshes, merges still scenery, and picks a draw's lights.</summary>
public class DrawBatchingTests
{
    /// <summary>A flat strip of <paramref name="count"/> small triangles along x, one metre apart, at height 0.</summary>
    private static Mesh Strip(int count, float spacing = 1f)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (int i = 0; i < count; i++)
        {
            float x = i * spacing;
            // Triangles share no vertices: triangle i owns vertices 3i to 3i + 2 and reaches from
            // i * spacing to half a metre beyond.
            vertices.AddRange([new(x, 0f, 0f), new(x, 0f, 0.5f), new(x + 0.5f, 0f, 0f)]);
            indices.AddRange([i * 3, i * 3 + 1, i * 3 + 2]);
        }
        return new Mesh("Strip", vertices.ToArray(), indices.ToArray());
    }

    [Fact]
    public void A_large_mesh_is_cut_into_cells_each_triangle_in_exactly_one_part_inside_its_box()
    {
        var mesh = Strip(300);  // 0 .. 299.5 m along x

        var parts = MeshSplitter.Split(mesh.Vertices, mesh.Indices, cellSize: 40f, minTriangles: 64);

        Assert.Equal(8, parts.Length);  // ceil(300 / 40)
        // Sorting the triangle numbers of the parts together and comparing with 0 to 299 shows a
        // lost triangle as well as one that sits in two parts.
        var all = parts.SelectMany(p => p.Triangles).Order().ToArray();
        Assert.Equal(Enumerable.Range(0, 300), all);
        foreach (var part in parts)
        {
            foreach (int t in part.Triangles)
            {
                for (int k = 0; k < 3; k++)
                {
                    var p = mesh.Vertices[mesh.Indices[t * 3 + k]];
                    // Height is left out because the strip lies flat at 0.
                    Assert.True(p.X >= part.Min.X && p.X <= part.Max.X && p.Z >= part.Min.Z && p.Z <= part.Max.Z);
                }
            }
            // A triangle belongs to a cell as a whole and may stick out of it, so a part may be
            // longer than the 40 m cell by one triangle's 0.5 m.
            Assert.True(part.Max.X - part.Min.X <= 40.5f, $"a part spans {part.Max.X - part.Min.X} m");
        }
    }

    [Fact]
    public void Parts_of_a_block_follow_the_grid_x_then_y_then_z_and_keep_the_mesh_order_within_a_cell()
    {
        // Triangles scattered through a 50 × 30 × 70 m block in no order, so every axis is cut and cells hold many.
        var random = new Random(7);
        // The fixed seed gives the same block on each run of the same runtime, so a failure can be
        // repeated.
        var vertices = new List<Vector3>();
        for (int i = 0; i < 900; i++)
        {
            var at = new Vector3(random.NextSingle() * 50f, random.NextSingle() * 30f, random.NextSingle() * 70f);
            vertices.AddRange([at, at + new Vector3(0.3f, 0f, 0f), at + new Vector3(0f, 0.3f, 0f)]);
        }
        // The vertices were added in triangle order, so the index list just counts up and triangle
        // t starts at vertex 3t.
        var mesh = new Mesh("Block", vertices.ToArray(), Enumerable.Range(0, vertices.Count).ToArray());
        // At 12 m the block is cut into about 5 by 3 by 6 cells, 90 at most, so 900 triangles give
        // about ten to a cell.
        const float cell = 12f;

        var parts = MeshSplitter.Split(mesh.Vertices, mesh.Indices, cell, minTriangles: 64);

        // The grid starts at the lowest corner of the mesh, not at the world's origin, so cell
        // numbers begin at 0.
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        // Works the cells out a second time without the splitter. A triangle goes by the mean of
        // its corners: 25 m past the lowest corner along x gives floor(25 / 12) = cell 2. GroupBy
        // keeps the order of its source, so the numbers within a cell stay ascending.
        var expected = Enumerable.Range(0, 900)
            .GroupBy(t =>
            {
                var c = ((mesh.Vertices[t * 3] + mesh.Vertices[t * 3 + 1] + mesh.Vertices[t * 3 + 2]) / 3f - min) / cell;
                return ((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Floor(c.Z));
            })
            .OrderBy(g => g.Key.Item1).ThenBy(g => g.Key.Item2).ThenBy(g => g.Key.Item3)
            .Select(g => g.ToArray())
            .ToList();
        Assert.Equal(expected.Count, parts.Length);
        for (int i = 0; i < parts.Length; i++)
        {
            // Compares the lists in order, so both the sequence of the cells and the sequence
            // inside them are fixed.
            Assert.Equal(expected[i], parts[i].Triangles);
        }
    }

    /// <summary>
    /// In the first row the strip is only about 3.5 m long, well inside a 40 m cell. In the second,
    /// 50 triangles fall short of the minimum of 64.
    /// </summary>
    [Theory]
    [InlineData(300, 0.01f, 64)]   // fits in one cell
    [InlineData(50, 1f, 64)]       // too few triangles to be worth a draw call each
    [InlineData(300, 1f, 0)]       // ... unless cutting is off altogether (cell size 0 below)
    public void Small_or_compact_meshes_stay_whole(int triangles, float spacing, int minTriangles)
    {
        var mesh = Strip(triangles, spacing);

        // A minimum of 0 in the table doubles as the sign to pass cell size 0, which turns cutting
        // off although 300 triangles over 300 m would otherwise be cut.
        var parts = MeshSplitter.Split(mesh.Vertices, mesh.Indices, minTriangles == 0 ? 0f : 40f, minTriangles);

        var part = Assert.Single(parts);
        Assert.Equal(Enumerable.Range(0, triangles), part.Triangles);
    }

    /// <summary>
    /// A tint holds one colour and one glow factor, so emission must be the same multiple of the
    /// colour in each channel: 0.07 / 0.2, 0.14 / 0.4 and 0.21 / 0.6 are all 0.35. Green on red or
    /// grey on black has no such factor, and 0.5 / 0.1 = 5 is beyond the limit. A colour of 1.5
    /// doesn't fit into a byte, and transparent materials are refused.
    /// </summary>
    public static TheoryData<string, Color, Color, bool, bool, float> Materials => new()
    {
        { "plain", new Color(0.2f, 0.4f, 0.6f), new Color(0f, 0f, 0f), false, true, 0f },
        { "glowing", new Color(0.2f, 0.4f, 0.6f), new Color(0.07f, 0.14f, 0.21f), false, true, 0.35f },
        { "bright lamp", new Color(1f, 0.9f, 0.72f), new Color(0.8f, 0.72f, 0.576f), false, true, 0.8f },
        { "transparent", new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(0f, 0f, 0f), true, false, 0f },
        { "emission of another colour", new Color(1f, 0f, 0f), new Color(0f, 1f, 0f), false, false, 0f },
        { "emission on black", new Color(0f, 0f, 0f), new Color(0.5f, 0.5f, 0.5f), false, false, 0f },
        { "colour over one", new Color(1.5f, 0.4f, 0.6f), new Color(0f, 0f, 0f), false, false, 0f },
        { "glow past the limit", new Color(0.1f, 0.1f, 0.1f), new Color(0.5f, 0.5f, 0.5f), false, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_vertex_tint_stands_for_a_material_only_when_it_can_say_the_same(
        string what, Color color, Color emission, bool transparent, bool expected, float glow)
    {
        var material = new Material(what, color) { Emission = emission, Transparent = transparent };

        Assert.Equal(expected, VertexTint.TryFrom(material, out var tint));
        // After a refusal the tint carries no meaning, so it is only read on success.
        if (expected)
        {
            Assert.Equal(color.R, tint.Color.R, 2);
            Assert.Equal(color.G, tint.Color.G, 2);
            Assert.Equal(color.B, tint.Color.B, 2);
            // Compared to one decimal, more loosely than the colours, because the factor is also
            // squeezed into a byte.
            Assert.Equal(glow, tint.Glow, 1);
        }
    }

    [Fact]
    public void No_tint_reads_as_white_without_glow()
    {
        // Meshes without vertex tints read white (all four bytes 255); that must mean "no change".
        var white = new VertexTint(255, 255, 255, 255);

        Assert.Equal(0f, white.Glow);
        Assert.Equal(Color.White, white.Color);
    }

    /// <summary>
    /// The factors apply from left to right: scale, then turn, then move. A scale with an odd
    /// number of negative axes mirrors the mesh and would turn its faces inside out, as with -1 on
    /// x or -1.5 on z. The uneven scale of 3, 0.5 and 1 tilts normals that are only multiplied by
    /// the same matrix.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "moved", Matrix4x4.CreateTranslation(10f, 0f, -4f) },
        { "turned and stretched", Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.4f, 1.1f) * Matrix4x4.CreateTranslation(-5f, 2f, 40f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 0f, 0f) },
        { "mirrored and turned", Matrix4x4.CreateScale(1f, 2f, -1.5f) * Matrix4x4.CreateFromYawPitchRoll(2f, 0.3f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Merged_scenery_is_placed_in_the_world_with_normals_across_its_faces_and_fronts_kept(string what, Matrix4x4 placement)
    {
        var box = Mesh.Box;
        var tint = new VertexTint(10, 20, 30, 200);
        var other = new VertexTint(1, 2, 3, 4);

        // The plane goes in first so that the box doesn't start at 0. A merge that forgot to shift
        // the box's indices, or mixed up the tints, would pass with a single mesh.
        var (merged, tints) = StillBatchBuilder.Merge(what, [new(Mesh.Plane, Matrix4x4.Identity, other), new(box, placement, tint)]);

        int offset = Mesh.Plane.Vertices.Length;
        Assert.Equal(offset + box.Vertices.Length, merged.Vertices.Length);
        Assert.Equal(Mesh.Plane.Indices.Length + box.Indices.Length, merged.Indices.Length);
        Assert.Equal(other, StillBatchBuilder.Tints(tints, 0));
        Assert.Equal(tint, StillBatchBuilder.Tints(tints, offset));
        for (int i = 0; i < box.Vertices.Length; i++)
        {
            // Merged vertices keep the order of their source, so box vertex i is found at offset +
            // i.
            Assert.True(Vector3.Distance(Vector3.Transform(box.Vertices[i], placement), merged.Vertices[offset + i]) < 1e-4f);
            // Normals have to come out at length 1 again after a placement that stretches.
            Assert.Equal(1f, merged.Normals[offset + i].Length(), 3);
        }
        // Starts behind the plane's indices, so only the faces of the placed box are checked.
        for (int t = Mesh.Plane.Indices.Length; t < merged.Indices.Length; t += 3)
        {
            var a = merged.Vertices[merged.Indices[t]];
            var b = merged.Vertices[merged.Indices[t + 1]];
            var c = merged.Vertices[merged.Indices[t + 2]];
            // One corner's normal is enough here, since the corners of a flat box face share their
            // direction.
            var n = merged.Normals[merged.Indices[t]];
            // Across the face: square to both edges.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(b - a), n)) < 1e-3f, $"{what}: normal not across face {t / 3}");
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(c - a), n)) < 1e-3f, $"{what}: normal not across face {t / 3}");
            // Faces keep the winding the unplaced box has, whatever the placement.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0f, $"{what}: face {t / 3} turned its back");
        }
    }

    /// <summary>
    /// Backs up the test above: its winding check only means something if the box itself has cross
    /// products that point along its normals.
    /// </summary>
    [Fact]
    public void The_unplaced_box_winds_its_front_faces_the_way_the_merge_test_expects()
    {
        var box = Mesh.Box;
        for (int t = 0; t < box.Indices.Length; t += 3)
        {
            var a = box.Vertices[box.Indices[t]];
            var b = box.Vertices[box.Indices[t + 1]];
            var c = box.Vertices[box.Indices[t + 2]];
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), box.Normals[box.Indices[t]]) > 0f);
        }
    }

    [Fact]
    public void A_draw_keeps_the_lights_that_reach_deepest_into_it_ties_to_the_first()
    {
        // A light's reach is its range minus its distance to the sphere's centre, so light 0 is
        // the farthest away and still the strongest with 40 - 30 = 10.
        Vector3[] positions = [new(0f, 0f, 30f), new(0f, 0f, 2f), new(0f, 0f, 5f), new(0f, 0f, -5f), new(0f, 0f, 8f)];
        float[] ranges = [40f, 10f, 10f, 10f, 10f];
        var sphere = new BoundingSphere(Vector3.Zero, 1f);
        // Bit i of the mask stands for light i, so five set bits mean that the five lights touch
        // the sphere.
        uint reaching = LightSelection.MaskFor(sphere, positions, ranges);
        Assert.Equal(0b11111u, reaching);

        // Reach past the centre: 10, 8, 5, 5, 2.
        Assert.Equal(0b00011u, LightSelection.Strongest(reaching, 2, sphere, positions, ranges));
        // The third place is a tie: lights 2 and 3 both reach 5, and the lower index wins, which
        // keeps the choice the same from frame to frame.
        Assert.Equal(0b00111u, LightSelection.Strongest(reaching, 3, sphere, positions, ranges));
        Assert.Equal(0b01111u, LightSelection.Strongest(reaching, 4, sphere, positions, ranges));
        // With fewer lights in the mask than the limit allows, the mask comes back unchanged;
        // lights outside it aren't added to fill up. An empty mask stays empty.
        Assert.Equal(0b10100u, LightSelection.Strongest(0b10100u, 4, sphere, positions, ranges));
        Assert.Equal(0u, LightSelection.Strongest(0u, 4, sphere, positions, ranges));
    }
}
