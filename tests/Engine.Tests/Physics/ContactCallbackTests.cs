/*
 * Checks which contact callbacks a physics step raises, on which objects and in what order.
 * PhysicsFixture makes the boxes and, unless record is false, a recorder that logs lines such as
 * "Zone.TriggerEnter(Car)"; Take hands over what was logged since the last Take. Tests move,
 * switch or destroy objects, step, and mostly compare the complete log, so a surplus callback
 * fails too. The order follows the order of creation, so changing the order in which a test makes
 * its objects changes what it must expect.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Physics;

public class ContactCallbackTests
{
    [Fact]
    public void Trigger_overlap_raises_enter_and_stay_each_step_then_exit_on_both_objects()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var car = f.Box("Car", new Vector3(5f, 0f, 0f));

        f.Step();
        Assert.Empty(f.Take());

        // The zone spans -1 to 1 on each axis, so a car centred at 0.5 overlaps it, while at 5 it
        // is well clear.
        car.Transform.Position = new Vector3(0.5f, 0f, 0f);
        f.Step();
        // The first step of an overlap raises both enter and stay. The zone was made first and
        // hears first in each phase.
        Assert.Equal(new[]
        {
            "Zone.TriggerEnter(Car)", "Car.TriggerEnter(Zone)",
            "Zone.TriggerStay(Car)", "Car.TriggerStay(Zone)",
        }, f.Take());

        f.Step();
        Assert.Equal(new[] { "Zone.TriggerStay(Car)", "Car.TriggerStay(Zone)" }, f.Take());

        car.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Step();
        // The step that ends the overlap raises exit without a last stay, and the empty log after
        // the next step shows that exit comes once.
        Assert.Equal(new[] { "Zone.TriggerExit(Car)", "Car.TriggerExit(Zone)" }, f.Take());
        f.Step();
        Assert.Empty(f.Take());
        _ = zone;
    }

    [Fact]
    public void Within_a_step_enters_come_before_stays_and_exits_come_last_in_creation_order_of_the_pairs()
    {
        var f = new PhysicsFixture();
        // The zone covers x from -5 to 5, so A at -3 and C at 3 start inside and B at 20 starts
        // outside.
        f.Box("Zone", Vector3.Zero, new Vector3(10f, 2f, 2f), trigger: true, record: false);
        var a = f.Box("A", new Vector3(-3f, 0f, 0f));
        var b = f.Box("B", new Vector3(20f, 0f, 0f));
        var c = f.Box("C", new Vector3(3f, 0f, 0f));
        f.Step();
        // Throws away the enters and stays of A and C, so the next log holds one step alone.
        f.Take();

        // In one step: A leaves, B arrives, C stays.
        a.Transform.Position = new Vector3(-20f, 0f, 0f);
        b.Transform.Position = Vector3.Zero;
        f.Step();
        // The phases go over all pairs in turn: B's enter and stay are in separate phases, and A's
        // exit comes last although A was made before B and C.
        Assert.Equal(new[]
        {
            "B.TriggerEnter(Zone)",
            "B.TriggerStay(Zone)", "C.TriggerStay(Zone)",
            "A.TriggerExit(Zone)",
        }, f.Take());
        _ = c;
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void Switching_off_or_destroying_a_collider_ends_its_contacts_for_the_partner_only(string how)
    {
        var f = new PhysicsFixture();
        f.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var car = f.Box("Car", Vector3.Zero);
        f.Step();
        f.Take();

        switch (how)
        {
            case "disable collider":
                car.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "deactivate object":
                car.SetActive(false);
                break;
            default:
                // The object lives to the end of this frame, so this step still sees it.
                SceneObject.Destroy(car);
                f.Step();
                Assert.Equal(new[] { "Zone.TriggerStay(Car)", "Car.TriggerStay(Zone)" }, f.Take());
                break;
        }
        f.Step();
        var log = f.Take();
        // The car's recorder still runs when only its collider is off; otherwise it is silent.
        var expected = how == "disable collider"
            ? new[] { "Zone.TriggerExit(Car)", "Car.TriggerExit(Zone)" }
            : new[] { "Zone.TriggerExit(Car)" };
        Assert.Equal(expected, log);
        // A further step stays silent, so the exit is not raised again for a collider that is
        // gone.
        f.Step();
        Assert.Empty(f.Take());
    }

    [Fact]
    public void A_disabled_listener_hears_nothing_while_its_neighbour_on_the_same_object_does()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, record: false);
        var quiet = new List<string>();
        // This recorder writes to a list of its own, so its silence can be checked apart from the
        // fixture's log.
        var off = zone.AddComponent<ContactRecorder>(r => r.Log = quiet);
        off.Enabled = false;
        // A second recorder on the same object, still enabled, shows that the zone itself does
        // receive the callbacks.
        f.Record(zone);
        f.Box("Car", Vector3.Zero, record: false);
        f.Step();
        Assert.Equal(new[] { "Zone.TriggerEnter(Car)", "Zone.TriggerStay(Car)" }, f.Take());
        Assert.Empty(quiet);
    }

    [Fact]
    public void A_landing_body_reports_collision_enter_with_contacts_whose_normals_point_at_the_receiver()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        f.Record(ground.SceneObject);
        var box = f.Box("Box", new Vector3(0f, 0.7f, 0f), body: true);
        box.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -3f, 0f);

        var log = new List<string>();
        // Take empties the fixture's log, so the entries are gathered here across steps. The loop
        // stops at the landing step, or after 20 steps if the box never lands.
        for (int i = 0; i < 20 && !log.Contains("Box.CollisionEnter(Ground)"); i++)
        {
            f.Step();
            log.AddRange(f.Take());
        }
        // The loop ended with the landing step, so everything from this entry on belongs to that
        // step and can be compared exactly.
        int enter = log.IndexOf("Ground.CollisionEnter(Box)");
        Assert.True(enter >= 0, string.Join(", ", log));
        // The ground was made first, so its side of the pair hears first.
        Assert.Equal(new[] { "Ground.CollisionEnter(Box)", "Box.CollisionEnter(Ground)", "Ground.CollisionStay(Box)", "Box.CollisionStay(Ground)" },
            log.Skip(enter).ToArray());

        var hit = box.GetComponent<ContactRecorder>()!.LastCollision!;
        Assert.Same(ground, hit.Collider);
        // The ground has a collider but no body, so the box sees null here; the ground in turn
        // sees the box's body.
        Assert.Null(hit.Rigidbody);
        Assert.InRange(hit.ContactCount, 4, 8);
        foreach (var c in hit.Contacts)
        {
            // For the box the normal points up, from the ground towards the receiver. The points
            // lie at about 0.5 to either side in x, under the edges of the box, at the height of
            // the ground's surface.
            Assert.Equal(1f, c.Normal.Y, 3);
            Assert.InRange(c.Point.Y, -0.05f, 0.05f);
            Assert.InRange(MathF.Abs(c.Point.X), 0.45f, 0.55f);
        }
        // Falling at 3 m/s or more onto still ground: the ground rises towards the box.
        Assert.True(hit.RelativeVelocity.Y > 2.9f, hit.RelativeVelocity.ToString());
        var seenByGround = ground.SceneObject.GetComponent<ContactRecorder>()!.LastCollision!;
        // The same contact is turned round for the other side: the normal points down, at the
        // ground.
        Assert.Equal(-1f, seenByGround.GetContact(0).Normal.Y, 3);
        Assert.Same(box.GetComponent<Rigidbody>(), seenByGround.Rigidbody);
    }

    [Fact]
    public void Static_solid_colliders_never_report_touching_each_other_but_a_kinematic_body_does()
    {
        var f = new PhysicsFixture();
        f.Box("Wall", Vector3.Zero);
        // The boxes overlap by half their width, so the silence comes from neither having a body,
        // not from a gap.
        var other = f.Box("Crate", new Vector3(0.5f, 0f, 0f));
        f.Steps(2);
        Assert.Empty(f.Take());

        // A kinematic body on one of the two is enough for the pair to be reported from the next
        // step on.
        other.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        f.Step();
        Assert.Equal(new[]
        {
            "Wall.CollisionEnter(Crate)", "Crate.CollisionEnter(Wall)",
            "Wall.CollisionStay(Crate)", "Crate.CollisionStay(Wall)",
        }, f.Take());
    }

    [Fact]
    public void Ignored_layer_pairs_report_nothing_and_do_not_push()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        f.World.Physics.Layers.SetLayerName(8, "Ghost");
        int ghost = LayerMask.NameToLayer("Ghost");
        Assert.Equal(8, ghost);
        // The pair is set as (ghost, default) and read back further down as (default, ghost), so
        // the setting must hold in both directions.
        Engine.Physics.IgnoreLayerCollision(ghost, LayerTable.DefaultLayer);
        var box = f.Box("Box", new Vector3(0f, 0.5f, 0f), body: true);
        // The layer is changed before the first step, as the box already rests on the ground at
        // 0.5 and would otherwise report a contact.
        box.Layer = ghost;
        f.Steps(40);
        Assert.Empty(f.Take());
        Assert.True(box.Transform.Position.Y < -1f, "the box should fall through ground it ignores");
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(LayerTable.DefaultLayer, ghost));
        _ = ground;
    }

    [Fact]
    public void Callbacks_reach_the_rigid_body_object_of_a_child_collider()
    {
        var f = new PhysicsFixture();
        f.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, record: false);
        var car = new SceneObject("Car");
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        // Without gravity the car stays inside the zone.
        car.AddComponent<Rigidbody>(b => b.UseGravity = false);
        f.Record(car);
        // The collider sits on the child and the recorder on the car, so the entries must carry
        // the car's name.
        var body = new SceneObject("Body", car.Transform);
        body.AddComponent<BoxCollider>();
        f.Step();
        Assert.Equal(new[] { "Car.TriggerEnter(Zone)", "Car.TriggerStay(Zone)" }, f.Take());
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_others_still_run()
    {
        var f = new PhysicsFixture();
        var zone = f.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true, record: false);
        // The thrower is added before the recorder, so an exception that escaped could keep the
        // recorder from hearing the enter.
        zone.AddComponent<Thrower>();
        f.Record(zone);
        f.Box("Car", Vector3.Zero, record: false);
        f.Step();
        Assert.Equal(new[] { "Zone.TriggerEnter(Car)", "Zone.TriggerStay(Car)" }, f.Take());
        Assert.True(f.World.Log.ErrorCount >= 1);
    }

    /// <summary>
    /// Throws on enter alone, so the stay in the same step runs undisturbed.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
