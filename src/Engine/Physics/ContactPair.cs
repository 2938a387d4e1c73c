using System.Numerics;

namespace Searchlight.Engine;

/// <summary>Two colliders that touched in a recent step, kept from step to step for enter, stay and exit and for warm starting.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b, bool isTrigger)
    {
        A = a;
        B = b;
        IsTrigger = isTrigger;
    }

    /// <summary>The collider with the lower id.</summary>
    public Collider A { get; }
    public Collider B { get; }
    public bool IsTrigger { get; }

    public readonly Manifold Manifold = new();

    /// <summary>Accumulated impulses of each point: along the normal and the two tangents.</summary>
    public readonly float[] NormalImpulse = new float[Manifold.Capacity];
    public readonly float[] TangentImpulse1 = new float[Manifold.Capacity];
    public readonly float[] TangentImpulse2 = new float[Manifold.Capacity];

    /// <summary>Last step in which the two overlapped.</summary>
    public long TouchStep;

    /// <summary>True in the step the touch began.</summary>
    public bool IsNew = true;

    /// <summary>Velocity of B minus velocity of A before this step's resolution.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Total impulse this step applied to B (A received its opposite).</summary>
    public Vector3 ImpulseOnB;

    public (long, long) Key => (A.Id, B.Id);

    /// <summary>Takes a fresh manifold; impulses of points that are close to last step's points carry over.</summary>
    public void Update(Manifold fresh)
    {
        Span<float> n = stackalloc float[Manifold.Capacity];
        Span<float> t1 = stackalloc float[Manifold.Capacity];
        Span<float> t2 = stackalloc float[Manifold.Capacity];
        bool sameNormal = Vector3.Dot(fresh.Normal, Manifold.Normal) > 0.95f;
        for (int i = 0; i < fresh.Count; i++)
        {
            n[i] = t1[i] = t2[i] = 0f;
            if (!sameNormal)
            {
                continue;
            }
            float best = 0.02f * 0.02f;
            for (int j = 0; j < Manifold.Count; j++)
            {
                float d = Vector3.DistanceSquared(fresh.Points[i], Manifold.Points[j]);
                if (d < best)
                {
                    best = d;
                    n[i] = NormalImpulse[j];
                    t1[i] = TangentImpulse1[j];
                    t2[i] = TangentImpulse2[j];
                }
            }
        }
        Manifold.Normal = fresh.Normal;
        Manifold.Penetration = fresh.Penetration;
        Manifold.Count = fresh.Count;
        for (int i = 0; i < fresh.Count; i++)
        {
            Manifold.Points[i] = fresh.Points[i];
            Manifold.Depths[i] = fresh.Depths[i];
            NormalImpulse[i] = n[i];
            TangentImpulse1[i] = t1[i];
            TangentImpulse2[i] = t2[i];
        }
    }
}
