/*
 * Follows the choices on the game screen after a car is scanned: which reaction group shows,
 * whether the suspect panel stays open, and how time slows and recovers. The constructor brings
 * the rig to a running game, Scan raises the event that opens the decision, and the tests then tap
 * buttons or call their handlers. Waits come in two kinds: RunRealSeconds counts real time, while
 * the delays after a choice run on the scaled clock, so time scale affects when they fall due.
 */
using System.Numerics;
using HVCore.UI;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>The game screen's decision after a scan, through the real screen template and a hand-built helicopter.</summary>
public sealed class DecisionFlowTests : IDisposable
{
    private readonly UiRig m_rig = new();
    private readonly Helicopter m_heli;
    private readonly ScannableCar m_car;
    private readonly GameScreen m_screen;

    /// <summary>
    /// The suspect is made the helicopter's target before StartGame, so the game screen opens with
    /// both in place. The steps before and after let new components run a frame first.
    /// </summary>
    public DecisionFlowTests()
    {
        m_heli = m_rig.Helicopter();
        m_car = m_rig.SuspectCar(speed: 10f);
        m_heli.SetTargetCar(m_car);
        m_rig.Host.Step();
        m_rig.Manager.StartGame();
        m_screen = Assert.IsType<GameScreen>(m_rig.CurrentScreen);
        m_rig.Host.Step();
    }

    public void Dispose() => m_rig.Dispose();

    private float TimeScale => m_rig.World.Clock.TimeScale;
    private float PhysicsStep => m_rig.World.Clock.PhysicsStep;

    /// <summary>
    /// The event only announces the scan; the step after it gives the screen a frame to respond.
    /// </summary>
    private void Scan()
    {
        GameplayEvents.SendCarScannedEvent(m_car);
        m_rig.Host.Step();
    }

    /// <summary>
    /// A group missing from the screen template throws here instead of passing as hidden.
    /// </summary>
    private static bool Shown(SceneObject? group) => group!.ActiveSelf;

    [Fact]
    public void Before_a_scan_no_group_and_no_panel_shows_and_time_runs_normally()
    {
        Assert.False(m_screen.m_infoPanel!.SceneObject.ActiveSelf);
        Assert.False(Shown(m_screen.m_scannedReactions));
        Assert.False(Shown(m_screen.m_patrolCarReactions));
        Assert.False(Shown(m_screen.m_shootoutReactions));
        Assert.Equal(1f, TimeScale);
    }

    [Fact]
    public void A_scan_opens_the_panel_with_one_row_per_clue_in_order_shows_the_first_group_and_slows_time_to_short_of_the_target()
    {
        Scan();

        var panel = m_screen.m_infoPanel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        Assert.Same(m_car.GetSuspectData()!.mugshot, panel.m_mugshot!.Texture);
        var rows = panel.m_optionContainer!.GetComponentsInChildren<SuspectInfoOption>();
        Assert.Equal(new[] { "Stolen plates", "Clean licence", "Late for work" }, rows.Select(r => r.m_optionText!.Value));
        Assert.True(Shown(m_screen.m_scannedReactions));
        Assert.False(Shown(m_screen.m_patrolCarReactions));

        // The change takes 0.25 s of real time and ends without writing the targets: short of 0.2 and 0.01 s by
        // at most one frame's share.
        m_rig.RunRealSeconds(0.5f);
        // One frame's part of the change. A frame of 0.025 s over 0.25 s would give 0.1, so the
        // time scale, falling 0.8 from 1 to 0.2, could stop as high as 0.28. The physics step
        // falls 0.01, from 0.02 to 0.01. The lower bounds exclude the exact targets.
        float share = m_rig.Host.FrameTime / m_rig.Config.slowdodwnSpeed;
        Assert.InRange(TimeScale, 0.2f + 1e-6f, 0.2f + 0.8f * share + 1e-4f);
        Assert.InRange(PhysicsStep, 0.01f + 1e-8f, 0.01f + 0.01f * share + 1e-5f);
    }

    [Fact]
    public void Sending_a_patrol_car_first_closes_the_panel_boosts_the_suspect_restores_time_and_reveals_the_next_group_later()
    {
        Scan();
        // Twice the length of the slow-down, so the choice is made with time fully slowed.
        m_rig.RunRealSeconds(0.5f);

        m_rig.Tap(m_rig.Button("Send patrol car button"));
        double choiceAt = m_rig.World.Clock.SinceStart;

        Assert.False(Shown(m_screen.m_scannedReactions));
        Assert.Single(m_heli.PoliceCars);
        // Right after the choice the speed is still 10; the boost to 20 must wait for its delay.
        Assert.Equal(10f, m_car.FollowSpeed);
        m_rig.RunRealSeconds(0.5f);
        Assert.False(m_screen.m_infoPanel!.SceneObject.ActiveSelf);
        // The way back may also stop a little short of its target, so a range is accepted.
        Assert.InRange(TimeScale, 0.9f, 1f);
        Assert.False(Shown(m_screen.m_patrolCarReactions));

        // The boost comes 1.25 s of scaled time after the choice, the group 1.5 s after it (within a frame).
        Assert.True(m_rig.Host.RunUntil(() => m_car.FollowSpeed == 20f, 3f));
        Assert.InRange(m_rig.World.Clock.SinceStart - choiceAt, 1.25, 1.25 + m_rig.Host.FrameTime);
        Assert.True(m_rig.Host.RunUntil(() => Shown(m_screen.m_patrolCarReactions), 3f));
        Assert.InRange(m_rig.World.Clock.SinceStart - choiceAt, 1.5, 1.5 + m_rig.Host.FrameTime);
    }

    [Fact]
    public void After_let_go_a_patrol_car_keeps_the_panel_open_and_gives_no_boost()
    {
        Scan();
        m_screen.Button_LetGo();
        m_rig.RunRealSeconds(0.5f);
        Assert.InRange(TimeScale, 0.9f, 1f);

        m_screen.Button_SendPatrolCar();
        // Even at a time scale of 0.9 this is 2.25 s of scaled time, past both the 1.25 s boost
        // and the 1.5 s reveal. The unchanged speed thus means no boost, not one still to come.
        m_rig.RunRealSeconds(2.5f);

        Assert.True(m_screen.m_infoPanel!.SceneObject.ActiveSelf);
        Assert.Equal(10f, m_car.FollowSpeed);
        Assert.Single(m_heli.PoliceCars);
        Assert.True(Shown(m_screen.m_patrolCarReactions));
    }

    [Fact]
    public void Shooting_tyres_flips_the_suspect_and_reveals_the_shootout_group_after_its_delay()
    {
        Scan();
        m_screen.Button_SendPatrolCar();
        // Long enough for the patrol car group to appear, so that the tyres button can be tapped.
        m_rig.RunRealSeconds(2f);

        m_rig.Tap(m_rig.Button("Shoot tyres button"));

        Assert.False(Shown(m_screen.m_patrolCarReactions));
        Assert.False(Shown(m_screen.m_shootoutReactions));
        // The two waits bracket the delay: the group is still hidden after 1 s, with the car
        // already flipped, and showing after 1.7 s.
        m_rig.RunRealSeconds(1f);
        Assert.True(m_car.IsCrashed);
        Assert.False(Shown(m_screen.m_shootoutReactions));
        m_rig.RunRealSeconds(0.7f);
        Assert.True(Shown(m_screen.m_shootoutReactions));
    }

    [Fact]
    public void Ram_stops_the_helicopter_and_another_patrol_car_adds_one_without_changing_groups()
    {
        Scan();
        m_screen.Button_SendPatrolCar();
        m_rig.RunRealSeconds(2f);

        m_screen.Button_Ram();
        m_rig.RunRealSeconds(2f);
        Assert.True(Shown(m_screen.m_shootoutReactions));
        Assert.True(m_heli.m_splineController!.Speed < 8f);

        // The first patrol car was sent before the ram, so this one makes two.
        m_screen.Button_SendPatrolCarShootout();
        Assert.Equal(2, m_heli.PoliceCars.Count);
        Assert.True(Shown(m_screen.m_shootoutReactions));
    }

    [Fact]
    public void Choosing_during_the_slow_down_runs_both_changes_until_the_slow_down_ends()
    {
        Scan();
        // One more frame, so that the slow-down is under way but far from finished when the choice
        // comes.
        m_rig.Host.Step();
        m_screen.Button_LetGo();
        m_rig.RunRealSeconds(0.5f);

        // Both tasks write every frame; the slow-down, started first, writes first and the reset has the last word
        // until the slow-down ends, after which the reset alone lifts time back up.
        Assert.InRange(TimeScale, 0.85f, 1f);
        Assert.InRange(PhysicsStep, 0.018f, 0.02f);
    }

    [Fact]
    public void The_sniper_blends_from_the_gameplay_pose_then_enables_the_sniper_and_opens_its_overlay_which_closes_with_the_screen()
    {
        // The overlay is looked up by name in the world's resources, so its template has to be
        // registered before the sniper button is used.
        m_rig.World.Resources.RegisterTemplate(SniperPopup.PREFAB_NAME, () =>
        {
            var obj = new SceneObject("Sniper overlay");
            obj.AddComponent<RectTransform>().FillParent();
            obj.AddComponent<SniperPopup>();
            return obj;
        });
        Scan();
        m_screen.Button_SendPatrolCar();
        m_screen.Button_ShootTires();

        m_screen.Button_Sniper();

        var sniper = m_heli.SniperCamera!;
        var gameplay = m_heli.GameplayCamera!.Transform;
        // Read before any frame has run, so this is the pose the blend starts from.
        Assert.Equal(gameplay.Position, sniper.Transform.Position);
        // A dot product near 1 between unit quaternions means the same rotation, with room for
        // rounding.
        Assert.True(Quaternion.Dot(gameplay.Rotation, sniper.Transform.Rotation) > 0.9999f);
        Assert.False(Shown(m_screen.m_scannedReactions) || Shown(m_screen.m_patrolCarReactions) || Shown(m_screen.m_shootoutReactions));
        // Sniper input stays off during the blend and is on once it has ended, within 0.1 s.
        Assert.False(sniper.InputEnabled);
        m_rig.RunRealSeconds(0.1f);
        Assert.True(sniper.InputEnabled);
        Assert.NotNull(m_screen.SniperPopup);
        Assert.Equal(1, PopUpBase.PopupsActive);

        m_rig.Manager.GameOver();
        m_rig.Host.Step();
        m_rig.Host.Step();

        Assert.Equal(0, PopUpBase.PopupsActive);
        // Leaving the screen has to restore both values exactly, unlike the gradual reset, which
        // may stop short.
        Assert.Equal(1f, TimeScale);
        Assert.Equal(0.02f, PhysicsStep);
    }

    [Fact]
    public void A_scan_in_another_world_does_not_reach_this_screen()
    {
        // Creating a host makes its world the current one, so the car and its event belong there.
        // The rig's world is made current again before its screen is checked.
        _ = new HeadlessHost();
        var stranger = new SceneObject("Other car").AddComponent<ScannableCar>();
        GameplayEvents.SendCarScannedEvent(stranger);
        m_rig.World.MakeCurrent();

        Assert.False(m_screen.m_infoPanel!.SceneObject.ActiveSelf);
        Assert.False(Shown(m_screen.m_scannedReactions));
    }
}
