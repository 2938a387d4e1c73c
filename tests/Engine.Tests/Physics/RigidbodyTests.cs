/*
 * Runs rigid bodies through short simulations and checks where they end up, how fast they move and
 * whether they sleep. Each test creates a PhysicsFixture, builds its scene, advances it in fixed
 * steps and then reads transforms and bodies. The expected numbers assume a step of 0.02 s, so 50
 * steps are one second; a different step length would invalidate the speeds and distances written
 * here. Resting poses are checked as ranges, because contacts settle with a little overlap or gap.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_thrown_box_tumbles_lands_and_comes_to_rest_on_the_ground()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("Crate", new Vector3(0f, 2f, 0f), body: true, record: false);
        var body = box.GetComponent<Rigidbody>()!;
        body.AddForce(new Vector3(4f, 3f, 1f), ForceMode.Impulse);
        body.AddTorque(new Vector3(2f, 0.5f, -3f), ForceMode.Impulse);

        // Ten steps are only 0.2 s, so the spin is read before the box lands.
        f.Steps(10);
        Assert.True(body.AngularVelocity.Length() > 1f, "the box should spin in the air");

        // Heights are kept for each step because a box that sank and was pushed out again would
        // look fine in its final pose.
        var heights = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            f.Step();
            heights.Add(box.Transform.Position.Y);
        }
        // It moved sideways, and every corner is on or just above the ground.
        Assert.True(box.Transform.Position.X > 1f);
        // Measured over the corners, since the tumble may leave any face down.
        float lowest = LowestCorner(box.Transform);
        Assert.InRange(lowest, -0.02f, 0.01f);
        // At rest: a face down (centre half a metre up), still, asleep, and no longer moving at all.
        Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
        Assert.True(body.Velocity.Length() < 0.05f, body.Velocity.ToString());
        Assert.True(body.AngularVelocity.Length() < 0.05f, body.AngularVelocity.ToString());
        Assert.True(body.IsSleeping);
        var settled = box.Transform.Position;
        f.Steps(50);
        // Exact equality is intended: a sleeping body must not creep even slightly.
        Assert.Equal(settled, box.Transform.Position);
        // Never sank into the ground on the way.
        Assert.True(heights.Min() > 0.2f, $"lowest centre {heights.Min()}");
    }

    [Fact]
    public void A_stack_of_two_boxes_rests_without_sinking_or_sliding()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var lower = f.Box("Lower", new Vector3(0f, 0.5f, 0f), body: true, record: false);
        // Starts 0.02 above the lower box's top at y = 1 and 0.1 off centre, so the stack has to
        // settle and hold an uneven load without the offset growing.
        var upper = f.Box("Upper", new Vector3(0.1f, 1.52f, 0f), body: true, record: false);
        f.Steps(200);
        Assert.InRange(lower.Transform.Position.Y, 0.48f, 0.51f);
        Assert.InRange(upper.Transform.Position.Y, 1.46f, 1.51f);
        Assert.InRange(upper.Transform.Position.X, 0.05f, 0.15f);
        Assert.True(Rotation.Angle(upper.Transform.Rotation, Quaternion.Identity) < 1f);
        Assert.True(lower.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
        Assert.True(upper.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Many_boxes_at_once_all_rest_on_the_ground_past_the_solvers_first_capacity()
    {
        // 30 boxes with four corners each on the ground: more contact points in one step than the solver starts with.
        var f = new PhysicsFixture();
        f.Ground();
        // Centres 1.5 apart leave gaps of 0.5 between unit boxes, so each one touches only the
        // ground. The last centre is at x = 43.5, still on the slab, which ends at 50; many more
        // boxes would fall off the edge.
        var boxes = Enumerable.Range(0, 30).Select(i => f.Box($"Box{i}", new Vector3(i * 1.5f, 0.6f, 0f), body: true, record: false)).ToList();
        f.Steps(200);
        foreach (var box in boxes)
        {
            Assert.InRange(box.Transform.Position.Y, 0.48f, 0.51f);
            Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, box.Name);
        }
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_a_dynamic_box_and_is_not_pushed_back()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // Its front face starts at x = -1.5, one metre behind the crate's rear face. The 3 m width
        // in z keeps the push square.
        var pusher = f.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 3f), record: false);
        var kin = pusher.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var crate = f.Box("Crate", new Vector3(0f, 0.5f, 0f), body: true, record: false);
        f.Steps(30);
        // The crate is asleep before the push, so the contact also has to wake it.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping);

        for (int i = 0; i < 100; i++)
        {
            // 2 m/s for 0.02 s is 0.04 m a step. Each target starts from the position actually
            // reached, so any shortfall would add up and show in the final x.
            kin.MovePosition(pusher.Transform.Position + new Vector3(2f * 0.02f, 0f, 0f));
            f.Step();
        }
        // The pusher went 4 m at 2 m/s, exactly where it was told; the crate stays ahead of it.
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        Assert.Equal(2f, kin.Velocity.X, 2);
        // Two half widths make 1.0 when the faces touch; the range allows 0.05 of overlap or 0.1
        // of lead.
        float gap = crate.Transform.Position.X - pusher.Transform.Position.X;
        Assert.InRange(gap, 0.95f, 1.1f);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_kinematic_body_moved_through_its_transform_derives_its_velocity_and_reports_the_hit()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var patrol = f.Box("Patrol", new Vector3(0f, 0.5f, -3f));
        var kin = patrol.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var car = f.Box("Car", new Vector3(0f, 0.5f, 0f), body: true);
        f.Steps(5);
        // Throws away the contacts logged while the car settled on the ground.
        f.Take();
        var log = new List<string>();
        // Stops at the first contact so that the velocity and the recorded collision are those of
        // the hit. The faces start 2 m apart and close by 0.06 m a step, about 34 steps; the cap
        // of 60 ends the loop if no hit comes.
        for (int i = 0; i < 60 && !log.Contains("Patrol.CollisionEnter(Car)"); i++)
        {
            patrol.Transform.Position += new Vector3(0f, 0f, 3f * 0.02f);
            f.Step();
            log.AddRange(f.Take());
        }
        Assert.Contains("Car.CollisionEnter(Patrol)", log);
        // No velocity was ever set: 0.06 m in 0.02 s gives 3 m/s.
        Assert.Equal(3f, kin.Velocity.Z, 3);
        var hit = patrol.GetComponent<ContactRecorder>()!.LastCollision!;
        // In the patrol's own report the normal points back towards it, away from the car ahead on
        // +z.
        Assert.Equal(-1f, hit.GetContact(0).Normal.Z, 3);
        f.Steps(10);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
    }

    [Fact]
    public void Force_modes_change_velocity_by_the_expected_amounts()
    {
        var f = new PhysicsFixture();
        var obj = new SceneObject("Probe");
        var body = obj.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 2f;
            b.UseGravity = false;
        });
        // Impulse and VelocityChange act at once, so the velocity is read with no step between.
        // The impulse is divided by the mass, 4 / 2 = 2; the velocity change ignores it.
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 5);
        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Y, 5);

        body.AddForce(new Vector3(0f, 0f, 10f));                       // 10 N on 2 kg for one step: 0.1 m/s
        body.AddForce(new Vector3(0f, 0f, 5f), ForceMode.Acceleration); // 5 m/s² for one step: 0.1 m/s
        f.Step();
        Assert.Equal(0.2f, body.Velocity.Z, 4);
        // The second step adds nothing, which shows that continuous forces last for one step and
        // are then cleared.
        f.Step();
        Assert.Equal(0.2f, body.Velocity.Z, 4);
        // The z travel of 0.2 × 0.02 × 2 = 0.008 holds only if velocity is updated before
        // position; moving first would give 0.004, outside the tolerance.
        Assert.Equal(new Vector3(2f, 3f, 0.2f) * 0.02f * 2f, obj.Transform.Position - Vector3.Zero, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Gravity_drag_and_frozen_rotation_shape_free_flight()
    {
        var f = new PhysicsFixture();
        Engine.Physics.Gravity = new Vector3(0f, -10f, 0f);
        var obj = new SceneObject("Faller");
        var body = obj.AddComponent<Rigidbody>(b => b.FreezeRotation = true);
        body.AddTorque(new Vector3(0f, 5f, 0f), ForceMode.Impulse);
        f.Steps(50);
        // 50 steps of 0.02 s at 10 m/s² add up to 10 m/s.
        Assert.Equal(-10f, body.Velocity.Y, 3);
        Assert.Equal(Quaternion.Identity, obj.Transform.Rotation);

        body.UseGravity = false;
        body.Drag = 1f;
        body.Velocity = new Vector3(1f, 0f, 0f);
        f.Step();
        // Drag divides the velocity by 1 + drag × step. Multiplying by 1 - 0.02 would give 0.98
        // instead of 0.9804, which four decimals tell apart.
        Assert.Equal(1f / 1.02f, body.Velocity.X, 4);
    }

    [Fact]
    public void Setting_the_transform_of_a_sleeping_body_teleports_and_wakes_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box("Crate", new Vector3(0f, 0.5f, 0f), body: true, record: false);
        var body = crate.GetComponent<Rigidbody>()!;
        f.Steps(40);
        Assert.True(body.IsSleeping);
        crate.Transform.Position = new Vector3(3f, 4f, 0f);
        f.Step();
        Assert.False(body.IsSleeping);
        Assert.Equal(3f, crate.Transform.Position.X, 4);
        // Being below the new height after one step shows that gravity already acts on the woken
        // body.
        Assert.True(crate.Transform.Position.Y < 4f);
    }

    [Fact]
    public void A_sleeping_box_wakes_when_a_falling_box_lands_on_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var lower = f.Box("Lower", new Vector3(0f, 0.5f, 0f), body: true, record: false);
        f.Steps(40);
        var lowerBody = lower.GetComponent<Rigidbody>()!;
        Assert.True(lowerBody.IsSleeping);
        // Added only once the lower box sleeps, so the landing is what has to wake it.
        f.Box("Upper", new Vector3(0f, 3f, 0f), body: true, record: false);
        bool woke = false;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // Accumulated over the loop, since the lower box may fall asleep again before the end.
            woke |= !lowerBody.IsSleeping;
        }
        Assert.True(woke);
    }

    [Fact]
    public void A_capsule_lying_on_the_ground_rests_level()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var figure = new SceneObject("Figure");
        figure.Transform.Position = new Vector3(0f, 1f, 0f);
        figure.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Direction = CapsuleDirection.X; });
        var body = figure.AddComponent<Rigidbody>();
        f.Steps(150);
        // Lying on its side the capsule rests one radius, 0.3, above the ground.
        Assert.InRange(figure.Transform.Position.Y, 0.28f, 0.31f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(Rotation.Angle(figure.Transform.Rotation, Quaternion.Identity) < 2f);
    }

    [Fact]
    public void A_bouncy_sphere_bounces_and_a_dull_one_does_not()
    {
        float Peak(float bounciness)
        {
            // A new world for each run keeps the two balls apart.
            var f = new PhysicsFixture();
            f.Ground().Bounciness = bounciness;
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 3f, 0f);
            ball.AddComponent<SphereCollider>(c => c.Bounciness = bounciness);
            ball.AddComponent<Rigidbody>();
            bool landed = false;
            float peak = 0f;
            for (int i = 0; i < 150; i++)
            {
                f.Step();
                float y = ball.Transform.Position.Y;
                // The peak counts only from the landing on; otherwise the starting height of 3
                // would always win.
                landed |= y < 0.6f;
                if (landed)
                {
                    peak = MathF.Max(peak, y);
                }
            }
            Assert.True(landed);
            Assert.True(ball.Transform.Position.Y > 0.45f, "the ball must not sink into the ground");
            return peak;
        }
        // The centre falls about 2.5 m. Keeping 0.8 of the speed returns 0.64 of that height, so
        // the ideal peak is 0.5 + 1.6 = 2.1, and the range leaves room for step error.
        Assert.InRange(Peak(0.8f), 1.5f, 2.6f);
        Assert.InRange(Peak(0f), 0.49f, 0.56f);
    }

    /// <summary>
    /// Fits only a box of size one, as the half extents are fixed at 0.5. Scale and rotation come
    /// in through TransformPoint.
    /// </summary>
    private static float LowestCorner(Transform t)
    {
        float lowest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the signs of x, y and z; i = 5 gives (0.5, -0.5, 0.5).
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            lowest = MathF.Min(lowest, t.TransformPoint(corner).Y);
        }
        return lowest;
    }
}

/// <summary>
/// The tolerance limits the distance between the two points, not the difference per component. A
/// vector containing NaN equals nothing, because the comparison with NaN is false.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
