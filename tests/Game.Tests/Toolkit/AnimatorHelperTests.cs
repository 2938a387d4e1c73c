/*
 * Checks how AnimatorHelper plays listed states on an Animator, tracks one state per layer and
 * runs an action once when that state has finished. Each test builds a Fixture with its own host,
 * animator and helper, calls Play with an action made by Mark, steps frames and compares the texts
 * in Done. Timing is counted in frames: a state is entered in the update after Play, the animator
 * then advances it, and the helper notices the end in the following update. Frames of 1/16 s make
 * these counts exact.
 */
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Toolkit;

public class AnimatorHelperTests
{
    private const string IDLE = "Idle";       // looping, 1 s, the default state
    private const string CLOSE = "InfoPanel-Close"; // one-shot, 0.25 s: four frames of 1/16 s
    private const string EMPTY = "Empty";     // no clip
    private const string SHAKE = "Shake";     // layer 1, one-shot, 0.125 s
    private const string UNLISTED = "Unlisted"; // a state of the machine the helper may not play

    /// <summary>
    /// A panel with a two-layer animator and a helper on the same object, built anew in each test
    /// so that no state carries over.
    /// </summary>
    private sealed class Fixture
    {
        public Fixture()
        {
            // 1/16 s is exact in binary, so summed times reach 0.5 and 1 without rounding error
            // and can be compared for equality. Each frame moves the 0.25 s close clip by 0.25 of
            // its length.
            Host = new HeadlessHost { FrameTime = 0.0625f };
            Object = new SceneObject("panel");
            Animator = Object.AddComponent<Animator>();
            Animator.AddState(IDLE, new AnimationClip("idle", 1f, loop: true));
            Animator.AddState(CLOSE, new AnimationClip("close", 0.25f));
            Animator.AddState(EMPTY);
            // Known to the animator but left out of the helper's list below, so a refusal to play
            // it can only come from the list.
            Animator.AddState(UNLISTED, new AnimationClip("unlisted", 0.25f));
            // Layer 1 gets a resting state first, so Shake is not what it plays from the start.
            Animator.AddState("Rest", layer: 1);
            Animator.AddState(SHAKE, new AnimationClip("shake", 0.125f), layer: 1);
            Helper = Object.AddComponent<AnimatorHelper>(h => h.SetStates([IDLE, CLOSE, EMPTY, SHAKE]));
            // One frame runs so that every test begins with the default state already playing.
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Object { get; }
        public Animator Animator { get; }
        public AnimatorHelper Helper { get; }
        public List<string> Done { get; } = new();

        /// <summary>
        /// The time is read when the action runs, not when Mark is called, and from layer 0. So
        /// "closed@1" says that the action ran with the state exactly at its end.
        /// </summary>
        public Action Mark(string what) => () => Done.Add($"{what}@{Animator.GetCurrentStateInfo(0).NormalizedTime:0.###}");

        public void Steps(int frames) => Host.StepFrames(frames);
    }

    [Fact]
    public void A_one_shot_state_runs_its_action_once_in_the_first_update_that_sees_it_at_its_end()
    {
        var f = new Fixture();
        Assert.Same(f.Animator, f.Helper.GetAnimator());

        f.Helper.Play(CLOSE, f.Mark("closed"));
        // Play has moved the animator at once, but the helper reports an empty name until its own
        // update has seen the state entered.
        Assert.Equal(0f, f.Helper.GetCurrentStateNormalisedTime(0));
        Assert.Equal("", f.Helper.GetCurrentStateName(0)); // asked for, not yet entered
        f.Steps(1);
        Assert.Equal(CLOSE, f.Helper.GetCurrentStateName(0));

        f.Steps(3); // the advances reach 0.25, 0.5, 0.75, 1 by the end of the fourth frame
        Assert.Empty(f.Done);
        // The fifth update is the first to find the state at 1, since the fourth frame reached it
        // after the helper had already looked.
        f.Steps(1);
        Assert.Equal(["closed@1"], f.Done);
        f.Steps(20);
        Assert.Equal(["closed@1"], f.Done);
    }

    [Fact]
    public void A_second_play_on_the_layer_drops_the_first_action()
    {
        var f = new Fixture();
        f.Helper.Play(CLOSE, f.Mark("first"));
        f.Steps(2);
        // The first play is halfway through, and the second starts at the same point, so the times
        // alone could not tell them apart. The label in Done shows which action survived.
        f.Helper.Play(CLOSE, f.Mark("second"), startTime: 0.5f);
        f.Steps(10);
        Assert.Equal(["second@1"], f.Done);

        // An action may play again: the new state is tracked as a fresh one.
        f.Helper.Play(EMPTY, () => f.Helper.Play(CLOSE, f.Mark("chained")));
        // Ten frames cover both plays: two for the state without a clip, and five more for the
        // chained close.
        f.Steps(10);
        Assert.Equal(["second@1", "chained@1"], f.Done);
    }

    [Fact]
    public void Plays_that_fail_a_check_do_nothing_and_never_run_their_action()
    {
        var f = new Fixture();
        // Four separate refusals: a state missing from the list, one unknown to the animator as
        // well, a state asked for on a layer that does not have it, and a layer that does not
        // exist.
        f.Helper.Play(UNLISTED, f.Mark("unlisted"));
        f.Helper.Play("Nowhere", f.Mark("unknown"));
        f.Helper.Play(CLOSE, f.Mark("wrong layer"), layer: 1);
        f.Helper.Play(CLOSE, f.Mark("no such layer"), layer: 7);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(IDLE));

        // A play on an inactive object is dropped and not kept for later, as Idle is still playing
        // after the object is back on.
        f.Object.SetActive(false);
        f.Helper.Play(CLOSE, f.Mark("off"));
        f.Object.SetActive(true);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(IDLE));

        f.Helper.StopAnimator();
        f.Helper.Play(CLOSE, f.Mark("stopped"));
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(IDLE));
        // Long enough for any of the refused plays to have finished, had its action been kept.
        f.Steps(20);
        Assert.Empty(f.Done);
    }

    [Fact]
    public void Checking_first_leaves_a_state_that_is_already_playing_alone()
    {
        var f = new Fixture();
        f.Helper.Play(CLOSE, f.Mark("first"));
        f.Steps(2);
        // The state is left at 0.5 instead of starting over. The new action is dropped and the
        // first one stays in place.
        f.Helper.Play(CLOSE, f.Mark("again"), checkIsPlayingFirst: true);
        Assert.Equal(0.5f, f.Helper.GetCurrentStateNormalisedTime(0));
        f.Steps(10);
        Assert.Equal(["first@1"], f.Done);

        // Once another state plays, the check lets it through.
        f.Helper.Play(IDLE);
        // No frame runs between these two plays, so the check must go by the state just asked for
        // and not by the last one entered.
        f.Helper.Play(CLOSE, f.Mark("after idle"), checkIsPlayingFirst: true);
        f.Steps(10);
        Assert.Equal(["first@1", "after idle@1"], f.Done);
    }

    [Fact]
    public void A_state_without_length_finishes_in_the_update_after_it_was_entered()
    {
        var f = new Fixture();
        f.Helper.Play(EMPTY, f.Mark("empty"));
        f.Steps(1);
        Assert.Equal(EMPTY, f.Helper.GetCurrentStateName(0));
        Assert.Empty(f.Done);
        // Without a clip there is no time to wait for, yet entering still takes an update of its
        // own, so the action comes one frame later.
        f.Steps(1);
        Assert.Single(f.Done);
    }

    [Fact]
    public void Layers_are_tracked_apart()
    {
        var f = new Fixture();
        var shook = 0;
        f.Helper.Play(CLOSE, f.Mark("closed"));
        f.Helper.Play(SHAKE, () => shook = Time.FrameCount, layer: 1);
        // Read before any step, so the frame in which the action runs can be counted from here.
        int start = Time.FrameCount;
        f.Steps(1);
        Assert.Equal(CLOSE, f.Helper.GetCurrentStateName(0));
        Assert.Equal(SHAKE, f.Helper.GetCurrentStateName(1));
        // A layer the animator does not have gives an empty name, not an exception.
        Assert.Equal("", f.Helper.GetCurrentStateName(2));

        f.Steps(10);
        // Shake lasts 0.125 s, two frames. It reaches its end in the second, and the third update
        // sees it.
        Assert.Equal(start + 3, shook);
        Assert.Equal(["closed@1"], f.Done);

        // A new play on layer 1 does not disturb what layer 0 tracks.
        f.Helper.Play(CLOSE, f.Mark("closed again"), startTime: 0.5f);
        // Played without an action on the other layer. The close on layer 0 still has to run its
        // own.
        f.Helper.Play(SHAKE, layer: 1);
        f.Steps(10);
        Assert.Equal(["closed@1", "closed again@1"], f.Done);
    }

    [Fact]
    public void A_looping_state_finishes_when_the_machine_leaves_it_not_while_it_plays_below_one()
    {
        var f = new Fixture();
        f.Helper.Play(IDLE, f.Mark("idle left"));
        f.Steps(12); // 0.75 s of a 1 s loop
        Assert.Empty(f.Done);

        // The animator is moved directly, past the helper, so the tracked action is not replaced.
        // The helper finds its state gone and counts that as finished.
        f.Animator.Play(UNLISTED);
        f.Steps(1);
        Assert.Equal(["idle left@0"], f.Done); // seen with the new state just begun
    }

    [Fact]
    public void A_cross_fade_is_entered_when_the_fade_ends()
    {
        var f = new Fixture();
        f.Helper.Play(CLOSE, f.Mark("closed"), crossFade: 0.125f);
        // The fade of 0.125 s takes two frames. The animator already names the target state as
        // current during it, while the helper waits for the fade to end.
        f.Steps(2);
        Assert.Equal("", f.Helper.GetCurrentStateName(0));
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(CLOSE));
        f.Steps(1);
        Assert.Equal(CLOSE, f.Helper.GetCurrentStateName(0));
        f.Steps(10);
        Assert.Equal(["closed@1"], f.Done);
    }

    [Fact]
    public void Switching_off_and_on_resumes_the_state_where_it_was()
    {
        var f = new Fixture();
        f.Helper.Play(CLOSE, f.Mark("closed"));
        f.Steps(2); // at 0.5
        // Switching the object off disables the animator too, and the helper remembers the state
        // and how far it had come.
        f.Object.SetActive(false);
        Assert.False(f.Animator.Enabled);
        f.Animator.Play(IDLE); // something else moved the machine while the panel was off
        f.Steps(5);

        f.Object.SetActive(true);
        Assert.True(f.Animator.Enabled);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(CLOSE));
        Assert.Equal(0.5f, f.Animator.GetCurrentStateInfo(0).NormalizedTime);
        // Two frames take the state from 0.5 to 1, and the action waits for the update after that.
        f.Steps(2);
        Assert.Empty(f.Done);
        f.Steps(1);
        Assert.Equal(["closed@1"], f.Done);
    }

    [Fact]
    public void Switching_on_leaves_the_animator_as_configured()
    {
        var f = new Fixture();
        // With both switches off, the helper neither enables the animator again nor restores the
        // remembered state. The Idle set while the panel was off therefore stays.
        f.Helper.m_turnOnAnimatorOnEnable = false;
        f.Helper.m_continueAnimationOnEnable = false;
        f.Helper.Play(CLOSE);
        f.Steps(1);
        f.Object.SetActive(false);
        f.Animator.Play(IDLE);
        f.Object.SetActive(true);

        Assert.False(f.Animator.Enabled);
        Assert.True(f.Animator.GetCurrentStateInfo(0).IsName(IDLE));
    }

    [Fact]
    public void State_list_edits_and_parameter_pass_through()
    {
        var f = new Fixture();
        // Every entry keeps the hash of its name, computed when the list was set.
        Assert.All(f.Helper.AnimStates, s => Assert.Equal(Animator.StringToHash(s.animationName), s.animationNameHash));
        Assert.True(f.Helper.HasAnimationStateWithName(SHAKE));
        Assert.False(f.Helper.HasAnimationStateWithName(UNLISTED));

        f.Helper.ChangeAnimaState(0, UNLISTED);
        // Renaming resets the stored hash to -1, since the old one belongs to the old name. The
        // play below still works, so the new name is resolved by then.
        Assert.Equal(-1, f.Helper.GetAnimationList()[0].animationNameHash);
        Assert.Equal(UNLISTED, f.Helper.GetAnimationList()[0].ToString());
        f.Helper.Play(UNLISTED, f.Mark("renamed"));
        f.Steps(10);
        Assert.Equal(["renamed@1"], f.Done);
        // The list has four entries, so 4 is the first index past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Helper.ChangeAnimaState(4, "x"));

        var controller = f.Animator.Controller!;
        // The parameters are declared on the controller before the helper sets them, and these two
        // are the count checked below.
        controller.AddParameter("speed", AnimatorParameterType.Float);
        controller.AddParameter("count", AnimatorParameterType.Int);
        f.Helper.SetFloat("speed", 2.5f);
        f.Helper.SetInt("count", 3);
        f.Helper.SetAnimatorSpeed(0.5f);
        Assert.Equal(2.5f, f.Animator.GetFloat("speed"));
        Assert.Equal(3, f.Animator.GetInteger("count"));
        Assert.Equal(0.5f, f.Animator.Speed);
        Assert.Equal(2, f.Helper.GetAnimatorParameters().Count);

        // Without an animator everything is quietly nothing.
        f.Helper.SetAnimator(null);
        f.Helper.SetBool("x", true);
        f.Helper.StopAnimator();
        // With no animator set, the play is dropped along with its action, so Done keeps just the
        // entry from before.
        f.Helper.Play(CLOSE, f.Mark("no animator"));
        Assert.Empty(f.Helper.GetAnimatorParameters());
        f.Steps(5);
        Assert.Equal(["renamed@1"], f.Done);
    }
}
