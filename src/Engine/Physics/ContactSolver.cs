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

    private readonly List<Point> m_points = new();
    private readonly List<ContactPair> m_pairs = new();
    private SolverBody[] m_bodies = [];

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
        public float MassN;
        public float MassT1;
        public float MassT2;
        public float Bias;
        public float Friction;
        public float AccN;
        public float AccT1;
        public float AccT2;
    }

    public void Solve(IReadOnlyList<Rigidbody> bodies, List<ContactPair> pairs, float dt, int iterations)
    {
        if (m_bodies.Length < bodies.Count)
        {
            m_bodies = new SolverBody[Math.Max(bodies.Count, m_bodies.Length * 2)];
        }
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
        m_points.Clear();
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
        foreach (var p in m_points)
        {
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
        int ia = pair.A.StepBody?.Slot ?? -1;
        int ib = pair.B.StepBody?.Slot ?? -1;
        var a = Body(ia);
        var b = Body(ib);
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
            var ra = ia >= 0 ? p - comA : Vector3.Zero;
            var rb = ib >= 0 ? p - comB : Vector3.Zero;
            var dv = b.V + Vector3.Cross(b.W, rb) - a.V - Vector3.Cross(a.W, ra);
            float vn = Vector3.Dot(dv, n);
            float push = PushOutRate / dt * MathF.Max(m.Depths[i] - Slop, 0f);
            float bias = MathF.Min(push, MaxPushOutSpeed);
            if (bounce > 0f && vn < -BounceThreshold)
            {
                bias = MathF.Max(bias, -bounce * vn);
            }
            m_points.Add(new Point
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
                MassN = EffectiveMass(a, b, ra, rb, n),
                MassT1 = EffectiveMass(a, b, ra, rb, t1),
                MassT2 = EffectiveMass(a, b, ra, rb, t2),
                Bias = bias,
                Friction = friction,
                AccN = pair.NormalImpulse[i],
                AccT1 = pair.TangentImpulse1[i],
                AccT2 = pair.TangentImpulse2[i],
            });
        }
    }

    private void WarmStart()
    {
        for (int i = 0; i < m_points.Count; i++)
        {
            var p = m_points[i];
            Apply(p.BodyA, p.BodyB, p.RA, p.RB, p.N * p.AccN + p.T1 * p.AccT1 + p.T2 * p.AccT2);
        }
    }

    private void Iterate()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_points);
        for (int i = 0; i < span.Length; i++)
        {
            ref var p = ref span[i];
            // Friction, bounded by the current normal impulse.
            float limit = p.Friction * p.AccN;
            var dv = RelativeVelocity(p);
            float lt1 = -Vector3.Dot(dv, p.T1) * p.MassT1;
            float old1 = p.AccT1;
            p.AccT1 = Math.Clamp(old1 + lt1, -limit, limit);
            float lt2 = -Vector3.Dot(dv, p.T2) * p.MassT2;
            float old2 = p.AccT2;
            p.AccT2 = Math.Clamp(old2 + lt2, -limit, limit);
            Apply(p.BodyA, p.BodyB, p.RA, p.RB, p.T1 * (p.AccT1 - old1) + p.T2 * (p.AccT2 - old2));

            dv = RelativeVelocity(p);
            float ln = (p.Bias - Vector3.Dot(dv, p.N)) * p.MassN;
            float oldN = p.AccN;
            p.AccN = MathF.Max(oldN + ln, 0f);
            Apply(p.BodyA, p.BodyB, p.RA, p.RB, p.N * (p.AccN - oldN));
        }
    }

    private Vector3 RelativeVelocity(in Point p)
    {
        var a = Body(p.BodyA);
        var b = Body(p.BodyB);
        return b.V + Vector3.Cross(b.W, p.RB) - a.V - Vector3.Cross(a.W, p.RA);
    }

    /// <summary>Applies <paramref name="impulse"/> to B and its opposite to A.</summary>
    private void Apply(int ia, int ib, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        if (ia >= 0)
        {
            ref var a = ref m_bodies[ia];
            a.V -= impulse * a.InvMass;
            a.W -= a.InvInertia.Mul(Vector3.Cross(ra, impulse));
        }
        if (ib >= 0)
        {
            ref var b = ref m_bodies[ib];
            b.V += impulse * b.InvMass;
            b.W += b.InvInertia.Mul(Vector3.Cross(rb, impulse));
        }
    }

    private SolverBody Body(int index) => index >= 0 ? m_bodies[index] : default;

    private static float EffectiveMass(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb, Vector3 dir)
    {
        var ca = Vector3.Cross(ra, dir);
        var cb = Vector3.Cross(rb, dir);
        float k = a.InvMass + b.InvMass + Vector3.Dot(ca, a.InvInertia.Mul(ca)) + Vector3.Dot(cb, b.InvInertia.Mul(cb));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private static bool IsZero(in Mat3 m) => m.R0 == Vector3.Zero && m.R1 == Vector3.Zero && m.R2 == Vector3.Zero;
}
