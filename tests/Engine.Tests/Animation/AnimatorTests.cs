/*
 * Steps Animators on a HeadlessHost with a fixed frame time and compares their state info,
 * transforms and animated properties with values worked out from the number of frames. Slider and
 * Hold build clips that move only local x, so the x position shows which state, or which mix of
 * states, was applied. Tests that step frames create the host first, then the objects, and set
 * states and parameters up in the AddComponent callback. PlaysOnFrame and FakeGroup stand in for
 * game code that starts a state and for a target that is not a material.
 */
using System.Numerics;

namespace Searchlight.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>An animator whose state "Slide" moves local x from 0 to 10 over the clip.</summary>
    private static Animator Slider(bool loop, Action<Animator>? configure = null, float length = 1f) =>
        new SceneObject("Animated").AddComponent<Animator>(a =>
        {
            var clip = new AnimationClip("Slide", length, loop);
            clip.AnimateTransform("", TransformProperty.LocalPosition, x: AnimationCurve.Linear(0f, 0f, 1f, 10f));
            a.AddState("Slide", clip);
            // Runs after "Slide" has been added, so a caller can add more states, pick another
            // default state or set the speed before the first frame is stepped.
            configure?.Invoke(a);
        });

    /// <summary>
    /// The constant x serves as the state's signature: with 0 in one state and 10 in another, an x
    /// of 5 means an even blend.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.AnimateTransform("", TransformProperty.LocalPosition, x: AnimationCurve.Constant(0f, 1f, x));
        return clip;
    }

    [Fact]
    public void AStateThatDoesNotLoopReachesOneAndStopsThere()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = Slider(loop: false, length: 0.4f);

        // Three frames make 0.3 s of a 0.4 s clip: 0.3 / 0.4 = 0.75, and x is 0.75 × 10 = 7.5.
        host.StepFrames(3);
        Assert.Equal(0.75f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(7.5f, animator.Transform.LocalPosition.X, 4);

        // The fourth frame ends the clip. The comparison with 1 has no tolerance, so normalized
        // time must land on 1 itself.
        host.StepFrames(1);
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(1f, info.NormalizedTime);
        Assert.True(info.IsName("Slide"));
        Assert.Equal(0.4f, info.Length);
        Assert.False(info.Loop);

        // Another 0.6 s must neither wrap the time nor carry it past 1, and the last pose stays
        // applied.
        host.StepFrames(6);
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ALoopingStateCountsPassesAndStartsEachOneOver()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = Slider(loop: true, length: 0.4f);

        // 0.5 s over a 0.4 s clip is 1.25: the whole part counts finished passes, and the fraction
        // 0.25 picks the pose, so x is 2.5 and not 12.5.
        host.StepFrames(5);
        Assert.Equal(1.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(2.5f, animator.Transform.LocalPosition.X, 4);

        // 45 frames in all make 4.5 s, and 4.5 / 0.4 = 11.25, so the count keeps growing instead
        // of being reset at each wrap.
        host.StepFrames(40);
        Assert.Equal(11.25f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.True(animator.GetCurrentStateInfo(0).Loop);
    }

    [Fact]
    public void PlayingInUpdateIsAdvancedInTheSameFramesLateUpdate()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = Slider(loop: false, a =>
        {
            a.AddState("Idle", Hold("Idle", -1f));
            // "Slide" was added first and would be the starting state. Replacing the default makes
            // "Idle" current, so that a later "Slide" can come only from the Play call.
            a.Controller!.Layers[0].DefaultState = a.Controller.Layers[0].FindState("Idle");
        });
        var player = animator.SceneObject.AddComponent<PlaysOnFrame>(p =>
        {
            p.Animator = animator;
            p.Frame = 3;
        });
        host.StepFrames(2);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(-1f, animator.Transform.LocalPosition.X, 4);

        // In the third frame Play runs in Update and the animator advances afterwards, in
        // LateUpdate, by the whole 0.1 s. That gives normalized time 0.1 and x 1; had the animator
        // advanced before the call, both would lag one frame behind.
        host.Step();

        Assert.True(player.Played);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Slide"));
        Assert.Equal(0.1f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        Assert.Equal(1f, animator.Transform.LocalPosition.X, 4);
    }

    /// <summary>
    /// Five frames of 0.1 s make 0.5 s on a 1 s clip, multiplied by the speed and, in Scaled mode
    /// only, by the time scale. The last row gives 0.5 × 0.5 = 0.25 and ignores its time scale of
    /// 0.2; the fourth row still moves with the scale at 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.Scaled, 1f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Scaled, 0.5f, 1f, 0.25f)]
    [InlineData(AnimatorUpdateMode.Scaled, 0f, 1f, 0f)]
    [InlineData(AnimatorUpdateMode.Unscaled, 0f, 1f, 0.5f)]
    [InlineData(AnimatorUpdateMode.Scaled, 1f, 2f, 1f)]
    [InlineData(AnimatorUpdateMode.Unscaled, 0.2f, 0.5f, 0.25f)]
    public void TimeFollowsTheUpdateModeAndTheSpeed(AnimatorUpdateMode mode, float timeScale, float speed, float expected)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = Slider(loop: false, a =>
        {
            a.UpdateMode = mode;
            a.Speed = speed;
        });
        // Set before the first step, so the scale holds for all five frames.
        host.World.Clock.TimeScale = timeScale;

        host.StepFrames(5);

        Assert.Equal(expected, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    /// <summary>
    /// Three frames give 0.3, three disabled frames add nothing, and one more gives 0.4. Enabling
    /// therefore resumes from the kept time: it neither starts the state over nor catches up on the
    /// 0.3 s that were missed.
    /// </summary>
    [Fact]
    public void ADisabledAnimatorKeepsItsStateAndTime()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = Slider(loop: false);
        host.StepFrames(3);
        animator.Enabled = false;
        host.StepFrames(3);
        Assert.Equal(0.3f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
        animator.Enabled = true;
        host.StepFrames(1);
        Assert.Equal(0.4f, animator.GetCurrentStateInfo(0).NormalizedTime, 5);
    }

    [Fact]
    public void CrossFadeBlendsFromTheOldStateToTheNewOverItsDuration()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = new SceneObject("Panel").AddComponent<Animator>(a =>
        {
            a.AddState("Closed", Hold("Closed", 0f, loop: true));
            a.AddState("Open", Hold("Open", 10f, length: 2f));
        });
        // One frame makes "Closed" the running state, so the fade has something to blend from.
        host.Step();

        animator.CrossFade("Open", 1f);
        // The transition is reported as soon as CrossFade returns, before a frame has advanced it.
        Assert.True(animator.IsInTransition(0));
        // Halfway through the fade the weights are even: 0.5 × 0 + 0.5 × 10 = 5. The old state is
        // still the current one, while the new state already runs on its own clock, 0.5 s of a 2 s
        // clip being 0.25.
        host.StepFrames(5);

        Assert.Equal(5f, animator.Transform.LocalPosition.X, 3);
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Closed"));
        Assert.True(animator.GetNextStateInfo(0).IsName("Open"));
        Assert.Equal(0.25f, animator.GetNextStateInfo(0).NormalizedTime, 4);

        // When the fade ends, "Open" becomes the current state and keeps the time it gained
        // meanwhile, 1 s of 2 s or 0.5. There is no next state from then on, so its info equals
        // AnimatorStateInfo.None.
        host.StepFrames(5);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Open"));
        Assert.Equal(0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 4);
        Assert.Equal(10f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(AnimatorStateInfo.None, animator.GetNextStateInfo(0));
    }

    /// <summary>
    /// 350 and 10 degrees lie 20 degrees apart across zero, so halfway between them is 0. Averaging
    /// the angles as plain numbers would give 180 and turn the car backwards.
    /// </summary>
    [Fact]
    public void CrossFadingRotationsTurnTheShortWayRound()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = new SceneObject("Car").AddComponent<Animator>(a =>
        {
            var left = new AnimationClip("Left", 1f);
            left.AnimateTransform("", TransformProperty.LocalEulerAngles, y: AnimationCurve.Constant(0f, 1f, 350f));
            var right = new AnimationClip("Right", 1f);
            right.AnimateTransform("", TransformProperty.LocalEulerAngles, y: AnimationCurve.Constant(0f, 1f, 10f));
            a.AddState("Left", left);
            a.AddState("Right", right);
        });
        host.Step();
        animator.CrossFade("Right", 1f);

        host.StepFrames(5);

        Assert.Equal(0f, Rotation.Angle(Quaternion.Identity, animator.Transform.LocalRotation), 2);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndIsConsumed()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = new SceneObject("Car").AddComponent<Animator>(a =>
        {
            var idle = a.AddState("Idle", Hold("Idle", 0f, loop: true));
            // At 0.2 s the clip is short enough for the state to be entered and left again within
            // the ten frames watched below.
            var hit = a.AddState("Hit", Hold("Hit", 1f, length: 0.2f));
            a.Controller!.AddParameter("Hit", AnimatorParameterType.Trigger);
            idle.AddTransition(hit).When("Hit", AnimatorConditionMode.If);
            hit.AddTransition(idle).AtExitTime();
        });
        var entered = new List<int>();
        host.Step();

        animator.SetTrigger("Hit");
        // A trigger reads as true through GetBool from the time it is set until a transition
        // consumes it.
        Assert.True(animator.GetBool("Hit"));
        // These are frames 2 to 11. "Hit" is current in frames 2 and 3, then its exit-time
        // transition leads back to "Idle". A trigger that was still set would send "Idle" into
        // "Hit" again and add later frames to the list.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            if (animator.GetCurrentStateInfo(0).IsName("Hit"))
            {
                entered.Add(Time.FrameCount);
            }
        }

        Assert.Equal([2, 3], entered);
        Assert.False(animator.GetBool("Hit"));
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void ParametersDriveConditionsAndExitTimeWaitsForTheEndOfTheClip()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = new SceneObject("Button").AddComponent<Animator>(a =>
        {
            var pressed = a.AddState("Pressed", Hold("Pressed", 0f));
            var maxed = a.AddState("Maxed", Hold("Maxed", 1f));
            var disabled = a.AddState("Disabled", Hold("Disabled", 2f));
            a.Controller!.AddParameter("Level", AnimatorParameterType.Int, 3f);
            a.Controller.AddParameter("Locked", AnimatorParameterType.Bool);
            // Exit time and condition have to hold together. This transition was added first, but
            // "Locked" is never set, so it does not keep the second one from firing.
            pressed.AddTransition(disabled).AtExitTime().When("Locked", AnimatorConditionMode.If);
            pressed.AddTransition(maxed).AtExitTime().When("Level", AnimatorConditionMode.Greater, 4f);
        });

        // Past the exit time, but neither condition holds: the state stays.
        host.StepFrames(12);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Pressed"));
        Assert.Equal(1f, animator.GetCurrentStateInfo(0).NormalizedTime);
        Assert.Equal(3, animator.GetInteger("Level"));

        // Level starts at 3, which is not greater than 4; with 5 the condition holds.
        animator.SetInteger("Level", 5);
        animator.SetFloat("Level", 9f); // wrong type: ignored with a warning
        // The exit time passed long ago, so one frame is enough to leave the state. The value 5
        // shows that the float 9 was not stored, and the warning names the parameter.
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Maxed"));
        Assert.Equal(5, animator.GetInteger("Level"));
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("'Level'"));
    }

    [Fact]
    public void TracksDriveChildTransformsAndNamedPropertiesOfMaterialsAndOtherTargets()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var root = new SceneObject("Light");
        var disc = new SceneObject("Disc", root.Transform);
        var renderer = disc.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Fill", Color.White));
        // Kept from before the first frame so that the shared material can be inspected
        // afterwards. The tracks write to the renderer's own Material, and the shared one must not
        // gain the property, or other objects using it would change too.
        var shared = renderer.SharedMaterial!;
        var group = new FakeGroup();
        var animator = root.AddComponent<Animator>(a =>
        {
            var clip = new AnimationClip("Fill", 1f);
            // Only x has a curve: halfway it is 1 + 0.5 × 2 = 2, while y and z keep their scale of
            // 1.
            clip.AnimateTransform("Disc", TransformProperty.LocalScale, x: AnimationCurve.Linear(0f, 1f, 1f, 3f));
            clip.AnimateFloat("Disc", "_fillAmount", AnimationCurve.Linear(0f, 0f, 1f, 1f));
            // Only green is driven. Red has no curve and still reads 0 after five frames.
            clip.AnimateColor("Disc", "_mainColor", g: AnimationCurve.Linear(0f, 0f, 1f, 1f));
            // With an explicit target the value goes to that object through IAnimatedProperties
            // instead of to a material.
            clip.AnimateFloat("", "alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f), target: group);
            a.AddState("Fill", clip);
        });

        host.StepFrames(5);

        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 1f), disc.Transform.LocalScale) < 1e-5f);
        Assert.Equal(0.5f, renderer.Material.GetFloat("_fillAmount"), 5);
        Assert.Equal(0.5f, renderer.Material.GetColor("_mainColor").G, 5);
        Assert.Equal(0f, renderer.Material.GetColor("_mainColor").R);
        Assert.Equal(0.5f, group.Alpha, 5);
        Assert.False(shared.HasProperty("_fillAmount"));
    }

    [Fact]
    public void AHigherLayerIsBlendedOverALowerOneByItsWeight()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var animator = new SceneObject("Heli").AddComponent<Animator>(a =>
        {
            a.AddState("Cruise", Hold("Cruise", 2f, loop: true));
            // Adding a state on layer 1 is enough to bring that layer into being; the layer count
            // of 2 is checked at the end.
            a.AddState("Bank", Hold("Bank", 6f, loop: true), layer: 1);
        });

        // The upper layer is mixed over the lower result by its weight: 2 + 0.5 × (6 - 2) = 4. At
        // weight 1 it replaces the lower value altogether and x is 6.
        animator.SetLayerWeight(1, 0.5f);
        host.Step();
        Assert.Equal(4f, animator.Transform.LocalPosition.X, 4);

        animator.SetLayerWeight(1, 1f);
        host.Step();
        Assert.Equal(6f, animator.Transform.LocalPosition.X, 4);
        Assert.Equal(2, animator.LayerCount);
    }

    [Fact]
    public void ClipEventsFireOncePerPass()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        int once = 0, looped = 0;
        var oneShot = new AnimationClip("Once", 1f);
        // Passed once at 0.5 s. The clip then stays at its end for 1.5 s, and the event must not
        // fire again in those frames.
        oneShot.AddEvent(0.5f, () => once++);
        var loop = new AnimationClip("Loop", 1f, loop: true);
        // This event sits on the seam where the loop wraps. It has to fire as each pass ends, at 1
        // s and 2 s, and be neither skipped by the wrap nor counted again at the start of the next
        // pass.
        loop.AddEvent(1f, () => looped++);
        new SceneObject("A").AddComponent<Animator>(a => a.AddState("Once", oneShot));
        new SceneObject("B").AddComponent<Animator>(a => a.AddState("Loop", loop));

        host.StepFrames(25); // 2.5 passes

        Assert.Equal(1, once);
        Assert.Equal(2, looped);
    }

    [Fact]
    public void UnknownStatesAreIgnoredAndLayersOutOfRangeFail()
    {
        var host = new HeadlessHost();
        var animator = Slider(loop: false);

        // An unknown name leaves the current state alone and logs a warning. No frame has been
        // stepped yet, so the default state is already reported before the first one.
        animator.Play("Nowhere");

        Assert.True(animator.GetCurrentStateInfo(0).IsName("Slide"));
        Assert.False(animator.HasState(0, Animator.StringToHash("Nowhere")));
        Assert.True(animator.HasState(0, Animator.StringToHash("Slide")));
        // HasState answers false for a layer that does not exist, whereas Play throws for the same
        // index.
        Assert.False(animator.HasState(3, Animator.StringToHash("Slide")));
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Play("Slide", layer: 3));
        // Exactly one warning, the one from Play: asking HasState about unknown names or layers
        // logs nothing.
        Assert.Equal(1, host.World.Log.WarningCount);
    }

    /// <summary>
    /// The euro sign is the row that tells UTF-16 units from bytes. Its single unit 0x20AC goes in
    /// as one step: (0x811C9DC5 xor 0x20AC) × 0x01000193 modulo 2^32 is 0xA93E2C4B. ASCII names
    /// hash the same as with byte-wise FNV-1a. The unchecked casts are needed because these
    /// constants exceed int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5u))]
    [InlineData("a", unchecked((int)0xE40C292Cu))]
    [InlineData("foobar", unchecked((int)0xBF9CF968u))]
    [InlineData("\u20AC", unchecked((int)0xA93E2C4Bu))]
    public void StringToHashIsFnv1aOverUtf16CodeUnits(string name, int expected)
    {
        Assert.Equal(expected, Animator.StringToHash(name));
    }

    /// <summary>
    /// Calls Play from Update in the one frame whose number equals Frame, which therefore has to be
    /// set before that frame comes. Played lets a test tell that the call was made.
    /// </summary>
    private sealed class PlaysOnFrame : Component
    {
        public Animator Animator { get; set; } = null!;
        public int Frame { get; set; }
        public bool Played { get; private set; }

        protected internal override void Update()
        {
            if (Time.FrameCount == Frame)
            {
                Animator.Play("Slide");
                Played = true;
            }
        }
    }

    /// <summary>
    /// Knows only "alpha": other names read as 0 and writes to them are dropped. Alpha starts at 1,
    /// so a value of 0.5 proves that the track reached it.
    /// </summary>
    private sealed class FakeGroup : IAnimatedProperties
    {
        public float Alpha { get; private set; } = 1f;

        public float GetFloat(string name) => name == "alpha" ? Alpha : 0f;

        public void SetFloat(string name, float value)
        {
            if (name == "alpha")
            {
                Alpha = value;
            }
        }

        public Color GetColor(string name) => Color.Clear;

        public void SetColor(string name, Color value) { }
    }
}
