using System.Buffers;
using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Triangles in object space. Front faces wind clockwise seen from the front (the left-handed convention).
/// The primitives are unit-sized and centred on the origin: a 1 m box, a 1 m plane and disc lying in x–z
/// facing +y, a cylinder and cone 1 m tall and 1 m across along +y, a 1 m sphere, a capsule 2 m tall.
/// Meshes built in code may be changed; <see cref="Version"/> tells a renderer to upload them again.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> s_box = new(() => BuildBox());
    private static readonly Lazy<Mesh> s_plane = new(() => BuildPlane());
    private static readonly Lazy<Mesh> s_disc = new(() => BuildDisc(32));
    private static readonly Lazy<Mesh> s_cylinder = new(() => BuildCylinder(24));
    private static readonly Lazy<Mesh> s_cone = new(() => BuildCone(24));
    private static readonly Lazy<Mesh> s_sphere = new(() => BuildSphere(24, 16));
    private static readonly Lazy<Mesh> s_capsule = new(() => BuildCapsule(24, 8));
    private static readonly Lazy<Mesh> s_smallSphere = new(() => BuildRoundedColumn("Small sphere", 12, 8, 0f));
    private static readonly Lazy<Mesh> s_smallCapsule = new(() => BuildRoundedColumn("Small capsule", 12, 8, 0.5f));

    public Mesh(string name, Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        Name = name;
        Set(vertices, indices, normals, uvs);
    }

    public string Name { get; }
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[] Normals { get; private set; } = [];
    public Vector2[] UVs { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public int Version { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public static Mesh Box => s_box.Value;
    public static Mesh Plane => s_plane.Value;
    public static Mesh Disc => s_disc.Value;
    public static Mesh Cylinder => s_cylinder.Value;
    public static Mesh Cone => s_cone.Value;
    public static Mesh Sphere => s_sphere.Value;
    public static Mesh Capsule => s_capsule.Value;

    /// <summary>
    /// A quarter of the sphere's triangles, for things a few pixels across (bulbs, beacons, lamps): at that size the
    /// full sphere's 768 triangles look no rounder, and a software rasteriser pays for every one of them.
    /// </summary>
    public static Mesh SmallSphere => s_smallSphere.Value;

    /// <summary>A quarter of the capsule's triangles, for small figures (a crowd on the pavement seen from the air).</summary>
    public static Mesh SmallCapsule => s_smallCapsule.Value;

    /// <summary>Replaces the geometry; missing normals are computed from the faces, missing UVs are zero.</summary>
    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices do not make whole triangles.");
        }
        foreach (var i in indices)
        {
            if (i < 0 || i >= vertices.Length)
            {
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {vertices.Length} vertices.");
            }
        }
        Vertices = vertices;
        Indices = indices;
        Normals = normals is { } n && n.Length == vertices.Length ? n : ComputeNormals(vertices, indices);
        UVs = uvs is { } u && u.Length == vertices.Length ? u : new Vector2[vertices.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = vertices.Length > 0 ? min : Vector3.Zero;
        BoundsMax = vertices.Length > 0 ? max : Vector3.Zero;
        Version++;
    }

    public int TriangleCount => Indices.Length / 3;

    private static Vector3[] ComputeNormals(Vector3[] v, int[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            // Clockwise front faces in a left-handed frame: (b - a) x (c - a) points out of the front.
            var face = Vector3.Cross(b - a, c - a);
            n[idx[i]] += face;
            n[idx[i + 1]] += face;
            n[idx[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }
        return n;
    }

    /// <summary>
    /// Collects quads and triangles; each face gets its own vertices so edges stay sharp. <see cref="Build"/> hands
    /// the faces to a new mesh and leaves the builder empty: its working buffers are borrowed from a shared pool, so
    /// a city of merged meshes is collected without leaving grown lists behind for the collector.
    /// </summary>
    public sealed class Builder
    {
        private static readonly Vector2[] s_quadUvs = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];

        private Vector3[] m_v = [];
        private Vector3[] m_n = [];
        private Vector2[] m_uv = [];
        private int[] m_i = [];
        private int m_vertexCount;
        private int m_indexCount;

        /// <summary>A quad a-b-c-d, clockwise seen from the front.</summary>
        public Builder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int s = ReserveVertices(4);
            m_v[s] = a;
            m_v[s + 1] = b;
            m_v[s + 2] = c;
            m_v[s + 3] = d;
            for (int k = 0; k < 4; k++)
            {
                m_n[s + k] = normal;
                m_uv[s + k] = s_quadUvs[k];
            }
            int at = ReserveIndices(6);
            m_i[at] = s;
            m_i[at + 1] = s + 1;
            m_i[at + 2] = s + 2;
            m_i[at + 3] = s;
            m_i[at + 4] = s + 2;
            m_i[at + 5] = s + 3;
            return this;
        }

        public Builder Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int s = ReserveVertices(3);
            m_v[s] = a;
            m_v[s + 1] = b;
            m_v[s + 2] = c;
            for (int k = 0; k < 3; k++)
            {
                m_n[s + k] = normal;
                m_uv[s + k] = s_quadUvs[k];
            }
            return Indices(s, s + 1, s + 2);
        }

        /// <summary>A vertex with its own normal, for smooth surfaces; returns its index.</summary>
        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
        {
            int s = ReserveVertices(1);
            m_v[s] = position;
            m_n[s] = normal;
            m_uv[s] = uv;
            return s;
        }

        public Builder Indices(int a, int b, int c)
        {
            int at = ReserveIndices(3);
            m_i[at] = a;
            m_i[at + 1] = b;
            m_i[at + 2] = c;
            return this;
        }

        /// <summary>An axis-aligned box from its centre and size.</summary>
        public Builder Box(Vector3 centre, Vector3 size)
        {
            var h = size / 2;
            var p = new Vector3[8];
            for (int i = 0; i < 8; i++)
            {
                p[i] = centre + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            }
            // p index bits: x=1, y=2, z=4. Each face clockwise seen from outside.
            Quad(p[0], p[2], p[3], p[1]); // -z (front faces the viewer looking along +z)
            Quad(p[5], p[7], p[6], p[4]); // +z
            Quad(p[4], p[6], p[2], p[0]); // -x
            Quad(p[1], p[3], p[7], p[5]); // +x
            Quad(p[2], p[6], p[7], p[3]); // +y
            Quad(p[4], p[0], p[1], p[5]); // -y
            return this;
        }

        /// <summary>A mesh of the faces collected so far; the builder is empty afterwards.</summary>
        public Mesh Build(string name)
        {
            var mesh = new Mesh(name, m_v[..m_vertexCount], m_i[..m_indexCount], m_n[..m_vertexCount], m_uv[..m_vertexCount]);
            Release(ref m_v);
            Release(ref m_n);
            Release(ref m_uv);
            Release(ref m_i);
            m_vertexCount = 0;
            m_indexCount = 0;
            return mesh;
        }

        private int ReserveVertices(int count)
        {
            int start = m_vertexCount;
            int needed = start + count;
            if (needed > m_v.Length)
            {
                int size = Math.Max(needed, Math.Max(64, m_v.Length * 2));
                Grow(ref m_v, size, start);
                Grow(ref m_n, size, start);
                Grow(ref m_uv, size, start);
            }
            m_vertexCount = needed;
            return start;
        }

        private int ReserveIndices(int count)
        {
            int start = m_indexCount;
            int needed = start + count;
            if (needed > m_i.Length)
            {
                Grow(ref m_i, Math.Max(needed, Math.Max(96, m_i.Length * 2)), start);
            }
            m_indexCount = needed;
            return start;
        }

        private static void Grow<T>(ref T[] buffer, int size, int used)
        {
            var larger = ArrayPool<T>.Shared.Rent(size);
            Array.Copy(buffer, larger, used);
            Release(ref buffer);
            buffer = larger;
        }

        private static void Release<T>(ref T[] buffer)
        {
            if (buffer.Length > 0)
            {
                ArrayPool<T>.Shared.Return(buffer);
            }
            buffer = [];
        }
    }

    private static Mesh BuildBox() => new Builder().Box(Vector3.Zero, Vector3.One).Build("Box");

    private static Mesh BuildPlane() =>
        new Builder().Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f)).Build("Plane");

    private static Mesh BuildDisc(int segments)
    {
        var b = new Builder();
        int centre = b.Vertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var p = new Vector3(MathF.Cos(a) * 0.5f, 0, MathF.Sin(a) * 0.5f);
            int v = b.Vertex(p, Vector3.UnitY, new Vector2(0.5f + p.X, 0.5f + p.Z));
            if (i > 0)
            {
                // Angles grow from +x towards +z, counter-clockwise seen from above: wind the other way.
                b.Indices(centre, v, v - 1);
            }
        }
        return b.Build("Disc");
    }

    private static Mesh BuildCylinder(int segments)
    {
        var b = new Builder();
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            int s0 = b.Vertex(d0 * 0.5f + new Vector3(0, -0.5f, 0), d0);
            int s1 = b.Vertex(d1 * 0.5f + new Vector3(0, -0.5f, 0), d1);
            int t0 = b.Vertex(d0 * 0.5f + new Vector3(0, 0.5f, 0), d0);
            int t1 = b.Vertex(d1 * 0.5f + new Vector3(0, 0.5f, 0), d1);
            b.Indices(s0, t1, s1).Indices(s0, t0, t1);
            b.Triangle(new Vector3(0, 0.5f, 0), d1 * 0.5f + new Vector3(0, 0.5f, 0), d0 * 0.5f + new Vector3(0, 0.5f, 0));
            b.Triangle(new Vector3(0, -0.5f, 0), d0 * 0.5f + new Vector3(0, -0.5f, 0), d1 * 0.5f + new Vector3(0, -0.5f, 0));
        }
        return b.Build("Cylinder");
    }

    private static Mesh BuildCone(int segments)
    {
        var b = new Builder();
        var apex = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments;
            float a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, -0.5f, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, -0.5f, MathF.Sin(a1) * 0.5f);
            b.Triangle(p0, apex, p1);
            b.Triangle(new Vector3(0, -0.5f, 0), p0, p1);
        }
        return b.Build("Cone");
    }

    private static Mesh BuildSphere(int segments, int rings) => BuildRoundedColumn("Sphere", segments, rings, 0f);

    private static Mesh BuildCapsule(int segments, int rings) => BuildRoundedColumn("Capsule", segments, rings * 2, 0.5f);

    /// <summary>A sphere of radius 0.5 whose upper and lower halves are pushed apart by <paramref name="halfGap"/>.</summary>
    private static Mesh BuildRoundedColumn(string name, int segments, int rings, float halfGap)
    {
        var b = new Builder();
        var grid = new int[rings + 1, segments + 1];
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * 0.5f + new Vector3(0, n.Y >= 0 ? halfGap : -halfGap, 0);
                grid[r, s] = b.Vertex(p, n, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = grid[r, s], c = grid[r + 1, s], d = grid[r + 1, s + 1], e = grid[r, s + 1];
                b.Indices(a, e, d).Indices(a, d, c);
            }
        }
        return b.Build(name);
    }
}
