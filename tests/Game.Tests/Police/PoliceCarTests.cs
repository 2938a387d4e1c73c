/*
 * Puts a single patrol car, or a convoy of three, through placement, trailing, ramming, tyre
 * shooting, skidding and collisions on a straight road along +z. The fixture supplies suspect,
 * patrol and traffic cars; a test usually steps one frame after placing the suspect, configures
 * the patrol car on it, and then runs the host. Parked suspects have their spline controller off,
 * which keeps distances fixed, while driving ones show the lag of the chase. Waits go through
 * SecondsUntil, which gives scaled seconds or -1 on timeout.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Police;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Police;

/// <summary>The shipped patrol car chasing the shipped suspect car; raises the static bus, so runs apart.</summary>
public sealed class PoliceCarTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own host and
    /// a slowdown count of zero; Dispose then detaches the fixture from the static event.
    /// </summary>
    private readonly PoliceFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    private static string State(PoliceCar car) => car.m_animator!.GetCurrentStateName(0);

    /// <summary>
    /// The suspect is parked so that its controller does not steer it while the yaw is applied. At
    /// yaw 0 it stands at z = 300 and the patrol car must appear at z = 250; the other angles show
    /// that the offset follows the suspect's forward axis rather than world z.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-120f)]
    public void A_configured_car_stands_50_units_behind_the_suspect_on_its_forward_axis_facing_the_same_way(float yaw)
    {
        var suspect = m_f.Suspect(300f, parked: true);
        suspect.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        m_f.Host.Step();

        var patrol = m_f.Patrol(suspect);

        var expected = suspect.Transform.Position - 50f * suspect.Transform.Forward;
        Assert.True(Vector3.Distance(expected, patrol.Transform.Position) < 1e-3f, $"at {patrol.Transform.Position}, expected {expected}");
        Assert.True(Rotation.Angle(suspect.Transform.Rotation, patrol.Transform.Rotation) < 0.01f);
        // The sideways part may vary within one unit either way, while height and the 3 units
        // behind are fixed.
        Assert.InRange(patrol.HoldbackPosition.X, -1f, 1f);
        Assert.Equal(0f, patrol.HoldbackPosition.Y);
        Assert.Equal(-3f, patrol.HoldbackPosition.Z);
    }

    [Fact]
    public void Hold_back_offsets_vary_between_cars()
    {
        var suspect = m_f.Suspect(parked: true);

        // Six cars are configured on the same suspect; only one shared value for all six would
        // fail, so no particular sequence is expected.
        var sides = Enumerable.Range(0, 6).Select(_ => m_f.Patrol(suspect).HoldbackPosition.X).ToArray();

        Assert.True(sides.Distinct().Count() > 1, string.Join(", ", sides));
    }

    [Fact]
    public void It_closes_in_and_trails_the_driving_suspect_without_touching_it_or_turning()
    {
        var suspect = m_f.Suspect();
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        var rotation = patrol.Transform.Rotation;
        float start = Vector3.Distance(patrol.Transform.Position, suspect.Transform.Position);

        m_f.Host.RunFor(8f);

        // Both cars move along +z, so the z difference is the trailing distance. It should be the
        // 3 units of hold-back plus 10 units per second times damp, give or take 1; a damp of 0.5
        // would allow 7 to 9.
        float gap = suspect.Transform.Position.Z - patrol.Transform.Position.Z;
        Assert.Equal(50f, start, 2);
        // Chasing a car at constant speed, the smoothing lags about speed × smooth time behind its goal.
        Assert.InRange(gap, 3f + 10f * patrol.damp - 1f, 3f + 10f * patrol.damp + 1f);
        Assert.Equal(suspect.Transform.Position.X + patrol.HoldbackPosition.X, patrol.Transform.Position.X, 2);
        Assert.Equal(suspect.Transform.Position.Y, patrol.Transform.Position.Y, 3);
        Assert.False(suspect.IsCrashed);
        Assert.False(patrol.IsStopped);
        Assert.Equal(rotation, patrol.Transform.Rotation);
    }

    /// <summary>
    /// The hit and the stop are separate moments: contact ends the ram and crashes the suspect at
    /// once, while the car stops only about 0.1 s later.
    /// </summary>
    [Fact]
    public void Ramming_crashes_the_suspect_and_the_car_skids_to_a_stop_a_tenth_of_a_second_later()
    {
        var suspect = m_f.Suspect();
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        m_f.Host.RunFor(8f);

        patrol.StartRam();
        Assert.True(patrol.IsRamming);
        float toCrash = m_f.SecondsUntil(() => suspect.IsCrashed, 5f);
        Assert.True(toCrash > 0f, "the suspect never crashed");
        Assert.False(patrol.IsRamming);
        Assert.False(patrol.IsStopped);
        Assert.Equal(1, m_f.Slowdowns);

        float toSkid = m_f.SecondsUntil(() => patrol.IsStopped, 1f);
        Assert.InRange(toSkid, 0.1f - 0.02f, 0.1f + 0.02f);
        m_f.Host.Step();
        Assert.Equal(PoliceCar.ANIM_POLICECAR_SKID, State(patrol));

        // Compared exactly after two more seconds, so even a slow drift after the stop would fail.
        var stoppedAt = patrol.Transform.Position;
        m_f.Host.RunFor(2f);
        Assert.Equal(stoppedAt, patrol.Transform.Position);
    }

    /// <summary>
    /// Two independent pairs stand 400 units apart on the same road and share one run, so both cars
    /// get the same frames. Each starts 50 behind its suspect, which makes 50 minus the remaining
    /// distance the ground gained; if trailing gains 10, ramming must gain more than 13.
    /// </summary>
    [Fact]
    public void Ramming_is_faster_than_trailing_would_close_the_same_gap()
    {
        var trailing = m_f.Suspect(200f, parked: true);
        var rammed = m_f.Suspect(600f, parked: true);
        m_f.Host.Step();
        var trailer = m_f.Patrol(trailing);
        var rammer = m_f.Patrol(rammed);
        rammer.StartRam();

        m_f.Host.RunFor(0.5f);

        float trailed = 50f - Vector3.Distance(trailer.Transform.Position, trailing.Transform.Position);
        float rammedDistance = 50f - Vector3.Distance(rammer.Transform.Position, rammed.Transform.Position);
        Assert.True(rammedDistance > trailed * 1.3f, $"ram closed {rammedDistance}, trail {trailed}");
    }

    /// <summary>
    /// The hold-back point is only 3 behind the suspect's centre, closer than the bodies can get
    /// without touching. A moving suspect stays clear because of the chase lag, but against a
    /// standing one the lag runs out and plain trailing ends in a hit.
    /// </summary>
    [Fact]
    public void Touching_a_standing_suspect_while_trailing_crashes_it_too()
    {
        var suspect = m_f.Suspect(parked: true);
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);

        Assert.True(m_f.SecondsUntil(() => suspect.IsCrashed, 10f) > 0f, "the parked suspect was never hit");
        Assert.True(m_f.SecondsUntil(() => patrol.IsStopped, 1f) > 0f);
        // Stopped where it touched: the bodies meet, the hold-back point (3 behind) is never reached.
        Assert.True(suspect.Transform.Position.Z - patrol.Transform.Position.Z > 3.5f);
    }

    [Fact]
    public void Shooting_the_tyres_plays_while_it_keeps_trailing_then_it_skids_to_a_stop()
    {
        var suspect = m_f.Suspect();
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        m_f.Host.RunFor(6f);

        patrol.ShootTires();
        m_f.Host.Step();
        Assert.Equal(PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, State(patrol));
        float z = patrol.Transform.Position.Z;
        m_f.Host.RunFor(0.5f);
        // At about 10 units per second the suspect covers some 5 units in this half second, so
        // gaining over 3 shows that the patrol car is still following and not coasting to a halt.
        Assert.True(patrol.Transform.Position.Z > z + 3f, "it kept up with the suspect while shooting");
        Assert.False(patrol.IsStopped);

        // This wait starts after the half second already run, which is why 0.5 is added back
        // before comparing with the animation's length.
        float toSkid = m_f.SecondsUntil(() => patrol.IsStopped, 3f);
        Assert.True(toSkid > 0f, "no skid after the shooting");
        Assert.InRange(0.5f + toSkid, 1.2f, 1.5f); // the shooting animation lasts 1.3 s
        m_f.Host.Step();
        Assert.Equal(PoliceCar.ANIM_POLICECAR_SKID, State(patrol));
    }

    /// <summary>
    /// Normalised time grows as the state plays and would fall back to near zero on a restart. The
    /// check that t is above 0.3 makes the later comparison meaningful.
    /// </summary>
    [Fact]
    public void A_second_skid_call_does_not_restart_the_skid()
    {
        var suspect = m_f.Suspect(parked: true);
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        patrol.SkidToStop();
        m_f.Host.RunFor(0.5f);
        float t = patrol.m_animator!.GetCurrentStateNormalisedTime(0);

        patrol.SkidToStop();
        m_f.Host.Step();

        Assert.True(t > 0.3f);
        Assert.True(patrol.m_animator.GetCurrentStateNormalisedTime(0) > t, "the skid started over");
    }

    /// <summary>
    /// The patrol car starts at z = 250, the traffic car stands at 270 and the suspect at 300, so
    /// traffic is met first. Being knocked shows as the spline controller switched off and the body
    /// no longer kinematic.
    /// </summary>
    [Fact]
    public void A_moving_patrol_car_knocks_traffic_off_the_road_but_a_stopped_one_does_not()
    {
        var suspect = m_f.Suspect(300f, parked: true);
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        var inTheWay = m_f.Traffic(270f);
        m_f.Host.Step();

        Assert.True(m_f.SecondsUntil(() => !inTheWay.m_splineController!.Enabled, 5f) > 0f, "the traffic car was never knocked");
        Assert.False(inTheWay.m_rigidbody!.IsKinematic);
        Assert.False(suspect.IsCrashed);
        m_f.Host.RunFor(0.3f);
        Assert.True(inTheWay.Transform.Position.Y > 0.5f, "thrown up");

        // The patrol car drives on into the parked suspect, which is what brings it to the stop
        // needed for the second half.
        Assert.True(m_f.SecondsUntil(() => patrol.IsStopped, 10f) > 0f);
        // Overlapping the patrol car's tail, clear of the suspect ahead of it.
        var later = m_f.Traffic(patrol.Transform.Position.Z - 3f, lateral: patrol.Transform.Position.X);
        m_f.Host.RunFor(0.5f);
        Assert.True(later.m_splineController!.Enabled, "a stopped patrol car knocked traffic");
    }

    /// <summary>
    /// No patrol car takes part. The car 0.6 off the centre line is in the suspect's path; the one
    /// 6 aside, 1.8 wide, reaches no nearer than 5.1 and must stay on its spline. Knocking traffic
    /// must not count as a crash of the suspect.
    /// </summary>
    [Fact]
    public void The_suspect_knocks_traffic_it_drives_into_off_the_road_away_from_the_touch()
    {
        var suspect = m_f.Suspect(100f);
        var inTheWay = m_f.Traffic(130f, lateral: 0.6f);
        var beside = m_f.Traffic(130f, lateral: 6f);
        m_f.Host.Step();

        Assert.True(m_f.SecondsUntil(() => !inTheWay.m_splineController!.Enabled, 10f) > 0f, "the suspect drove through the traffic car");
        Assert.False(inTheWay.m_rigidbody!.IsKinematic);
        m_f.Host.RunFor(0.3f);
        Assert.True(inTheWay.Transform.Position.Y > 0.5f, "thrown up");
        Assert.True(inTheWay.Transform.Position.Z > 130f, "pushed on along the suspect's way");
        Assert.True(beside.m_splineController!.Enabled, "a car in another lane was knocked");
        Assert.False(suspect.IsCrashed);
    }

    [Fact]
    public void Without_a_live_suspect_it_stands_still()
    {
        var suspect = m_f.Suspect(parked: true);
        m_f.Host.Step();
        var patrol = m_f.Patrol(suspect);
        SceneObject.Destroy(suspect.SceneObject);
        m_f.Host.Step(); // a destroy takes effect at the end of the frame
        // Read only after the frame that completes the destroy, since the car may still move
        // during that frame.
        var at = patrol.Transform.Position;

        m_f.Host.RunFor(1f);

        Assert.Equal(at, patrol.Transform.Position);
    }

    /// <summary>
    /// Both ways of ending a chase are run: ramming, where contact crashes the suspect, and
    /// shooting, where the flip is scheduled separately.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_convoy_stops_short_of_the_crashed_suspect_and_of_each_other_instead_of_driving_into_them(bool ram)
    {
        var suspect = m_f.Suspect();
        m_f.Host.Step();
        var convoy = new List<PoliceCar>();
        for (int i = 0; i < 3; i++)
        {
            var patrol = PoliceCarTemplate.Template.Instantiate<PoliceCar>()!;
            // All three cars are given the same list, and each is added after its own Config, so
            // list order is the order of arrival. The 1.5 s between them spaces them out.
            patrol.m_convoy = convoy;
            patrol.Config(suspect);
            convoy.Add(patrol);
            m_f.Host.RunFor(1.5f);
        }
        m_f.Host.RunFor(6f);

        for (int i = 0; i < convoy.Count; i++)
        {
            var patrol = convoy[i];
            // Orders go out at 0, 0.1 and 0.2 s, so the cars react one after another and those
            // behind must cope with one that has already begun to stop.
            Halvern.Invoke(ram ? patrol.StartRam : patrol.ShootTires, i * 0.1f);
        }
        if (!ram)
        {
            Halvern.Invoke(suspect.FlipCar, 0.75f);
        }
        m_f.Host.RunFor(5f);

        Assert.True(suspect.IsCrashed);
        Assert.All(convoy, p => Assert.True(p.IsStopped));
        // The suspect is put at index 0, which the distance limit below relies on. Patrol cars are
        // measured at their Body child, not at their root.
        var bodies = convoy.Select(p => p.Transform.Find("Body")!.Position).Prepend(suspect.Transform.Position).ToList();
        for (int a = 0; a < bodies.Count; a++)
        {
            // Starting at a + 1 checks each pair once: four bodies make six pairs.
            for (int b = a + 1; b < bodies.Count; b++)
            {
                // Height is ignored, so a car lying above another does not pass as being apart
                // from it.
                float apart = Vector2.Distance(new Vector2(bodies[a].X, bodies[a].Z), new Vector2(bodies[b].X, bodies[b].Z));
                // Patrol cars queue a car's length and more apart; the first may end bumper to bumper with the suspect
                // it touched (both are about 4.5 long), not inside it.
                float least = a == 0 ? 4f : PoliceCarTemplate.LENGTH;
                Assert.True(apart >= least, $"cars {a} and {b} ended {apart:0.00} apart");
            }
        }
    }
}
