using System.Numerics;

namespace Searchlight.Engine;

/// <summary>
/// Resolves solid contacts with sequential impulses: accumulated, clamped normal impulses with restitution and a
/// soft push-out of overlap beyond a small slop, Coulomb friction on two tangents, warm started from last step.
/// </summary>
internal sealed class ContactSolver
{
    /// <summary>Overlap left alone so that resting contacts stay in touch from step to step.</summary>
    private const float Slop = 0.005f;

    /// <summary>Share of the remaining overlap removed per step.</summary>
    private const float PushOutRate = 0.2f;

    /// <summary>Fastest push-out speed, so deep overlaps do not launch bodies.</summary>
    private const float MaxPushOutSpeed = 3f;

    /// <summary>Approach speed below which contacts do not bounce.</summary>
    private const float BounceThreshold = 1f;

    // An array with a count rather than a list: a list of this struct is framework code the precompiler cannot
    // compile for us, so the first contact of a run compiled it on the spot and ran it unoptimised for a while.
    private Point[] m_points = new Point[64];
    private int m_pointCount;
    private readonly List<ContactPair> m_pairs = new();
    private SolverBody[] m_bodies = [];
    private int m_static;

    private struct SolverBody
    {
        public Vector3 V;
        public Vector3 W;
        public float InvMass;
        public Mat3 InvInertia;
    }

    private struct Point
    {
        public int Pair;
        public int Index;
        public int BodyA;
        public int BodyB;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 N;
        public Vector3 T1;
        public Vector3 T2;
        // Angular velocity change of each body per unit impulse along the normal and the tangents.
        public Vector3 AngAN;
        public Vector3 AngBN;
        public Vector3 AngAT1;
        public Vector3 AngBT1;
        public Vector3 AngAT2;
        public Vector3 AngBT2;
        public float InvMassA;
        public float InvMassB;
        public float MassN;
        public float MassT1;
        public float MassT2;
        public float Bias;
        public float Friction;
        public float AccN;
        public float AccT1;
        public float AccT2;
    }

    public void Solve(List<Rigidbody> bodies, List<ContactPair> pairs, float dt, int iterations)
    {
        if (pairs.Count == 0)
        {
            // Nothing to resolve: every moving body already holds this step's velocities.
            return;
        }
        // One slot past the bodies stands for the static world: it has no mass to move, so impulses leave it still.
        m_static = bodies.Count;
        if (m_bodies.Length < bodies.Count + 1)
        {
            m_bodies = new SolverBody[Math.Max(bodies.Count + 1, m_bodies.Length * 2)];
        }
        m_bodies[m_static] = default;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool moves = !b.IsKinematic && !b.IsSleeping;
            m_bodies[i] = new SolverBody
            {
                V = b.Velocity,
                W = b.AngularVelocity,
                InvMass = moves ? b.InvMass : 0f,
                InvInertia = moves ? b.InvInertiaWorld : Mat3.Zero,
            };
        }
        m_pointCount = 0;
        m_pairs.Clear();
        foreach (var pair in pairs)
        {
            Prepare(pair, dt);
        }
        WarmStart();
        for (int it = 0; it < iterations; it++)
        {
            Iterate();
        }
        // Store impulses for next step's warm start and the collision reports.
        foreach (var pair in m_pairs)
        {
            pair.ImpulseOnB = Vector3.Zero;
        }
        for (int i = 0; i < m_pointCount; i++)
        {
            ref var p = ref m_points[i];
            var pair = m_pairs[p.Pair];
            pair.NormalImpulse[p.Index] = p.AccN;
            pair.TangentImpulse1[p.Index] = p.AccT1;
            pair.TangentImpulse2[p.Index] = p.AccT2;
            pair.ImpulseOnB += p.N * p.AccN + p.T1 * p.AccT1 + p.T2 * p.AccT2;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsKinematic && !b.IsSleeping)
            {
                b.SetVelocities(m_bodies[i].V, m_bodies[i].W);
            }
        }
    }

    private void Prepare(ContactPair pair, float dt)
    {
        int ia = pair.A.StepBody?.Slot ?? m_static;
        int ib = pair.B.StepBody?.Slot ?? m_static;
        ref var a = ref m_bodies[ia];
        ref var b = ref m_bodies[ib];
        if (a.InvMass == 0f && b.InvMass == 0f && IsZero(a.InvInertia) && IsZero(b.InvInertia))
        {
            return;
        }
        int pairIndex = m_pairs.Count;
        m_pairs.Add(pair);
        var m = pair.Manifold;
        var n = m.Normal;
        Geometry.Tangents(n, out var t1, out var t2);
        float friction = 0.5f * (pair.A.Friction + pair.B.Friction);
        float bounce = MathF.Max(pair.A.Bounciness, pair.B.Bounciness);
        var comA = pair.A.StepBody?.Com ?? Vector3.Zero;
        var comB = pair.B.StepBody?.Com ?? Vector3.Zero;
        for (int i = 0; i < m.Count; i++)
        {
            var p = m.Points[i];
            var ra = ia != m_static ? p - comA : Vector3.Zero;
            var rb = ib != m_static ? p - comB : Vector3.Zero;
            var dv = b.V + Vector3.Cross(b.W, rb) - a.V - Vector3.Cross(a.W, ra);
            float vn = Vector3.Dot(dv, n);
            float push = PushOutRate / dt * MathF.Max(m.Depths[i] - Slop, 0f);
            float bias = MathF.Min(push, MaxPushOutSpeed);
            if (bounce > 0f && vn < -BounceThreshold)
            {
                bias = MathF.Max(bias, -bounce * vn);
            }
            if (m_pointCount == m_points.Length)
            {
                var bigger = new Point[m_points.Length * 2];
                Array.Copy(m_points, bigger, m_pointCount);
                m_points = bigger;
            }
            m_points[m_pointCount++] = new Point
            {
                Pair = pairIndex,
                Index = i,
                BodyA = ia,
                BodyB = ib,
                RA = ra,
                RB = rb,
                N = n,
                T1 = t1,
                T2 = t2,
                AngAN = a.InvInertia.Mul(Vector3.Cross(ra, n)),
                AngBN = b.InvInertia.Mul(Vector3.Cross(rb, n)),
                AngAT1 = a.InvInertia.Mul(Vector3.Cross(ra, t1)),
                AngBT1 = b.InvInertia.Mul(Vector3.Cross(rb, t1)),
                AngAT2 = a.InvInertia.Mul(Vector3.Cross(ra, t2)),
                AngBT2 = b.InvInertia.Mul(Vector3.Cross(rb, t2)),
                InvMassA = a.InvMass,
                InvMassB = b.InvMass,
                MassN = EffectiveMass(a, b, ra, rb, n),
                MassT1 = EffectiveMass(a, b, ra, rb, t1),
                MassT2 = EffectiveMass(a, b, ra, rb, t2),
                Bias = bias,
                Friction = friction,
                AccN = pair.NormalImpulse[i],
                AccT1 = pair.TangentImpulse1[i],
                AccT2 = pair.TangentImpulse2[i],
            };
        }
    }

    private void Iterate()
    {
        var points = m_points;
        var bodies = m_bodies;
        for (int i = 0; i < m_pointCount; i++)
        {
            ref var p = ref points[i];
            ref var a = ref bodies[p.BodyA];
            ref var b = ref bodies[p.BodyB];

            // Friction, bounded by the current normal impulse.
            float limit = p.Friction * p.AccN;
            var dv = b.V + Vector3.Cross(b.W, p.RB) - a.V - Vector3.Cross(a.W, p.RA);
            float old1 = p.AccT1;
            p.AccT1 = Math.Clamp(old1 - Vector3.Dot(dv, p.T1) * p.MassT1, -limit, limit);
            float old2 = p.AccT2;
            p.AccT2 = Math.Clamp(old2 - Vector3.Dot(dv, p.T2) * p.MassT2, -limit, limit);
            float d1 = p.AccT1 - old1;
            float d2 = p.AccT2 - old2;
            var linear = p.T1 * d1 + p.T2 * d2;
            a.V -= linear * p.InvMassA;
            a.W -= p.AngAT1 * d1 + p.AngAT2 * d2;
            b.V += linear * p.InvMassB;
            b.W += p.AngBT1 * d1 + p.AngBT2 * d2;

            dv = b.V + Vector3.Cross(b.W, p.RB) - a.V - Vector3.Cross(a.W, p.RA);
            float oldN = p.AccN;
            p.AccN = MathF.Max(oldN + (p.Bias - Vector3.Dot(dv, p.N)) * p.MassN, 0f);
            float dn = p.AccN - oldN;
            a.V -= p.N * (dn * p.InvMassA);
            a.W -= p.AngAN * dn;
            b.V += p.N * (dn * p.InvMassB);
            b.W += p.AngBN * dn;
        }
    }

    private void WarmStart()
    {
        for (int i = 0; i < m_pointCount; i++)
        {
            ref var p = ref m_points[i];
            Apply(ref m_bodies[p.BodyA], ref m_bodies[p.BodyB], p.RA, p.RB, p.N * p.AccN + p.T1 * p.AccT1 + p.T2 * p.AccT2);
        }
    }

    /// <summary>Applies <paramref name="impulse"/> to B and its opposite to A; the static slot has no mass and stays still.</summary>
    private static void Apply(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        a.V -= impulse * a.InvMass;
        a.W -= a.InvInertia.Mul(Vector3.Cross(ra, impulse));
        b.V += impulse * b.InvMass;
        b.W += b.InvInertia.Mul(Vector3.Cross(rb, impulse));
    }

    private static float EffectiveMass(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var ca = Vector3.Cross(ra, dir);
        var cb = Vector3.Cross(rb, dir);
        float k = a.InvMass + b.InvMass + Vector3.Dot(ca, a.InvInertia.Mul(ca)) + Vector3.Dot(cb, b.InvInertia.Mul(cb));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static bool IsZero(in Mat3 m) => m.R0 == Vector3.Zero && m.R1 == Vector3.Zero && m.R2 == Vector3.Zero;
}
