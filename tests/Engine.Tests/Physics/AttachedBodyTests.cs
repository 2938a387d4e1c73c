/*
 * Checks that a collider belongs to the nearest rigid body on its own object or above it, and that
 * this follows changes to the hierarchy. One test reads AttachedRigidbody after each change; the
 * other lets physics steps show that the collider really moves with its new body.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

/// <summary>The body a collider moves with follows every change of the hierarchy and its components.</summary>
public class AttachedBodyTests
{
    [Fact]
    public void The_attached_body_follows_reparenting_added_and_destroyed_bodies()
    {
        var f = new PhysicsFixture();
        var car = new SceneObject("Car");
        var carBody = car.AddComponent<Rigidbody>();
        var truck = new SceneObject("Truck");
        var wheel = new SceneObject("Wheel", car.Transform);
        var collider = wheel.AddComponent<BoxCollider>();
        f.Step();
        Assert.Same(carBody, collider.AttachedRigidbody);

        wheel.Transform.SetParent(truck.Transform);
        // No step lies between the change of parent and this read, so the answer must be current
        // at once.
        Assert.Null(collider.AttachedRigidbody);

        var truckBody = truck.AddComponent<Rigidbody>();
        Assert.Same(truckBody, collider.AttachedRigidbody);

        // A body on the collider's own object wins over the one on its parent.
        var own = wheel.AddComponent<Rigidbody>();
        Assert.Same(own, collider.AttachedRigidbody);

        SceneObject.Destroy(own);
        // The destroy is deferred, so a step is needed before the collider falls back to the
        // truck's body.
        f.Step();
        Assert.Same(truckBody, collider.AttachedRigidbody);

        wheel.Transform.SetParent(null);
        Assert.Null(collider.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_under_a_new_body_is_carried_by_it_in_the_next_step()
    {
        var f = new PhysicsFixture();
        var box = f.Box("Box", new Vector3(0f, 5f, 0f), record: false);
        var holder = new SceneObject("Holder");
        holder.Transform.Position = new Vector3(0f, 5f, 0f);
        f.Steps(5);
        // Without a body the box must hang still; this makes the later fall the work of the
        // holder's body.
        Assert.Equal(5f, box.Transform.Position.Y, 4);

        box.Transform.SetParent(holder.Transform);
        holder.AddComponent<Rigidbody>();
        f.Steps(20);

        Assert.True(box.Transform.Position.Y < 4.5f, $"the box should fall with its new body, at {box.Transform.Position.Y}");
    }
}
