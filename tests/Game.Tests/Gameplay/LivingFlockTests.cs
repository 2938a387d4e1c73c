/*
 * Checks how a bird mover turns and how a flock rests, by stepping a headless host frame by frame
 * and reading the transforms back. Each test makes its host before its scene objects, and a new
 * velocity or camera position takes effect with the steps that follow. Headings are degrees from
 * +z towards +x, so a turn to the right counts as positive.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public class LivingFlockTests
{
    [Theory]
    [InlineData(1f, 0f, 9f, 10)]          // a quarter turn right at 9 degrees a frame
    [InlineData(-0.01f, -1f, -9f, 20)]    // nearly behind, a little to the left: the shorter way is to the left
    public void A_mover_turns_its_heading_about_world_up_at_its_turn_rate_the_shorter_way(float vx, float vz, float firstTurn, int frames)
    {
        using var host = new HeadlessHost();
        // 540 degrees a second is 9 degrees in a frame of 1/60 s. The first case needs 90 / 9 = 10
        // frames. The second has about 179.4 degrees to go, so its 20th frame must stop at the
        // target instead of turning a full 9.
        var mover = new SceneObject("bird").AddComponent<FlockMover>(m => m.TurnRate = 540f);
        mover.SetVelocity(new Vector3(vx, 0f, vz) * 5f);
        float target = Heading(new Vector3(vx, 0f, vz));

        host.Step();
        Assert.Equal(firstTurn, Heading(Forward(mover)), 2);
        host.StepFrames(frames - 1);

        Assert.Equal(target, Heading(Forward(mover)), 2);
        Assert.Equal(0f, Forward(mover).Y, 5);

        // A heading written by other code is where the next turn starts.
        mover.Transform.Rotation = Rotation.Euler(0f, 45f, 0f);
        mover.SetVelocity(new Vector3(0f, 0f, 5f));
        host.Step();
        Assert.Equal(36f, Heading(Forward(mover)), 2);
    }

    [Fact]
    public void A_flock_out_of_the_cameras_sight_rests_where_it_is_and_flies_on_when_the_camera_comes_near()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera").AddComponent<Camera>(c => c.FarClip = 100f);
        var perch = new Vector3(0f, 20f, 160f);
        var leadObject = new SceneObject("flock");
        leadObject.Transform.Position = perch;
        var lead = leadObject.AddComponent<FlockLead>();
        var flock = leadObject.AddComponent<BirdFlock>(b => b.m_perchHeight = perch.Y);
        var birds = new List<FlockAgent>();
        for (int i = 0; i < 3; i++)
        {
            var bird = new SceneObject($"bird {i}");
            bird.Transform.Position = perch + new Vector3(3f * i, 0f, 0f);
            var mover = bird.AddComponent<FlockMover>(m => m.TargetHeight = perch.Y);
            var agent = bird.AddComponent<FlockAgent>();
            agent.RegisterFlockableAgent(mover);
            agent.SetFlockLead(lead);
            flock.AddBird(agent);
            birds.Add(agent);
        }
        Vector3[] Places() => [leadObject.Transform.Position, .. birds.Select(b => b.Transform.Position)];

        // 160 m away: beyond the far plane and the flock's margin of 50 m.
        host.Step();
        // Taken after the first step, so the comparison covers only the 30 frames in which the
        // flock should already be at rest.
        var rested = Places();
        host.StepFrames(30);
        Assert.True(flock.IsResting);
        Assert.Equal(rested, Places());
        Assert.All(birds, b => Assert.False(b.Enabled || b.GetComponent<FlockMover>()!.Enabled));

        // The flock is now 120 m ahead, inside the 100 m far plane plus the 50 m margin.
        camera.Transform.Position = new Vector3(0f, 20f, 40f);
        host.StepFrames(30);
        Assert.False(flock.IsResting);
        Assert.All(birds, b => Assert.True(b.Enabled && b.GetComponent<FlockMover>()!.Enabled));
        // The list starts with the lead, so the lead has to move again as well as the three birds.
        Assert.All(Places().Zip(rested), p => Assert.NotEqual(p.Second, p.First));
    }

    private static Vector3 Forward(Component c) => c.Transform.Rotation.Rotate(Vector3.UnitZ);

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z) * Rotation.Rad2Deg;
}
