/*
 * Flies a helicopter through its modes: waiting before play, searching with the light, cruising,
 * following a target, shooting, sending patrol cars and scanning. The constructor builds a stage
 * with the helicopter below it, wires spline controller, light, ray and camera into it, and steps
 * once so that start-up has run. Tests then call the helicopter or send static events, advance
 * frames, and read the speed from the spline controller or the state of light and camera.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class HelicopterTests : IDisposable
{
    private readonly PursuitFixture m_f = new();
    private readonly Helicopter m_heli;
    private readonly SplineController m_controller;
    private readonly HelicopterLight m_light;
    private readonly GameplayCamera m_camera;
    private readonly LineRenderer m_ray;
    private readonly SceneObject m_stage;
    private readonly Material m_rayMaterial = new("Ray", new Color(1f, 1f, 0.9f, 0.4f));

    public HelicopterTests()
    {
        m_stage = new SceneObject("Stage");
        var obj = new SceneObject("Helicopter", m_stage.Transform);
        obj.Transform.Position = new Vector3(0f, 25f, 0f);
        m_controller = obj.AddComponent<SplineController>();
        var start = new SceneObject("Spotlight start", obj.Transform);
        start.Transform.LocalPosition = new Vector3(0f, -1f, 0.5f);
        m_ray = obj.AddComponent<LineRenderer>(l => l.SharedMaterial = m_rayMaterial);
        m_light = m_f.Light(new Vector3(3f, 0.05f, 8f));
        m_light.Transform.SetParent(obj.Transform);
        var cam = new SceneObject("Gameplay camera", obj.Transform);
        cam.AddComponent<VirtualCamera>(v => v.FieldOfView = 60f);
        m_camera = cam.AddComponent<GameplayCamera>();
        // Added last, because its setup hands over the parts made above.
        m_heli = obj.AddComponent<Helicopter>(h =>
        {
            h.m_splineController = m_controller;
            h.m_helicopterLightDisc = m_light;
            h.m_gameplayCamera = m_camera;
            h.m_spotlightRayLine = m_ray;
            h.m_spotlightStart = start;
        });
        m_f.Host.Step();
    }

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void Before_play_the_ray_shows_and_the_ground_spotlight_is_hidden_then_controls_swap_them()
    {
        Assert.Equal(2, m_ray.PositionCount);
        Assert.Equal(m_heli.m_spotlightStart!.Transform.Position, m_ray.GetPosition(0));
        Assert.Equal(m_light.Transform.Position, m_ray.GetPosition(1));
        // The ray draws with its own copy of the material in the same colour, so changes to it
        // cannot leak into the shared one.
        Assert.NotSame(m_rayMaterial, m_ray.SharedMaterial);
        Assert.Equal(m_rayMaterial.Color, m_ray.SharedMaterial!.Color);
        Assert.False(m_light.m_spotlightBeamMesh!.SceneObject.ActiveSelf);

        // The disc faces horizontally away from the helicopter.
        var away = Vector3.Normalize(new Vector3(3f, 0f, 7.5f));
        // The direction runs from the spotlight start at z 0.5 to the disc at (3, 8), hence 3 and
        // 7.5, with the height left out.
        Assert.Equal(away.X, m_light.Transform.Forward.X, 4);
        Assert.Equal(0f, m_light.Transform.Forward.Y, 4);
        Assert.Equal(away.Z, m_light.Transform.Forward.Z, 4);

        // From here the ray line goes dark, the beam mesh appears, input opens and the camera
        // looks at the light.
        m_heli.EnableHelicopterSpotlightControls();

        Assert.False(m_ray.Enabled);
        Assert.True(m_light.m_spotlightBeamMesh.SceneObject.ActiveSelf);
        Assert.True(m_light.InputEnabled);
        Assert.Same(m_light.Transform, m_camera.GetComponent<VirtualCamera>()!.LookAt);
    }

    /// <summary>
    /// 8 units per second at 3 per second squared takes 8 / 3 s. At half time scale the ramp needs
    /// twice as long in real time, so it runs on game time.
    /// </summary>
    [Theory]
    [InlineData(1f, 8f / 3f)]
    [InlineData(0.5f, 16f / 3f)]
    public void Moving_ramps_up_to_the_cruising_speed_at_three_units_per_second_squared(float timeScale, float realSeconds)
    {
        Time.TimeScale = timeScale;
        m_f.Host.Step();
        m_heli.MoveHelicopter();

        float seconds = m_f.SecondsUntil(() => m_controller.Speed >= 8f, 10f);

        Assert.InRange(seconds, realSeconds - 0.02f, realSeconds + 0.04f);
        // Extra frames let the speed settle on exactly 8 in case the last step went past it.
        m_f.Host.StepFrames(3);
        Assert.Equal(8f, m_controller.Speed);
    }

    [Fact]
    public void Stopping_switches_the_light_off_and_ramps_down_to_exactly_zero()
    {
        m_controller.Speed = 6f;
        m_heli.EnableHelicopterSpotlightControls();

        m_heli.StopHelicopter();

        Assert.False(m_light.InputEnabled);
        Assert.False(m_light.m_fillSprite!.Enabled);
        // From 6 at 3 per second squared the ramp takes 2 s, give or take a frame or two.
        Assert.InRange(m_f.SecondsUntil(() => m_controller.Speed <= 0f, 5f), 1.98f, 2.04f);
        // The step that passes zero may overshoot by one frame's change; the next one snaps to it.
        m_f.Host.Step();
        Assert.Equal(0f, m_controller.Speed);
    }

    [Fact]
    public void The_speed_follows_a_target_ahead_and_ignores_one_behind()
    {
        m_controller.Speed = 8f;
        // This car is slower but lies at z -10, behind the helicopter, so the speed has to stay at
        // 8.
        var behind = m_f.Car(new Vector3(0f, 0.75f, -10f), speed: 3f);
        m_heli.SetTargetCar(behind);
        m_f.Host.RunFor(2f);
        Assert.Equal(8f, m_controller.Speed);

        var ahead = m_f.Car(new Vector3(0f, 0.75f, 10f), speed: 3f);
        m_heli.SetTargetCar(ahead);
        m_f.Host.RunFor(1f);
        // One second at 3 per second squared brings 8 down to about 5. Five more seconds are ample
        // to settle at the car's 3.
        Assert.InRange(m_controller.Speed, 3.5f, 6f);
        m_f.Host.RunFor(5f);
        Assert.Equal(3f, m_controller.Speed, 1);
    }

    [Fact]
    public void Shooting_the_tyres_flips_the_target_three_quarters_of_a_second_later()
    {
        var car = m_f.Car(new Vector3(0f, 0.75f, 10f), speed: 5f);
        m_heli.SetTargetCar(car);

        m_heli.ShootTargetTires();

        // The two runs end at 0.7 s and 0.8 s, on either side of the 0.75 s delay.
        m_f.Host.RunFor(0.7f);
        Assert.False(car.IsCrashed);
        m_f.Host.RunFor(0.1f);
        Assert.True(car.IsCrashed);
        Assert.Equal(1, m_f.Slowdowns);
    }

    [Fact]
    public void A_patrol_car_is_made_from_the_template_at_the_stage_root_and_the_zoom_resets()
    {
        m_f.Config.policeCar = new ObjectTemplate("Patrol car", () =>
        {
            var o = new SceneObject("Patrol car");
            o.AddComponent<PoliceCar>();
            return o;
        });
        GameplayEvents.SendCarScanningEvent(1f);
        Assert.Equal(45f, m_camera.TargetFieldOfView);

        m_heli.SendPatrolCar();
        // Without a target no patrol car is made, yet the camera zoom is still reset.
        Assert.Empty(m_heli.PoliceCars);
        Assert.Equal(60f, m_camera.TargetFieldOfView);

        m_heli.SetTargetCar(m_f.Car(new Vector3(0f, 0.75f, 10f)));
        m_heli.SendPatrolCar();
        m_heli.SendPatrolCar();

        Assert.Equal(2, m_heli.PoliceCars.Count);
        // The cars hang under the stage, the helicopter's own parent. Under the helicopter they
        // would be carried along with it.
        Assert.All(m_heli.PoliceCars, p => Assert.Same(m_stage.Transform, p.Transform.Parent));
    }

    [Fact]
    public void A_scan_points_the_camera_at_the_car_root_until_the_helicopter_is_destroyed()
    {
        var car = m_f.Car(new Vector3(0f, 0.75f, 10f));
        var look = m_camera.GetComponent<VirtualCamera>()!;

        GameplayEvents.SendCarScannedEvent(car);
        Assert.Same(car.Root, look.LookAt);

        // Cleared so that a late reaction would be visible. The event is static, so a destroyed
        // helicopter that stayed subscribed would set the target again.
        look.LookAt = null;
        SceneObject.Destroy(m_heli);
        m_f.Host.Step();
        GameplayEvents.SendCarScannedEvent(car);
        Assert.Null(look.LookAt);
    }

    [Fact]
    public void Rotors_turn_by_a_fixed_angle_per_frame_whatever_the_time_scale()
    {
        var rotor = new SceneObject("Rotor").AddComponent<Rotors>(r =>
        {
            r.m_spinSpeed = 10f;
            r.m_rotateAround = Vector3.UnitY;
        });
        Time.TimeScale = 0.1f;

        m_f.Host.StepFrames(9);

        // Nine frames of 10 degrees make 90. Scaled by the time scale of 0.1 it would be 9.
        Assert.Equal(90f, Rotation.Angle(Quaternion.Identity, rotor.Transform.LocalRotation), 2);
    }
}
