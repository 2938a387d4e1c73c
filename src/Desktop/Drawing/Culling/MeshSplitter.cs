using System.Numerics;

namespace Searchlight.Desktop.Drawing.Culling;

/// <summary>The triangles of one part of a split mesh (as triangle numbers of the source) and their local box.</summary>
internal sealed record MeshPart(int[] Triangles, Vector3 Min, Vector3 Max);

/// <summary>
/// Cuts a large mesh into parts along a grid in its own space, each triangle going to the cell that holds its
/// centre. A city-wide mesh (all the streets, all the windows) drawn whole costs the rasteriser every triangle
/// and every light that reaches any part of it; cut up, the parts out of view are skipped and each part is lit
/// only by the lights that reach it. Small meshes stay whole.
/// </summary>
internal static class MeshSplitter
{
    /// <summary>
    /// The parts of a mesh, in grid order; a single part holding every triangle when the mesh has fewer than
    /// <paramref name="minTriangles"/> triangles or fits within one cell.
    /// </summary>
    public static IReadOnlyList<MeshPart> Split(Vector3[] vertices, int[] indices, float cellSize, int minTriangles)
    {
        int triangles = indices.Length / 3;
        var (min, max) = Bounds(vertices, indices, Enumerable.Range(0, triangles));
        var extent = max - min;
        if (triangles < minTriangles || cellSize <= 0f || MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) <= cellSize)
        {
            return [new MeshPart(Enumerable.Range(0, triangles).ToArray(), min, max)];
        }
        var cells = new SortedDictionary<(int X, int Y, int Z), List<int>>();
        for (int t = 0; t < triangles; t++)
        {
            var centre = (vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]]) / 3f;
            var cell = (centre - min) / cellSize;
            var key = ((int)MathF.Floor(cell.X), (int)MathF.Floor(cell.Y), (int)MathF.Floor(cell.Z));
            if (!cells.TryGetValue(key, out var list))
            {
                list = new List<int>();
                cells[key] = list;
            }
            list.Add(t);
        }
        var parts = new List<MeshPart>(cells.Count);
        foreach (var list in cells.Values)
        {
            var (partMin, partMax) = Bounds(vertices, indices, list);
            parts.Add(new MeshPart(list.ToArray(), partMin, partMax));
        }
        return parts;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] vertices, int[] indices, IEnumerable<int> triangles)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        foreach (int t in triangles)
        {
            for (int k = 0; k < 3; k++)
            {
                var p = vertices[indices[t * 3 + k]];
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        return any ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }
}
