/*
 * Plays one stage headless with the pilot at the pointer, then checks the recording from several
 * angles. The LivingCityRun constructor does the work: it steps the host, measures the world after
 * each step and stores plain records keyed by frame number. LivingCityTests takes that run as a
 * class fixture, so its facts share one recording and only read it; none steps the world.
 * SteeringJoystickTests stands apart with a host of its own, because it must press, drag and
 * release at chosen moments.
 */
using System.Numerics;
using HVGameplay;
using HVUserInterface;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// One stage of the first level played by the pilot through the pointer, headless, with what the living city did
/// written down frame by frame: the flocks and the helicopter, the crowds and the wreck, the cordon, the patrol cars'
/// heading lines and the steering joystick.
/// </summary>
public sealed class LivingCityRun : IDisposable
{
    /// <summary>
    /// Distances here are horizontal, in metres. HelicopterDistance is taken to the flock's own
    /// transform, not to the mean of its birds, and both helicopter distances are infinity while
    /// there is no helicopter, so comparisons such as "nearer than 30" are then false.
    /// </summary>
    public sealed record FlockFrame(int Frame, bool Scattered, float HelicopterDistance, float Spread, float MeanHeight, float PerchDistance, float HelicopterToPerch);

    /// <summary>
    /// WreckDistance is the mean over the people of the crowd and stays infinity until a wreck has
    /// been seen, so the first finite value marks the crash.
    /// </summary>
    public sealed record CrowdFrame(int Frame, bool Running, float WreckDistance);

    /// <summary>
    /// These are full three-dimensional distances, so the small lift of the line off the road
    /// counts in StartToCar and EndToTarget.
    /// </summary>
    public sealed record LineFrame(int Frame, bool Shown, float StartToCar, float EndToTarget, float CarToTarget);

    /// <summary>
    /// BaseToCentre is the distance on the screen from the middle of the joystick's ring to the
    /// stored press point; it is near zero when the ring sits where the finger is taken to have
    /// pressed.
    /// </summary>
    public sealed record StickFrame(int Frame, bool Showing, bool LightTakesInput, bool Held, float BaseToCentre);

    /// <summary>Seconds the world runs on after the stage is complete, the result screen over it, for the birds to settle.</summary>
    public const float AfterSeconds = 25f;

    /// <summary>
    /// Plays at most 3600 frames, a minute at 60 a second, and stops at the first frame that shows
    /// a completion screen. If the stage is not finished by then StageCompleted stays false, which
    /// a fact checks, rather than the constructor throwing.
    /// </summary>
    public LivingCityRun()
    {
        Host = GameBoot.Host();
        var pilot = new AutoPilot(Host.World);
        // Declared outside the loop so that the second loop goes on numbering where the first
        // stopped; the facts find stretches of time by frame number.
        int frame = 0;
        for (; frame < 60 * 60 && !StageCompleted; frame++)
        {
            // The pilot acts before the step so that its pointer input is there for the frame
            // about to run; Record comes after, to measure the result of that same frame.
            pilot.BeforeFrame();
            Host.Step();
            Record(frame);
            // The "or" belongs to the type pattern, so either screen counts, and both only once
            // the ScreenManager exists.
            StageCompleted = ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StageCompleteScreen or LevelCompleteScreen;
        }
        // The pilot is left out here, so it gives no more input. If the stage completed in frame
        // 1999, frame is now 2000 and end is 3500: 1500 further frames, enough for the last
        // fifteen seconds the bird fact looks at.
        for (int end = frame + (int)(AfterSeconds * 60); frame < end; frame++)
        {
            Host.Step();
            Record(frame);
        }
    }

    public HeadlessHost Host { get; }
    public bool StageCompleted { get; private set; }
    public Dictionary<string, List<FlockFrame>> Flocks { get; } = new();
    public Dictionary<string, List<CrowdFrame>> Crowds { get; } = new();
    public List<LineFrame> Lines { get; } = new();
    public List<StickFrame> Stick { get; } = new();
    /// <summary>
    /// Holds the last place a wreck was seen. It is never set back to null, so crowd distances go
    /// on being measured after the wreck itself can no longer be found.
    /// </summary>
    public Vector3? Wreck { get; private set; }
    public List<Vector3> Cones { get; } = new();
    public int ErrorCount => Host.World.Log.ErrorCount;

    public void Dispose() => Host.World.Quit();

    /// <summary>
    /// Drops the height, so that distances compare places on the ground plan whatever the altitude
    /// of helicopter or birds.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Takes one measurement of everything. The order matters in one place: the wreck is looked up
    /// before the crowds, so a crowd that starts running in the very frame of the crash already has
    /// a finite distance.
    /// </summary>
    private void Record(int frame)
    {
        var world = Host.World;
        var helicopter = world.FindObjectOfType<Helicopter>();
        foreach (var flock in world.FindObjectsOfType<BirdFlock>())
        {
            var lead = flock.GetComponent<FlockLead>()!;
            var birds = lead.m_flockAgentPawns.Select(a => a.Transform.Position).ToList();
            // Needs at least one bird in the flock: the averages below throw on an empty list.
            var centre = birds.Aggregate(Vector3.Zero, (s, p) => s + p) / birds.Count;
            // Mean horizontal distance of the birds from their common centre: small while they
            // circle closed up, large once they scatter.
            float spread = birds.Average(p => Flat(p - centre).Length());
            float heli = helicopter == null ? float.PositiveInfinity : Flat(helicopter.Transform.Position - flock.Transform.Position).Length();
            var perch = flock.Perch;
            Add(Flocks, flock.SceneObject.Name, new FlockFrame(frame, flock.IsScattered, heli, spread, birds.Average(p => p.Y),
                birds.Average(p => Flat(p - perch).Length()),
                helicopter == null ? float.PositiveInfinity : Flat(helicopter.Transform.Position - perch).Length()));
        }
        var wreck = WreckFinder.CrashedCar(world);
        if (wreck != null)
        {
            Wreck = wreck.Transform.Position;
        }
        foreach (var crowd in world.FindObjectsOfType<SidewalkCrowd>())
        {
            var lead = crowd.GetComponent<FlockLead>()!;
            // Averages over the people rather than using the crowd's own transform, since it is
            // the people who run.
            float d = Wreck is { } w ? lead.m_flockAgentPawns.Average(a => Flat(a.Transform.Position - w).Length()) : float.PositiveInfinity;
            Add(Crowds, crowd.SceneObject.Name, new CrowdFrame(frame, crowd.IsRunning, d));
        }
        foreach (var line in world.FindObjectsOfType<PatrolHeadingLine>())
        {
            var lr = line.m_drawer?.LineRender;
            var car = line.m_car;
            // A line with no renderer yet, or a car with no suspect, has no two ends to compare,
            // so the frame is left out instead of being recorded as hidden.
            if (lr == null || car == null || car.TargetCar == null)
            {
                continue;
            }
            var target = car.TargetCar.Transform.Position;
            // The first point of the line belongs at the patrol car and the last at the suspect;
            // the points between are not looked at.
            Lines.Add(new LineFrame(frame, lr.Enabled, Vector3.Distance(lr.GetPosition(0), car.Transform.Position),
                Vector3.Distance(lr.GetPosition(lr.PositionCount - 1), target), Vector3.Distance(car.Transform.Position, target)));
        }
        var cordon = world.FindObjectOfType<WreckCordon>()?.Cordon;
        // The cones are copied once, from the first frame in which the placer has any. While it
        // has placed none the list stays empty and the next frame tries again.
        if (cordon != null && Cones.Count == 0)
        {
            var placer = cordon.GetComponent<SplinePlacer>()!;
            Cones.AddRange(placer.Placed.Select(c => c.Transform.Position));
        }
        var stick = world.FindObjectOfType<SteeringJoystick>();
        var joystick = world.FindObjectOfType<VirtualJoystick>();
        var light = helicopter?.HelicopterLight;
        if (stick != null && joystick != null)
        {
            // Both the ring's centre and the press are screen positions, so they can be compared
            // directly.
            var ring = stick.m_base!.GetComponent<RectTransform>()!.ScreenRect.Center;
            // A missing light counts as one that takes no input, because the property pattern is
            // false on null.
            Stick.Add(new StickFrame(frame, stick.IsShowing, light is { InputEnabled: true }, joystick.IsPressed,
                Vector2.Distance(ring, joystick.m_initialMousePress)));
        }
    }

    /// <summary>
    /// Appends to the list under the key, making the list on first use, so a flock or crowd that
    /// appears late simply starts its record late. Objects that share a name would share one list.
    /// </summary>
    private static void Add<T>(Dictionary<string, List<T>> table, string key, T value)
    {
        if (!table.TryGetValue(key, out var list))
        {
            table[key] = list = new List<T>();
        }
        list.Add(value);
    }
}

/// <summary>
/// The fixture is built once, before the first fact, and disposed after the last, so a long
/// playthrough is paid for once however many facts read it.
/// </summary>
public sealed class LivingCityTests(LivingCityRun run) : IClassFixture<LivingCityRun>
{
    /// <summary>How near the helicopter comes before a flock of the content bolts.</summary>
    private const float ScareRadius = 24f;

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    [Fact]
    public void The_run_completes_its_stage_without_errors()
    {
        Assert.True(run.StageCompleted);
        Assert.Equal(0, run.ErrorCount);
    }

    /// <summary>
    /// Compares each flock with itself: the frame just before it first scatters gives the calm
    /// spread and height, and the limits for the scattering and for the end state are set from
    /// those.
    /// </summary>
    [Fact]
    public void Birds_scatter_when_the_helicopter_comes_near_and_settle_over_their_roof_after_it_has_gone()
    {
        // The flocks whose roof the helicopter flew over; the others it never came near.
        var passed = run.Flocks.Values.Where(f => f.Any(x => x.HelicopterToPerch < 30f)).ToList();
        Assert.NotEmpty(passed);
        foreach (var frames in passed)
        {
            int first = frames.FindIndex(f => f.Scattered);
            // FindIndex gives -1 for a flock that never scattered, and 0 would leave no calm frame
            // before it to compare with, so both fail here.
            Assert.True(first > 0, "a flock the helicopter came near never scattered");
            var calm = frames[first - 1];
            // One metre of slack, because the distance is measured after the step in which the
            // flock reacted.
            Assert.InRange(frames[first].HelicopterDistance, 0f, ScareRadius + 1f);
            // Only the first unbroken stretch of scattering; a later scare does not count towards
            // these maxima.
            var scattered = frames.Skip(first).TakeWhile(f => f.Scattered).ToList();
            // A flock that circled with a spread of 2 m must open to more than 6 m at some point.
            Assert.True(scattered.Max(f => f.Spread) > 3f * calm.Spread, $"spread {calm.Spread:F1} m to at most {scattered.Max(f => f.Spread):F1} m");
            Assert.True(scattered.Max(f => f.MeanHeight) > calm.MeanHeight + 6f);

            // Settled for good: calm through the last fifteen seconds, closed up and back at its height, circling over
            // its roof or, while the helicopter still hangs over the roof, where it calmed down, clear of it.
            var end = frames[^1];
            // 15 * 60 is the last 900 frames, which lie within the 1500 run after the stage was
            // completed.
            var last = frames.Where(f => f.Frame > end.Frame - 15 * 60).ToList();
            Assert.DoesNotContain(last, f => f.Scattered);
            Assert.Equal(calm.MeanHeight, end.MeanHeight, 1.5f);
            Assert.True(end.Spread < 1.5f * calm.Spread);
            // Beyond 40 m from the perch the helicopter has gone and the birds must be back over
            // it. Nearer than that they may have settled elsewhere, and only have to be outside
            // the scare radius.
            if (end.HelicopterToPerch > 40f)
            {
                Assert.True(end.PerchDistance < 9f, $"birds {end.PerchDistance:F1} m from their perch");
            }
            else
            {
                Assert.True(end.HelicopterDistance > ScareRadius);
            }
        }
        // A flock the helicopter never came near stays in its circle.
        Assert.All(run.Flocks.Values.Except(passed), frames => Assert.True(frames.Min(f => f.HelicopterDistance) > ScareRadius));
        // Except compares the lists by reference, which works because passed holds the very same
        // list objects as Flocks.
        Assert.All(run.Flocks.Values.Except(passed), frames => Assert.DoesNotContain(frames, f => f.Scattered));
    }

    /// <summary>
    /// Sorts the crowds by their distance in the first frame with a wreck: over 50 m they must
    /// never run, the others must run and end at least 10 m farther off than where they started
    /// running.
    /// </summary>
    [Fact]
    public void People_near_the_crash_run_away_from_the_wreck_and_people_far_from_it_keep_strolling()
    {
        Assert.NotNull(run.Wreck);
        int running = 0;
        foreach (var frames in run.Crowds.Values)
        {
            int first = frames.FindIndex(f => f.Running);
            var atCrash = frames.First(f => float.IsFinite(f.WreckDistance));
            if (atCrash.WreckDistance > 50f)
            {
                // FindIndex returns -1 when no frame matches, so this says the far crowd did not
                // run in any frame.
                Assert.Equal(-1, first);
                continue;
            }
            Assert.True(first >= 0, $"a crowd {atCrash.WreckDistance:F0} m from the wreck never ran");
            Assert.True(float.IsFinite(frames[first].WreckDistance), "a crowd ran before anything crashed");
            Assert.True(frames[^1].WreckDistance > frames[first].WreckDistance + 10f,
                $"from {frames[first].WreckDistance:F1} m to {frames[^1].WreckDistance:F1} m");
            running++;
        }
        // Without this the fact would pass when every crowd happened to be far from the crash.
        Assert.True(running > 0);
    }

    [Fact]
    public void The_cordon_rings_the_wreck_on_the_ground_all_the_way_round()
    {
        // This is the last place the wreck was seen, while the cones were copied when first
        // placed, so the radius check also fails if the wreck moves noticeably inside its cordon.
        var wreck = run.Wreck!.Value;
        Assert.True(run.Cones.Count >= 12, $"{run.Cones.Count} cones");
        Assert.All(run.Cones, c =>
        {
            Assert.Equal(6.5f, Flat(c - wreck).Length(), 0.3f);
            Assert.Equal(0f, c.Y, 0.01f);
        });
        // Bearings of the cones seen from the wreck, in degrees from -180 to 180, sorted so that
        // neighbours in the list are neighbours on the ring.
        var angles = run.Cones.Select(c => MathF.Atan2(c.Z - wreck.Z, c.X - wreck.X) * 180f / MathF.PI).Order().ToList();
        // Zip gives the gaps between neighbours, and the appended value closes the circle from the
        // last cone to the first. With twelve even cones from -150 to 180 each gap is 30, and the
        // closing one is -150 + 360 - 180 = 30 too.
        float widestGap = angles.Zip(angles.Skip(1), (a, b) => b - a).Append(angles[0] + 360f - angles[^1]).Max();
        Assert.True(widestGap < 40f, $"a gap of {widestGap:F0}° in the cordon");
    }

    /// <summary>
    /// The line may show only beyond 8.5 m and must be seen hidden somewhere under 9 m; the half
    /// metre between leaves room for the exact frame in which it switches.
    /// </summary>
    [Fact]
    public void The_heading_line_runs_from_the_patrol_car_to_its_suspect_and_goes_once_the_car_is_close()
    {
        var shown = run.Lines.Where(l => l.Shown).ToList();
        // More than half a second of frames, so that the checks on shown lines have something to
        // work on.
        Assert.True(shown.Count > 30, $"the line showed for {shown.Count} frames");
        Assert.All(shown, l =>
        {
            // Lifted a little off the road.
            Assert.InRange(l.StartToCar, 0f, 0.3f);
            Assert.InRange(l.EndToTarget, 0f, 0.3f);
            Assert.True(l.CarToTarget > 8.5f);
        });
        Assert.Contains(run.Lines, l => !l.Shown && l.CarToTarget < 9f);
        Assert.DoesNotContain(run.Lines, l => l.Shown && l.CarToTarget < 8.5f);
    }

    [Fact]
    public void The_joystick_shows_at_the_press_while_the_finger_steers_the_light_and_never_when_the_light_takes_no_input()
    {
        var showing = run.Stick.Where(s => s.Showing).ToList();
        // Guards the checks below, which would pass on an empty list.
        Assert.True(showing.Count > 60, $"showed for {showing.Count} frames");
        Assert.All(showing, s =>
        {
            Assert.True(s.LightTakesInput);
            Assert.True(s.Held);
            Assert.InRange(s.BaseToCentre, 0f, 1f);
        });
        // The pilot also holds the finger down to aim the sniper; the light takes no input then, and the stick stays hidden.
        Assert.Contains(run.Stick, s => s.Held && !s.LightTakesInput && !s.Showing);
    }
}

/// <summary>
/// Drives the pointer by hand after the pilot has reached the game screen, to cover a finger that
/// is already down when the light starts to take input.
/// </summary>
public sealed class SteeringJoystickTests
{
    [Fact]
    public void A_finger_held_since_before_the_light_took_input_shows_the_joystick_from_where_it_is_when_the_light_does()
    {
        var host = GameBoot.Host();
        var pilot = new AutoPilot(host.World);
        // The pilot has to act between frames, so it is called from inside the condition that
        // RunUntil keeps testing; once the game screen shows, it is not called again.
        Assert.True(host.RunUntil(() =>
        {
            pilot.BeforeFrame();
            return ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is GameScreen;
        }, 10f));
        var light = host.World.FindObjectOfType<Helicopter>()!.HelicopterLight!;
        var stick = host.World.FindObjectOfType<SteeringJoystick>()!;
        var ring = stick.m_base!.GetComponent<RectTransform>()!;
        var middle = new Vector2(270f, 480f);
        host.Step();
        // The case depends on this: the press below must come while the light still ignores input.
        Assert.False(light.InputEnabled);

        host.Press(middle);
        host.Step();
        // Moves the finger 40 to the right while the light is still off, so that the press point
        // (270, 480) and the finger's place (310, 480) can be told apart later.
        host.DragTo(middle + new Vector2(40f, 0f));
        bool showedEarly = false;
        Assert.True(host.RunUntil(() =>
        {
            // Collected over all the frames of the wait, since a joystick that flashed up and
            // vanished again would be missed by a single check at the end.
            showedEarly |= !light.InputEnabled && stick.IsShowing;
            return light.InputEnabled;
        }, 10f));
        Assert.False(showedEarly, "the joystick showed before the light took input");
        // Gives the joystick one frame to react to the light being switched on.
        host.Step();

        Assert.True(stick.IsShowing);
        // The ring sits at (310, 480), where the finger is now, and not at (270, 480), where it
        // first went down; otherwise the light would start with a steer of 40 that the player
        // never made.
        Assert.Equal(middle + new Vector2(40f, 0f), ring.ScreenRect.Center);
        host.DragTo(middle + new Vector2(90f, 0f), 0.1f);
        var knob = stick.m_knob!.GetComponent<RectTransform>()!;
        // The knob follows the finger to (360, 480), 50 to the right of the ring.
        Assert.Equal(middle + new Vector2(90f, 0f), knob.ScreenRect.Center);

        host.Release();
        host.Step();
        Assert.False(stick.IsShowing);
        // Checks the object itself as well as the flag, so the ring is really gone from the
        // screen.
        Assert.False(stick.m_base.ActiveSelf);
        host.World.Quit();
    }
}
