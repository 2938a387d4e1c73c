/*
 * Tests vibration from the managers and back ends up to a button press. Most tests boot an
 * AudioRig first, since the services, the scene objects and the clock are reached through the
 * current world, and then either count taps on rig.Motor or wrap a RecordingHaptics in a second
 * manager with ManagerWith. The on/off switch lives in the settings store, so the manager, the
 * core service and a later boot on the same folder see one value. Burst tests advance time by
 * running the host and compare times read from the world's clock.
 */
using HVCore;
using HVHaptics.Haptics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Audio;

public sealed class HapticsTests
{
    /// <summary>A back end that records its taps and answers a set support.</summary>
    private sealed class RecordingHaptics(bool supported) : HapticsBase
    {
        /// <summary>
        /// Each tap is kept with the world clock's time at which it arrived, so a test can measure
        /// the gaps within a burst as well as count its taps.
        /// </summary>
        public List<(HapticsManager.HapticType Type, double At)> Taps { get; } = new();
        public override bool IsSupported() => supported;
        public override void Trigger(HapticsManager.HapticType type) => Taps.Add((type, World.Current.Clock.SinceStart));
    }

    /// <summary>The Android runtime as far as vibration asks it: two fields, one view and a log of calls.</summary>
    private sealed class FakeAndroid(bool hasActivity = true) : IAndroidBridge
    {
        public readonly object Activity = new();
        public readonly object View = new();
        public List<(object Target, string Method, int Argument)> Calls { get; } = new();

        /// <summary>
        /// Answers 1 for the one constant the back end should read and throws for any other name,
        /// so a wrong lookup fails the test instead of passing on a default.
        /// </summary>
        public int GetStaticIntField(string className, string fieldName) =>
            (className, fieldName) == ("android.view.HapticFeedbackConstants", "VIRTUAL_KEY") ? 1 : throw new InvalidOperationException($"no {className}.{fieldName}");

        /// <summary>
        /// Gives null when there is no activity, which leaves the back end without an object to ask
        /// for the view.
        /// </summary>
        public object? GetStaticObjectField(string className, string fieldName) =>
            fieldName == HapticsAndroid.CURRENT_ACTIVITY_FIELD && className == HapticsAndroid.PLAYER_CLASS && hasActivity ? Activity : null;

        /// <summary>
        /// Hands out the view only for the very activity returned above, so a call logged against
        /// View proves that both lookups were made in that order.
        /// </summary>
        public object? GetObjectField(object instance, string fieldName) =>
            instance == Activity && fieldName == HapticsAndroid.PLAYER_VIEW_FIELD ? View : null;

        public bool CallBoolMethod(object instance, string methodName, int argument)
        {
            Calls.Add((instance, methodName, argument));
            return true;
        }
    }

    /// <summary>A manager of our own on the booted rig, with the given back end.</summary>
    private static HapticsManager ManagerWith(HapticsBase? backEnd)
    {
        // The factory is set in the AddComponent callback and Initialise is called after it, so
        // the manager takes the given back end, or null, in place of its usual one.
        var manager = new SceneObject("Haptics under test").AddComponent<HapticsManager>(m => m.m_createBackEnd = _ => backEnd);
        manager.Initialise();
        return manager;
    }

    [Theory]
    [InlineData(512, false)]
    [InlineData(1023, false)]
    [InlineData(1024, true)]
    [InlineData(8192, true)]
    public void Both_back_ends_report_support_exactly_above_1023_MB_and_the_boot_keeps_the_answer(int memoryMb, bool supported)
    {
        // The rows 1023 and 1024 stand on either side of the limit. The rig writes the figure to
        // the device before the boot, so the support answer must come from that figure.
        var rig = new AudioRig(memoryMb: memoryMb);

        Assert.IsType<HapticsDesktop>(rig.Haptics.BackEnd);
        Assert.Equal(supported, Canopy.Instance.Haptics!.GetSupported());
        // The Android back end takes its memory size from a delegate, which lets it be asked about
        // the same figure as the desktop one.
        Assert.Equal(supported, new HapticsAndroid(new FakeAndroid(), () => memoryMb).IsSupported());
        Halvern.TriggerHaptics(HapticsManager.HapticType.HEAVY);
        Assert.Equal(supported ? 1 : 0, rig.Motor.PerformCount);
    }

    [Fact]
    public void The_android_back_end_reads_the_virtual_key_constant_and_the_player_view_once_and_taps_every_type_alike()
    {
        _ = new AudioRig();
        var android = new FakeAndroid();
        var haptics = new HapticsAndroid(android);

        // The 1 is what FakeAndroid returned for VIRTUAL_KEY; it comes back below as the argument
        // of each tap.
        Assert.Equal(1, haptics.HapticFeedbackConstantsKey);
        foreach (var type in Enum.GetValues<HapticsManager.HapticType>())
        {
            haptics.Trigger(type);
        }
        // One call for each haptic type, eight in all, so a type added to the enum changes this
        // number.
        Assert.Equal(8, android.Calls.Count);
        Assert.All(android.Calls, c => Assert.Equal((android.View, "performHapticFeedback", 1), c));

        // With no activity there is no view to call, so the tap has to end quietly: no exception
        // and no logged call.
        var viewless = new FakeAndroid(hasActivity: false);
        new HapticsAndroid(viewless).Trigger(HapticsManager.HapticType.SELECTION);
        Assert.Empty(viewless.Calls);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(false, false, 0)]
    public void A_tap_fires_only_on_a_supported_device_with_the_switch_on(bool supported, bool enabled, int taps)
    {
        _ = new AudioRig();
        var backEnd = new RecordingHaptics(supported);
        var manager = ManagerWith(backEnd);
        manager.Enabled = enabled;

        manager.Trigger(HapticsManager.HapticType.SUCCESS);

        Assert.Equal(taps, backEnd.Taps.Count);
        // Support follows the back end alone. In the row (true, false) no tap fires, yet the
        // manager still reports the device as supported.
        Assert.Equal(supported, manager.Supported);
    }

    [Fact]
    public void Without_a_back_end_the_device_counts_as_supported_and_taps_do_nothing()
    {
        _ = new AudioRig();
        var none = ManagerWith(null);
        // This factory throws. Initialise must absorb the exception and leave BackEnd null, so
        // that the manager ends up in the same state as one given no back end.
        var failing = new SceneObject("Failing").AddComponent<HapticsManager>(m => m.m_createBackEnd = _ => throw new InvalidOperationException("no view"));
        failing.Initialise();

        Assert.True(none.Supported);
        Assert.True(failing.Supported);
        Assert.Null(failing.BackEnd);
        // These two calls pass by not throwing; the burst also covers a null completion callback.
        none.Trigger(HapticsManager.HapticType.FAIL);
        failing.TriggerBurst(3, 0.1f, HapticsManager.HapticType.FAIL, false, null);
    }

    [Fact]
    public void The_switch_is_read_from_the_store_on_every_use_and_persists_under_haptic_enabled()
    {
        // A folder of its own gives the first boot an empty store, so the first GetEnabled shows
        // the default, which is on.
        string dir = Path.Combine(Path.GetTempPath(), "searchlight-haptics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new AudioRig(dir);
            Assert.True(Canopy.Instance.Haptics!.GetEnabled());
            Canopy.Instance.Haptics.SetEnabled(false);
            // The fallback passed here is true, so a false answer can only come from a stored
            // value and not from a missing key.
            Assert.False(Canopy.Instance.Core!.GetBool("haptic_enabled", true));
            Assert.Equal("BUCKET_HAPTIC_MANAGER", Canopy.Instance.Core.Store!.GetBucketForKey("haptic_enabled")!.GetBucketKey());
            Halvern.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
            Assert.Equal(0, first.Motor.PerformCount);

            // Writes the key past the haptics manager. A manager that kept its own copy of the
            // switch would still be off on the next line.
            Canopy.Instance.Core.SetBool("haptic_enabled", true);
            Assert.True(first.Haptics.Enabled);
            Halvern.TriggerHaptics(HapticsManager.HapticType.MEDIUM);
            Assert.Equal(1, first.Motor.PerformCount);

            Canopy.Instance.Haptics.SetEnabled(false);
            Halvern.Save();
            first.Host.World.Settings.WaitForWrites(); // the first run ends: its last write has landed
            var second = new AudioRig(dir);
            Assert.False(second.Haptics.Enabled);
        }
        finally
        {
            // The world goes first because its settings store writes into this folder.
            // CurrentOrNull also copes with a boot that failed before a world existed.
            World.CurrentOrNull?.Dispose();
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void A_burst_taps_then_waits_a_random_share_of_the_gap_each_time_and_completes_after_the_last_wait()
    {
        var rig = new AudioRig();
        var backEnd = new RecordingHaptics(supported: true);
        var manager = ManagerWith(backEnd);
        double start = rig.World.Clock.SinceStart;
        double? completedAt = null;

        manager.TriggerBurst(3, 0.5f, HapticsManager.HapticType.LIGHT, false, () => completedAt = rig.World.Clock.SinceStart);

        // The first tap is made inside the call, before any frame has run.
        Assert.Single(backEnd.Taps);
        // Two seconds cover the longest case: three waits of at most 0.5 s plus a frame each come
        // to about 1.55 s.
        rig.Host.RunFor(2f);
        Assert.Equal(3, backEnd.Taps.Count);
        Assert.All(backEnd.Taps, t => Assert.Equal(HapticsManager.HapticType.LIGHT, t.Type));
        Assert.NotNull(completedAt);
        // Completion is appended as a fourth time, so the three differences checked below include
        // the wait after the last tap.
        var times = backEnd.Taps.Select(t => t.At).Append(completedAt!.Value).ToArray();
        Assert.Equal(start, times[0]);
        // The lower bound is one frame of 1/60 s, because even a random wait close to zero ends no
        // sooner than the next frame; 1e-6 allows for rounding.
        for (int i = 1; i < times.Length; i++)
        {
            // Each wait is below the gap, plus at most a frame for the wait to be noticed.
            Assert.InRange(times[i] - times[i - 1], 1.0 / 60 - 1e-6, 0.5 + 1.0 / 60 + 1e-6);
        }
        Assert.True(completedAt > times[2]);
    }

    [Fact]
    public void A_burst_keeps_its_timing_and_completion_with_the_switch_off_and_in_real_time_runs_through_a_frozen_game()
    {
        var rig = new AudioRig();
        Canopy.Instance.Haptics!.SetEnabled(false);
        int completed = 0;

        // Each burst adds its own power of ten, so the total tells which callbacks have run: 1 for
        // this one, then 10, 100 and 1000.
        Halvern.TriggerHapticsBurst(4, 0.2f, onComplete: () => completed++);
        Halvern.TriggerHapticsBurst(0, onComplete: () => completed += 10);
        // A burst of zero taps completes inside the call, with no frame needed.
        Assert.Equal(10, completed);
        // Four waits of at most 0.2 s plus a frame each take about 0.87 s, so the first burst is
        // over within this second.
        rig.Host.RunFor(1f);
        Assert.Equal(11, completed);
        Assert.Equal(0, rig.Motor.PerformCount);

        Canopy.Instance.Haptics.SetEnabled(true);
        rig.World.Clock.TimeScale = 0f;
        Halvern.TriggerHapticsBurst(2, 0.2f, useRealTime: false, onComplete: () => completed += 100);
        Halvern.TriggerHapticsBurst(2, 0.2f, useRealTime: true, onComplete: () => completed += 1000);
        rig.Host.RunFor(1f);
        // 11 from before plus 1000 from the real-time burst. The 100 is missing because the other
        // burst waits on game time, which stands still.
        Assert.Equal(1011, completed);
        // The frozen burst made its first tap inside the call and waits; the real-time one made both.
        Assert.Equal(3, rig.Motor.PerformCount);
    }

    [Theory]
    [InlineData(SceneObject.DefaultTag, true, 1)]
    [InlineData(HapticsManager.DONT_TRIGGER_HAPTIC_TAG, true, 0)]
    [InlineData(SceneObject.DefaultTag, false, 0)]
    public void Pressing_a_control_taps_a_selection_unless_tagged_or_switched_off(string tag, bool enabled, int taps)
    {
        var rig = new AudioRig();
        rig.AddButton(tag);
        Canopy.Instance.Haptics!.SetEnabled(enabled);

        rig.PressMiddle();
        // Holding for three frames, releasing, and then pressing a corner outside the button must
        // add no tap to the one from the press.
        rig.Host.StepFrames(3);
        rig.Host.Release();
        rig.Host.Step();
        rig.Host.Press(new System.Numerics.Vector2(5, 5));
        rig.Host.Step();

        Assert.Equal(taps, rig.Motor.PerformCount);
    }

    [Fact]
    public void On_the_desktop_a_tap_gives_the_view_a_brief_nudge_that_grows_with_the_haptic_type()
    {
        var rig = new AudioRig();
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        // This step lets the camera and its brain start before a tap is sent to them.
        rig.Host.Step();

        Halvern.TriggerHaptics(HapticsManager.HapticType.SELECTION);
        // The shake is on before any frame has run, and 0.1 s later it is over.
        Assert.True(brain.ImpulseListener.IsShaking);
        rig.Host.RunFor(0.1f);
        Assert.False(brain.ImpulseListener.IsShaking);

        var types = Enum.GetValues<HapticsManager.HapticType>();
        // All types are held to the range 0.1 to 1, but only SELECTION, MEDIUM and HEAVY are
        // compared with each other.
        Assert.All(types, t => Assert.InRange(HapticsDesktop.Strength(t), 0.1f, 1f));
        Assert.True(HapticsDesktop.Strength(HapticsManager.HapticType.SELECTION) < HapticsDesktop.Strength(HapticsManager.HapticType.MEDIUM));
        Assert.True(HapticsDesktop.Strength(HapticsManager.HapticType.MEDIUM) < HapticsDesktop.Strength(HapticsManager.HapticType.HEAVY));
    }
}
