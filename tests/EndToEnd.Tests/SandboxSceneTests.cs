/*
 * Loads the sandbox scene into a headless host and steps it frame by frame to check its physics,
 * trigger zone, camera blending, button and sound. Each test starts a host of its own through one
 * helper, finds the objects it needs by name or type, then runs for a set time or until a
 * condition holds. Subscriptions are made after the helper's first frame, so events from that
 * frame are not recorded.
 */
using System.Numerics;
using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The sandbox scene built from the real content and run headless.</summary>
public class SandboxSceneTests
{
    private static HeadlessHost StartSandbox()
    {
        var host = new HeadlessHost(540, 960);
        GameContent.Register(host.World);
        // The scene is loaded by name, so the content has to be registered first; the step after
        // it gives the tests a scene that has already run one frame.
        host.World.Scenes.LoadScene(SandboxScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void RunsTenSecondsWithoutErrorsOrWarnings()
    {
        var host = StartSandbox();
        host.RunFor(10f);

        Assert.Equal(SandboxScene.Name, host.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Log.WarningCount);
    }

    [Fact]
    public void TheThrownBoxTumblesAndComesToRestOnTheGround()
    {
        var host = StartSandbox();
        var box = host.World.FindByName(SandboxScene.BoxName)!;
        var body = box.GetComponent<Rigidbody>()!;
        var startRotation = box.Transform.Rotation;

        // Checked early, while the box is still rising from the throw it gets at the start without
        // any press.
        host.RunFor(0.3f);
        Assert.True(body.Velocity.Y > 1f, $"the box was not thrown up: velocity {body.Velocity}");
        Assert.True(body.AngularVelocity.Length() > 0.5f, "the box does not spin");

        Assert.True(host.RunUntil(() => body.IsSleeping, 8f), $"still moving at {body.Velocity}, spin {body.AngularVelocity}");
        var rest = box.Transform.Position;
        // Resting flat, the centre is at 1.3 / 2 = 0.65 m; the range leaves a little room for
        // contact settling.
        Assert.InRange(rest.Y, 0.6f, 0.72f); // half of its 1.3 m side above the ground
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(SandboxScene.BoxStart.X, SandboxScene.BoxStart.Z)) > 1f, "it did not fly away from its start");
        Assert.NotEqual(startRotation, box.Transform.Rotation);

        host.RunFor(1f);
        // Exact equality is intended: a sleeping body must not creep at all during a further
        // second.
        Assert.Equal(rest, box.Transform.Position);
    }

    [Fact]
    public void TheZoneChangesColourWhileACarIsInsideAndBackWhenItLeaves()
    {
        var host = StartSandbox();
        var zone = host.World.FindByName(SandboxScene.ZoneName)!.GetComponent<SandboxTriggerZone>()!;
        var pad = zone.Pad!;
        var changes = new List<bool>();
        zone.OccupiedChanged += changes.Add;

        // Starting from an empty zone makes the next wait catch a real entry, not a car that was
        // already inside.
        Assert.True(host.RunUntil(() => !zone.IsOccupied, 5f), "the zone never clears");
        Assert.Equal(zone.IdleColor, pad.SharedMaterial!.Color);

        Assert.True(host.RunUntil(() => zone.IsOccupied, 10f), "no car ever enters the zone");
        Assert.Equal(zone.OccupiedColor, pad.SharedMaterial!.Color);
        // The car inside is recognised by its outline: just one is enabled, and it lies within 4
        // units of the zone.
        var inside = host.World.FindObjectsOfType<HVGameplay.MeshOutline>().Where(o => o.Enabled).ToList();
        Assert.Single(inside);
        Assert.True(Vector3.Distance(inside[0].Transform.Position, zone.Transform.Position) < 4f);

        Assert.True(host.RunUntil(() => !zone.IsOccupied, 5f), "the car never leaves the zone");
        Assert.Equal(zone.IdleColor, pad.SharedMaterial!.Color);
        Assert.DoesNotContain(host.World.FindObjectsOfType<HVGameplay.MeshOutline>(), o => o.Enabled);
        // Only the last two changes are compared, because the wait for an empty zone may have
        // recorded earlier ones.
        Assert.Equal([true, false], changes.TakeLast(2));
    }

    [Fact]
    public void TheCameraBlendsBetweenTheTwoViewsEveryFewSeconds()
    {
        var host = StartSandbox();
        var brain = Camera.Main!.GetComponent<CameraBrain>()!;
        var seen = new List<string>();
        brain.CameraActivated += (incoming, _) => seen.Add(incoming.SceneObject.Name);
        bool blended = false;
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Step();
            // Blending is true on some frames only, so it is gathered over the whole run instead
            // of being read at the end.
            blended |= brain.IsBlending;
        }

        Assert.True(blended);
        Assert.Equal(["Chase", "Overview"], seen.Take(2));
    }

    [Fact]
    public void TheButtonPlaysTheChimeAndThrowsTheBoxAgain()
    {
        var host = StartSandbox();
        var button = host.World.FindByName("Chime button")!.GetComponent<Button>()!;
        var source = host.World.FindByName("Chime")!.GetComponent<AudioSource>()!;
        var thrower = host.World.FindByName(SandboxScene.BoxName)!.GetComponent<SandboxThrower>()!;
        host.RunFor(0.5f);

        var centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Tap(centre);
        host.StepFrames(2);

        Assert.Equal(1, source.VoiceCount);
        // The throw at the start is the first and the tap adds the second; a count of 1 would mean
        // the press never reached the thrower.
        Assert.Equal(2, thrower.Throws);
        Assert.Same(SandboxAudio.Mixer, source.OutputAudioMixerGroup!.Mixer);
    }
}
