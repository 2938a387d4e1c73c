using System.Numerics;

namespace Searchlight.Engine;

/// <summary>One point where two colliders touch, seen from one of them.</summary>
/// <param name="Point">World position, midway between the two surfaces.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one.</param>
/// <param name="Separation">Distance between the surfaces along the normal; negative while they overlap.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ThisCollider, Collider OtherCollider);

/// <summary>
/// A touch between two solid colliders, as handed to one side's collision callbacks. Everything is seen from
/// the receiving side: <see cref="Collider"/> is the other collider, normals point towards the receiver.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] m_contacts;

    internal Collision(Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        Collider = other;
        m_contacts = contacts;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The contact points of this step; empty for an exit.</summary>
    public IReadOnlyList<ContactPoint> Contacts => m_contacts;

    public int ContactCount => m_contacts.Length;

    public ContactPoint GetContact(int index) => m_contacts[index];

    /// <summary>The other body's velocity minus the receiver's, at the first contact, before this step resolved the touch.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Total impulse this step's resolution applied to the receiver (zero for triggers' partners and exits).</summary>
    public Vector3 Impulse { get; }
}
