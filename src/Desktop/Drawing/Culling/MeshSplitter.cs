using System.Numerics;
using System.Runtime.CompilerServices;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]  // runs once per mesh, over every triangle
    public static MeshPart[] Split(Vector3[] vertices, int[] indices, float cellSize, int minTriangles)
    {
        int triangles = indices.Length / 3;
        var all = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            all[t] = t;
        }
        var (min, max) = Bounds(vertices, indices, all);
        var extent = max - min;
        if (triangles < minTriangles || cellSize <= 0f || MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) <= cellSize)
        {
            return [new MeshPart(all, min, max)];
        }
        long countX = CellsAlong(extent.X, cellSize);
        long countY = CellsAlong(extent.Y, cellSize);
        long countZ = CellsAlong(extent.Z, cellSize);
        // Sorting the triangles by cell number orders the cells by x, then y, then z.
        var cells = new long[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var centre = (vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]]) / 3f;
            var cell = (centre - min) / cellSize;
            cells[t] = (Cell(cell.X, countX) * countY + Cell(cell.Y, countY)) * countZ + Cell(cell.Z, countZ);
        }
        Array.Sort(cells, all);
        var parts = new List<MeshPart>();
        for (int first = 0; first < triangles;)
        {
            int end = first + 1;
            while (end < triangles && cells[end] == cells[first])
            {
                end++;
            }
            // The sort is not stable; a part keeps its triangles in the mesh's order.
            var list = all[first..end];
            Array.Sort(list);
            var (partMin, partMax) = Bounds(vertices, indices, list);
            parts.Add(new MeshPart(list, partMin, partMax));
            first = end;
        }
        return parts.ToArray();
    }

    /// <summary>Cells a grid needs along an extent, capped so that a cell number of three axes fits a long.</summary>
    private static long CellsAlong(float extent, float cellSize) => (long)Math.Clamp(MathF.Floor(extent / cellSize) + 1f, 1f, 1 << 20);

    private static long Cell(float position, long count) => Math.Clamp((long)MathF.Floor(position), 0, count - 1);

    private static (Vector3 Min, Vector3 Max) Bounds(Vector3[] vertices, int[] indices, int[] triangles)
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
