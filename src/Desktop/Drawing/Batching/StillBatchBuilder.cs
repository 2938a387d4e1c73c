using System.Numerics;
using System.Runtime.CompilerServices;
using EngineColor = Searchlight.Engine.Color;
using EngineMaterial = Searchlight.Engine.Material;
using EngineMesh = Searchlight.Engine.Mesh;

namespace Searchlight.Desktop.Drawing.Batching;

/// <summary>One still renderer to merge: its mesh, where it stands, and its material as a per-vertex tint.</summary>
internal readonly record struct StillSource(EngineMesh Mesh, Matrix4x4 LocalToWorld, VertexTint Tint);

/// <summary>
/// A material colour and glow carried by vertices, as the surface shaders read it: red, green and blue are the
/// colour, alpha is 1 − glow / <see cref="MaxGlow"/>, so the plain white of a mesh without vertex colours means
/// "no tint, no glow". Lit surfaces add colour × glow to their light; self-lit ones show colour × (1 + glow).
/// </summary>
internal readonly record struct VertexTint(byte R, byte G, byte B, byte A)
{
    public const float MaxGlow = 4f;

    /// <summary>
    /// The tint standing for <paramref name="material"/>, or false when it cannot stand for it: a transparent
    /// material, a colour outside 0..1, or an emission that is not the colour times one glow factor.
    /// </summary>
    public static bool TryFrom(EngineMaterial material, out VertexTint tint)
    {
        tint = default;
        var c = material.Color;
        var e = material.Emission;
        if (material.Transparent || !InUnitRange(c.R) || !InUnitRange(c.G) || !InUnitRange(c.B))
        {
            return false;
        }
        // Runs for every still renderer every frame: no allocations here.
        Span<float> colour = [c.R, c.G, c.B];
        Span<float> emission = [e.R, e.G, e.B];
        float glow = 0f;
        bool found = false;
        for (int i = 0; i < 3; i++)
        {
            if (colour[i] > 0.02f)
            {
                float g = emission[i] / colour[i];
                if (found && MathF.Abs(g - glow) > 0.02f)
                {
                    return false;
                }
                glow = found ? glow : g;
                found = true;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(colour[i] * glow - emission[i]) > 0.01f)
            {
                return false;
            }
        }
        if (glow < 0f || glow > MaxGlow)
        {
            return false;
        }
        tint = new VertexTint(Byte(c.R), Byte(c.G), Byte(c.B), Byte(1f - glow / MaxGlow));
        return true;
    }

    public EngineColor Color => new(R / 255f, G / 255f, B / 255f, 1f);

    public float Glow => (1f - A / 255f) * MaxGlow;

    private static bool InUnitRange(float v) => v is >= 0f and <= 1f;

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

/// <summary>Merges still renderers into one mesh in world space with a tint per vertex.</summary>
internal static class StillBatchBuilder
{
    /// <summary>
    /// The sources' triangles placed in the world, normals turned with them, each vertex tinted with its source's
    /// tint (four bytes per vertex, as <see cref="Tints"/> holds them). Mirrored placements keep their front faces.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]  // runs once per merge, over every vertex of the city
    public static (EngineMesh Mesh, byte[] Tints) Merge(string name, IReadOnlyList<StillSource> sources)
    {
        int vertexCount = sources.Sum(s => s.Mesh.Vertices.Length);
        int indexCount = sources.Sum(s => s.Mesh.Indices.Length);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var indices = new int[indexCount];
        var tints = new byte[vertexCount * 4];
        int v0 = 0, i0 = 0;
        foreach (var source in sources)
        {
            var mesh = source.Mesh;
            var m = source.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(m, out var inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices[v0 + i] = Vector3.Transform(mesh.Vertices[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[v0 + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
                tints[(v0 + i) * 4] = source.Tint.R;
                tints[(v0 + i) * 4 + 1] = source.Tint.G;
                tints[(v0 + i) * 4 + 2] = source.Tint.B;
                tints[(v0 + i) * 4 + 3] = source.Tint.A;
            }
            bool mirrored = m.GetDeterminant() < 0f;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                indices[i0 + t] = v0 + mesh.Indices[t];
                indices[i0 + t + 1] = v0 + mesh.Indices[mirrored ? t + 2 : t + 1];
                indices[i0 + t + 2] = v0 + mesh.Indices[mirrored ? t + 1 : t + 2];
            }
            v0 += mesh.Vertices.Length;
            i0 += mesh.Indices.Length;
        }
        return (new EngineMesh(name, vertices, indices, normals), tints);
    }

    /// <summary>The tint of vertex <paramref name="index"/> in a merged tint array.</summary>
    public static VertexTint Tints(byte[] tints, int index) =>
        new(tints[index * 4], tints[index * 4 + 1], tints[index * 4 + 2], tints[index * 4 + 3]);
}
