/*
 * Feeds faces to a mesh builder and compares the built arrays with values worked out by hand. One
 * test adds enough faces to force the builder's storage to grow, then checks the counts and the
 * last faces added, where a bad copy or a wrong index offset would show. The other builds three
 * times from one builder to show what a build clears and what it leaves alone.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Rendering;

/// <summary>The mesh builder keeps every face it is given, across its buffers growing, and starts afresh after a build.</summary>
public class MeshBuilderTests
{
    [Fact]
    public void Thousands_of_faces_survive_the_buffers_growing_and_each_keeps_its_own_vertices_and_normal()
    {
        var b = new Mesh.Builder();
        const int quads = 3000;
        for (int i = 0; i < quads; i++)
        {
            float x = i;
            // Neighbouring quads share an edge in space but not vertices, so each adds four
            // vertices and six indices.
            b.Quad(new Vector3(x, 0, 0), new Vector3(x, 0, 1), new Vector3(x + 1, 0, 1), new Vector3(x + 1, 0, 0));
        }
        b.Triangle(new Vector3(0, 5, 0), new Vector3(0, 6, 0), new Vector3(1, 6, 0));
        var mesh = b.Build("strip");

        Assert.Equal(quads * 4 + 3, mesh.Vertices.Length);
        Assert.Equal(quads * 2 + 1, mesh.TriangleCount);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        // The last quad: its four corners, in order, and its two triangles over them.
        int v = (quads - 1) * 4, t = (quads - 1) * 6;
        // With 3000 quads, the last one starts at vertex 11996 and index 17994.
        Assert.Equal(new Vector3(quads - 1, 0, 0), mesh.Vertices[v]);
        Assert.Equal(new Vector3(quads, 0, 0), mesh.Vertices[v + 3]);
        // The quad is split along the diagonal from its first corner to its third.
        Assert.Equal([v, v + 1, v + 2, v, v + 2, v + 3], mesh.Indices[t..(t + 6)]);
        Assert.Equal(Vector3.UnitY, mesh.Normals[v]);
        Assert.Equal(new Vector2(1, 0), mesh.UVs[v + 3]);
        // The triangle after them faces -z (clockwise seen from the front) and numbers its own vertices.
        Assert.Equal([quads * 4, quads * 4 + 1, quads * 4 + 2], mesh.Indices[^3..]);
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[^1]);
        Assert.Equal(new Vector3(0, 0, 0), mesh.BoundsMin);
        // The upper y bound of 6 comes from the triangle alone; the x and z bounds come from the
        // quads.
        Assert.Equal(new Vector3(quads, 6, 1), mesh.BoundsMax);
    }

    [Fact]
    public void A_builder_used_again_after_a_build_makes_a_mesh_of_only_its_new_faces_and_leaves_the_first_untouched()
    {
        var b = new Mesh.Builder();
        b.Box(Vector3.Zero, Vector3.One);
        var first = b.Build("first");
        // A copy is taken before the builder is reused, so that later writes reaching the first
        // mesh would be noticed.
        var firstVertices = first.Vertices.ToArray();

        Assert.Equal(0, b.Build("empty").TriangleCount);
        int centre = b.Vertex(new Vector3(0, 0, 0), Vector3.UnitY);
        int edge = b.Vertex(new Vector3(1, 0, 0), Vector3.UnitY);
        int far = b.Vertex(new Vector3(0, 0, 1), Vector3.UnitY);
        b.Indices(centre, far, edge);
        var second = b.Build("second");

        Assert.Equal(12, first.TriangleCount);
        Assert.Equal(firstVertices, first.Vertices);
        // Numbering restarts at 0 after a build: centre is 0, edge 1 and far 2, so the order given
        // reads 0, 2, 1.
        Assert.Equal([0, 2, 1], second.Indices);
        Assert.Equal(3, second.Vertices.Length);
        Assert.Equal(new Vector3(0, 0, 1), second.Vertices[2]);
    }
}
