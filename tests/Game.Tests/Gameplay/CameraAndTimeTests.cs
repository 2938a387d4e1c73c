/*
 * Covers the gameplay camera's scan zoom, the start camera's bob and the component that freezes
 * game time. Static events and the global time scale are the inputs, and the fixture's host
 * advances frames. The host goes on stepping while the time scale is 0, which is what lets the
 * tests see that things stand still.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class CameraAndTimeTests : IDisposable
{
    private readonly PursuitFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Fact]
    public void The_gameplay_camera_zooms_with_the_scan_fraction_and_back_out_when_it_is_abandoned()
    {
        var vcam = new SceneObject("Gameplay").AddComponent<VirtualCamera>(v => v.FieldOfView = 60f);
        var camera = vcam.SceneObject.AddComponent<GameplayCamera>();

        GameplayEvents.SendCarScanningEvent(0.5f);
        // A full scan takes 15 degrees off 60, so half gives 52.5. The target jumps at once while
        // the lens eases after it, and fractions above 1 count as 1.
        Assert.Equal(52.5f, camera.TargetFieldOfView);
        m_f.Host.RunFor(0.1f);
        Assert.InRange(vcam.FieldOfView, 53f, 57f);
        m_f.Host.RunFor(0.5f);
        Assert.Equal(52.5f, vcam.FieldOfView, 1);

        GameplayEvents.SendCarScanningEvent(1.5f);
        Assert.Equal(45f, camera.TargetFieldOfView);
        GameplayEvents.SendCarScanningEvent(0f);
        Assert.Equal(60f, camera.TargetFieldOfView);
        GameplayEvents.SendCarScanningEvent(1f);
        camera.ResetCameraZoom();
        Assert.Equal(60f, camera.TargetFieldOfView);
    }

    [Fact]
    public void The_start_camera_bobs_along_its_view_on_game_time_and_stands_still_when_time_is_frozen()
    {
        var obj = new SceneObject("Start camera");
        obj.Transform.Position = new Vector3(0f, 30f, -50f);
        obj.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        obj.AddComponent<StartCamera>();
        m_f.Host.Step();
        var start = new Vector3(0f, 30f, -50f);

        m_f.Host.RunFor(0.75f);
        float t = Time.SinceStart;
        // The quarter turn points the view along X, so the bob of up to 0.5 shows there and Z
        // stays. The time is read after the run, so it matches the last frame's position.
        var expected = start + Vector3.UnitX * (MathF.Sin(2f * t) * 0.5f);
        Assert.Equal(expected.X, obj.Transform.Position.X, 4);
        Assert.Equal(start.Z, obj.Transform.Position.Z, 4);

        var frozen = obj.Transform.Position;
        Time.TimeScale = 0f;
        m_f.Host.RunFor(0.5f);
        Assert.Equal(frozen, obj.Transform.Position);
    }

    [Fact]
    public void A_time_stopper_freezes_game_time_and_restores_the_scale_it_found()
    {
        Time.TimeScale = 0.2f;
        bool ran = false;
        Halvern.Invoke(() => ran = true, 0.1f);
        var stopper = new SceneObject("Pause").AddComponent<TimeStopper>();
        Assert.Equal(0f, Time.TimeScale);

        // Another setter changes the scale while the stopper lives. The stopper puts it back to 0,
        // and the delayed call stays pending for the whole 2 s.
        Time.TimeScale = 1f;
        m_f.Host.RunFor(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(ran);

        SceneObject.Destroy(stopper.SceneObject);
        m_f.Host.Step();
        // The scale returns to the 0.2 found at the start, not the 1 set in between. One second at
        // 0.2 gives 0.2 s of game time, enough for the 0.1 s delay.
        Assert.Equal(0.2f, Time.TimeScale);
        m_f.Host.RunFor(1f);
        Assert.True(ran);
    }
}
