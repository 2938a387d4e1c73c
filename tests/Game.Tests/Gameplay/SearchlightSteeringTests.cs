/*
 * Tests how a finger drag becomes movement of the searchlight disc. The first two tests check the
 * pure goal calculation through HVGameplayProbe; the others run the whole path, from a simulated
 * press and drag to the position of the disc after each frame. The offset is measured from the
 * touch-down point and the goal from the current disc position, so a held finger acts like a
 * joystick. Activate switches this input on, while scanning and following a scanned car work
 * without it.
 */
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class SearchlightSteeringTests : IDisposable
{
    /// <summary>
    /// Must match the screen size in HVGameplayProbe, since the offsets in the cases are fractions
    /// of it.
    /// </summary>
    private const float Width = 1080f;
    private const float Height = 1920f;
    private static readonly Vector2 Centre = new(Width / 2f, Height / 2f);

    private readonly PursuitFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]          // a touch that does not move: the goal is the disc itself
    [InlineData(270f, 0f, 1f, 0f)]        // a quarter width: half deflection
    [InlineData(540f, 0f, 2f, 0f)]        // half the width: full deflection
    [InlineData(-900f, 0f, -2f, 0f)]      // beyond: clamped
    [InlineData(0f, 192f, 0f, 1f)]        // a tenth of the height: half deflection
    [InlineData(0f, -1000f, 0f, -2f)]     // beyond a fifth: clamped
    public void The_goal_follows_the_finger_offset_along_the_camera_axes(float offsetX, float offsetY, float goalDx, float goalDz)
    {
        var start = new Vector3(Centre, 0f);
        var position = new Vector3(4f, 0.05f, -3f);

        // Full deflection is half the width or a fifth of the height, and the goal lies deflection
        // times sensitivity away. For 270 pixels: 270 / 540 = 0.5, times 2 gives 1 unit along the
        // camera's right.
        var goal = HVGameplayProbe.Goal(position, start, start + new Vector3(offsetX, offsetY, 0f), (Vector3.UnitX, Vector3.UnitZ), sensitivity: 2f);

        Assert.Equal(position.X + goalDx, goal.X, 4);
        Assert.Equal(position.Y, goal.Y);
        Assert.Equal(position.Z + goalDz, goal.Z, 4);
    }

    [Fact]
    public void A_tilted_camera_steers_only_in_the_ground_plane()
    {
        var start = new Vector3(Centre, 0f);
        // Camera tilted 60 degrees down and turned 90 degrees: its right is world −z, its up leans towards +x.
        var right = new Vector3(0f, 0f, -1f);
        var up = new Vector3(0.866f, 0.5f, 0f);

        var goal = HVGameplayProbe.Goal(Vector3.Zero, start, start + new Vector3(540f, 384f, 0f), (right, up), sensitivity: 1f);

        // Both offsets are full deflections, as 384 is a fifth of 1920. Right plus up is (0.866,
        // 0.5, −1); the height is dropped and the rest is not stretched back to full length.
        Assert.Equal(new Vector3(0.866f, 0f, -1f), goal);
    }

    [Fact]
    public void A_finger_held_still_away_from_its_touch_down_keeps_the_disc_moving()
    {
        m_f.TopDownCamera();
        var light = m_f.Light(new Vector3(0f, 0.05f, 0f));
        light.Activate();
        m_f.Host.Press(Centre);
        // Two frames with the finger still on its touch-down point must leave the disc exactly
        // where it was.
        m_f.Host.Step();
        m_f.Host.Step();
        Assert.Equal(Vector3.Zero with { Y = 0.05f }, light.Transform.Position);

        m_f.Host.DragTo(Centre + new Vector2(Width / 4f, 0f));
        float previous = 0f;
        for (int i = 0; i < 60; i++)
        {
            m_f.Host.Step();
            float x = light.Transform.Position.X;
            Assert.True(x > previous, $"frame {i}: the disc stopped at x = {x}");
            previous = x;
        }
        // Half deflection with sensitivity 2 is a goal one unit ahead of the disc every frame: a steady pace.
        Assert.InRange(previous, 8f, 12f);
        Assert.Equal(0.05f, light.Transform.Position.Y);
        Assert.Equal(0f, light.Transform.Position.Z, 4);

        m_f.Host.Release();
        // Thirty frames let the disc run out its remaining motion; the ten after that must add
        // nothing noticeable.
        m_f.Host.StepFrames(30);
        float settled = light.Transform.Position.X;
        m_f.Host.StepFrames(10);
        Assert.Equal(settled, light.Transform.Position.X, 3);
    }

    [Fact]
    public void A_held_drag_runs_the_disc_no_further_than_its_reach_from_its_rest_under_the_moving_helicopter()
    {
        m_f.TopDownCamera();
        var helicopter = new SceneObject("Helicopter");
        var light = m_f.Light(new Vector3(0f, 0.05f, 0f));
        // As a child the disc is carried along by the helicopter, so its reach has to be measured
        // from a rest point that moves too.
        light.Transform.SetParent(helicopter.Transform);
        light.m_maxReach = 20f;
        light.Activate();
        m_f.Host.Step();
        m_f.Host.Press(Centre);
        m_f.Host.Step();
        m_f.Host.DragTo(Centre + new Vector2(Width / 2f, 0f));

        m_f.Host.StepFrames(240);
        // Four seconds of full deflection use up the reach. The lower bound shows that the disc
        // gets close to the limit, and the upper one allows only for rounding.
        Assert.InRange(light.Transform.Position.X, 19f, 20.01f);

        // The rest moves with the helicopter, and the reach with it.
        helicopter.Transform.Position = new Vector3(0f, 0f, 50f);
        m_f.Host.StepFrames(120);
        var offset = light.Transform.Position - helicopter.Transform.Position;
        // The drag is still held, so the disc should again be near the limit. Only the horizontal
        // distance counts, as the disc keeps its own height.
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 19f, 20.01f);
        Assert.True(light.Transform.Position.Z > 45f, "the disc stayed behind");
    }

    [Fact]
    public void Without_input_a_drag_moves_nothing_but_a_scanned_car_is_followed()
    {
        var light = m_f.Light(new Vector3(0f, 0.05f, 0f));
        // Activate has not been called, so this full drag must be ignored.
        m_f.Host.Press(Centre);
        m_f.Host.Step();
        m_f.Host.DragTo(Centre + new Vector2(Width / 2f, 0f));
        m_f.Host.StepFrames(20);
        Assert.Equal(0f, light.Transform.Position.X);
        m_f.Host.Release();

        var car = m_f.Car(new Vector3(0f, 0.75f, 0f));
        m_f.Host.RunFor(2.2f);
        Assert.True(light.IsScanned);
        // Following must go on with input switched off, or the disc would stay at the origin when
        // the car moves.
        light.Deactivate();

        car.Transform.Position = new Vector3(1.5f, 0.75f, 2.5f);
        m_f.Host.RunFor(1f);
        Assert.Equal(1.5f, light.Transform.Position.X, 2);
        Assert.Equal(2.5f, light.Transform.Position.Z, 2);
        // The car's centre is at 0.75, but the disc takes over only X and Z and stays just above
        // the ground.
        Assert.Equal(0.05f, light.Transform.Position.Y);
    }
}

/// <summary>The steering goal with the engine's screen of 1080 × 1920.</summary>
internal static class HVGameplayProbe
{
    public static Vector3 Goal(Vector3 position, Vector3 start, Vector3 current, (Vector3, Vector3) camera, float sensitivity) =>
        HelicopterLight.DragGoal(position, start, current, 1080f, 1920f, camera, sensitivity);
}
