/*
 * Checks timed motions and the sequencer that chains them by stepping a headless host and reading
 * transforms, timers and callbacks. Each test makes its host first, builds components through the
 * Motion or Sequence helpers, starts playback, then advances whole frames and compares exact
 * positions or overshoots. Frame lengths are chosen so that the expected values can be worked out
 * by hand. Edge cases cover zero and negative durations, a spline with no length and very large
 * time offsets.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class PatternMovementTests
{
    /// <summary>A host whose frames are <paramref name="seconds"/> of game time (real frames are capped at 0.1 s).</summary>
    private static HeadlessHost Frames(float seconds)
    {
        // Game time per frame is the real 0.1 s times the scale, so asking for 0.25 gives a scale
        // of 2.5.
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.World.Clock.TimeScale = seconds / 0.1f;
        return host;
    }

    /// <summary>
    /// Defaults to a move of 10 units along x from the origin. The configure action runs last, so a
    /// test can override any of these values.
    /// </summary>
    private static PatternMovement Motion(SceneObject obj, PatternMovement.TYPE type, float duration, Action<PatternMovement>? configure = null) =>
        obj.AddComponent<PatternMovement>(m =>
        {
            m.m_type = type;
            m.m_duration = duration;
            m.m_initial = Vector3.Zero;
            m.m_end = new Vector3(10f, 0f, 0f);
            configure?.Invoke(m);
        });

    [Fact]
    public void A_delay_calls_back_with_the_overshoot_of_its_last_frame()
    {
        using var host = Frames(0.2f);
        var delay = Motion(new SceneObject("d"), PatternMovement.TYPE.DELAY, 1.5f);
        float? overshoot = null;
        delay.Play(o => overshoot = o, 0f, 1f);

        // Seven frames of 0.2 s reach 1.4 s, short of the 1.5 s delay. The eighth reaches 1.6 s,
        // which leaves 0.1 s to hand to the callback.
        host.StepFrames(7);
        Assert.Null(overshoot);
        host.Step();
        Assert.Equal(0.1f, overshoot!.Value, 4);
        Assert.False(delay.IsActive);
    }

    /// <summary>
    /// With half-second frames a 1 s pass is seen at its middle and its end. Two loops mean two
    /// passes on top of the first, so three in all, and -1 keeps repeating. Without ping-pong each
    /// pass restarts from 0, while with it the second pass runs 10 to 0.
    /// </summary>
    [Theory]
    [InlineData(2, false, 3, new[] { 5f, 10f, 5f, 10f, 5f, 10f })]
    [InlineData(2, true, 3, new[] { 5f, 10f, 5f, 0f, 5f, 10f })]
    [InlineData(-1, true, 99, new[] { 5f, 10f, 5f, 0f, 5f, 10f, 5f, 0f })]
    public void Loops_add_passes_and_ping_pong_reverses_each_pass(int loops, bool pingpong, int passesExpected, float[] xs)
    {
        using var host = Frames(0.5f);
        var obj = new SceneObject("o");
        var motion = Motion(obj, PatternMovement.TYPE.POSITION, 1f, m => { m.m_loops = loops; m.m_pingpong = pingpong; });
        int finished = 0;
        motion.Play(_ => finished++, 0f, 1f);

        var seen = new List<float>();
        for (int i = 0; i < xs.Length; i++)
        {
            host.Step();
            seen.Add(MathF.Round(obj.Transform.LocalPosition.X, 3));
        }

        Assert.Equal(xs, seen);
        // The value 99 marks the endless case, where the finish callback must not have run.
        Assert.Equal(passesExpected == 99 ? 0 : 1, finished);
    }

    [Fact]
    public void Speed_multiplier_2_halves_a_pass_and_a_parent_scaled_by_2_halves_the_local_distances()
    {
        using var host = Frames(0.25f);
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new SceneObject("child", parent.Transform);
        var motion = Motion(child, PatternMovement.TYPE.POSITION, 1f);
        bool done = false;
        motion.Play(_ => done = true, 0f, 2f);

        // Two frames of 0.25 s at speed 2 cover the whole 1 s pass. The 10 unit end is a world
        // distance, so under a parent scaled by 2 the child's local x stops at 5.
        host.StepFrames(2);
        Assert.True(done);
        Assert.Equal(new Vector3(5f, 0f, 0f), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(10f, 0f, 0f), child.Transform.Position);
    }

    [Fact]
    public void A_spline_motion_follows_the_curve_in_reverse_and_turns_along_it()
    {
        using var host = Frames(0.5f);
        var spline = SplineTests.Straight(false, Vector3.Zero, new Vector3(0f, 0f, 8f));
        var rider = new SceneObject("rider");
        var motion = Motion(rider, PatternMovement.TYPE.SPLINE, 2f, m =>
        {
            m.m_spline = spline;
            m.m_reversed = true;
            m.m_orientateToSplineDirection = true;
            m.m_rotationDirectionVector = PatternMovement.DirectionVector.UP;
        });
        motion.Play(null, 0f, 1f);

        // One 0.5 s frame is a quarter of the 2 s motion. Running in reverse from the far end,
        // that is t = 0.75 on an 8 unit line, hence z = 6.
        host.Step();
        Assert.Equal(6f, rider.Transform.LocalPosition.Z, 3);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rider.Transform.Forward) < 1e-3f);
        motion.Stop(reset: true);
        Assert.Equal(Vector3.Zero, rider.Transform.LocalPosition);
    }

    [Fact]
    public void Zero_or_negative_durations_and_a_degenerate_spline_finish_without_NaN()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        var zero = Motion(obj, PatternMovement.TYPE.SCALE, 0f, m => m.m_end = new Vector3(2f, 2f, 2f));
        var negative = Motion(new SceneObject("n"), PatternMovement.TYPE.ROTATION, -1f);
        var rider = new SceneObject("r");
        // Four equal points give a curve with no length and no tangent, so turning along it has no
        // direction to normalise.
        var flat = new SceneObject("flat").AddComponent<Spline>(s => s.m_points = [Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        var onFlat = Motion(rider, PatternMovement.TYPE.SPLINE, 1f, m => { m.m_spline = flat; m.m_orientateToSplineDirection = true; });
        int calls = 0;
        zero.Play(_ => calls++, 0f, 1f);
        negative.Play(_ => calls++, 0f, 1f);
        onFlat.Play(_ => calls++, 0f, 1f);

        // Runs just past the 1 s spline motion, the longest of the three, so every callback has
        // had time to fire and a repeated one would push the count above 3.
        host.RunFor(1.1f);

        Assert.Equal(3, calls);
        Assert.Equal(new Vector3(2f, 2f, 2f), obj.Transform.LocalScale);
        Assert.Equal(Vector3.One, rider.Transform.LocalPosition);
        Assert.False(float.IsNaN(rider.Transform.Rotation.W));
    }

    /// <summary>
    /// Builds a sequencer over delay motions on one object and returns it with a list that fills up
    /// while the host draws. Entries are motion indices, with "r" added when the motion runs
    /// backwards.
    /// </summary>
    private static (Pattern pattern, List<string> played) Sequence(HeadlessHost host, bool pingpong, float offset, params float[] durations)
    {
        var obj = new SceneObject("pattern");
        var pattern = obj.AddComponent<Pattern>(p => { p.m_pingpong = pingpong; p.m_timeOffset = offset; p.m_playOnStart = false; });
        var motions = durations.Select(d => Motion(obj, PatternMovement.TYPE.DELAY, d)).ToList();
        // Motions added after the sequencer: it finds them when it wakes.
        pattern.m_movements = motions.ToArray();
        // The private total has to match the motions assigned by hand above, with negative
        // durations counted as 0. The field is looked up by name, so renaming it makes GetField
        // return null and this line throw.
        typeof(Pattern).GetField("m_totalDuration", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(pattern, durations.Sum(d => Math.Max(0f, d)));
        var played = new List<string>();
        var lastActive = new bool[motions.Count];
        host.Draw = () =>
        {
            for (int i = 0; i < motions.Count; i++)
            {
                // A motion counts as started if it was inactive at the previous draw or its timer
                // is still near 0. The timer test catches a motion that follows itself, such as 2
                // then 2r, where it can look active at both draws.
                if (motions[i].IsActive && (!lastActive[i] || motions[i].m_timer < 0.2f))
                {
                    string entry = $"{i}{(motions[i].m_internalReversed ? "r" : "")}";
                    // Keeps a motion seen twice near its start from being listed twice, unless it
                    // was inactive in between.
                    if (played.Count == 0 || played[^1] != entry || !lastActive[i])
                    {
                        played.Add(entry);
                    }
                }
                lastActive[i] = motions[i].IsActive;
            }
        };
        return (pattern, played);
    }

    [Theory]
    [InlineData(false, "0 1 2 0 1 2 0")]
    [InlineData(true, "0 1 2 2r 1r 0r 0 1")]
    public void A_pattern_plays_its_motions_in_order_and_ping_pong_walks_back(bool pingpong, string expected)
    {
        using var host = Frames(0.25f);
        var (pattern, played) = Sequence(host, pingpong, 0f, 1f, 1f, 1f);
        pattern.PlayPattern();
        // Each 1 s motion takes four frames of 0.25 s. Seven entries need 6 * 4 + 2 = 26 frames,
        // which stops halfway through the last motion and so before another can start.
        host.StepFrames((expected.Split(' ').Length - 1) * 4 + 2);

        Assert.Equal(expected, string.Join(' ', played));
    }

    [Fact]
    public void Overshoot_carries_into_the_next_motion_and_a_long_offset_skips_whole_motions()
    {
        using var host = Frames(0.3f);
        // An offset of 2.5 s uses up the first two 1 s motions and enters the third at 0.5 s. The
        // index and timer are checked before any frame has run, so PlayPattern itself must do the
        // skipping.
        var (pattern, _) = Sequence(host, false, 2.5f, 1f, 1f, 1f);
        pattern.PlayPattern();
        Assert.Equal(2, pattern.Current);
        Assert.Equal(0.5f, pattern.m_movements[2].m_timer, 4);

        // 0.5 + 0.3 + 0.3 = 1.1: the third motion ends 0.1 s into the frame, the first starts at 0.1 s.
        host.StepFrames(2);
        Assert.Equal(0, pattern.Current);
        Assert.Equal(0.1f, pattern.m_movements[0].m_timer, 4);
    }

    [Fact]
    public void A_pattern_of_zero_length_motions_or_a_huge_offset_never_loops_for_ever()
    {
        using var host = new HeadlessHost();
        // Motions of no length use up no time, so a loop that only ends once the time is spent
        // would hang here. The huge offset spans over three million cycles of 3 s, too many to
        // walk through one by one. Getting past these calls is the main check, and the index
        // ranges come second.
        var (zeros, _) = Sequence(host, true, 0f, 0f, 0f);
        var (huge, _) = Sequence(host, false, 1e7f + 0.5f, 1f, 1f, 1f);
        zeros.PlayPattern();
        huge.PlayPattern();
        host.StepFrames(5);

        Assert.InRange(zeros.Current, 0, 1);
        Assert.InRange(huge.Current, 0, 2);
    }
}
