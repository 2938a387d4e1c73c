/*
 * Loads the demo scene without a window and checks that it runs without errors or warnings, holds
 * what the drawing needs, moves on game time and answers the pointer. Each test starts with its
 * own host from StartDemo, then advances simulated time with RunFor and reads the scene objects by
 * name or type. Time scale and pointer are set through the host in between, so order matters:
 * state is read, time runs, state is read again.
 */
using Searchlight.Content.Scenes;
using System.Numerics;
using Searchlight.Content;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The demo scene, built from the real content and run headless for a few simulated seconds.</summary>
public class DemoSceneTests
{
    private static HeadlessHost StartDemo()
    {
        var host = new HeadlessHost(540, 960);
        // The content has to be registered before the scene is asked for by name. The step after
        // the load comes before the tests look for objects.
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(DemoScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void DemoIsInTheBuildListAndRunsWithoutErrorsOrWarnings()
    {
        var host = StartDemo();
        host.RunFor(10f);

        Assert.Contains("Demo", host.World.Scenes.BuildList);
        Assert.Equal("Demo", host.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, host.World.Log.ErrorCount);
        Assert.Equal(0, host.World.Log.WarningCount);
    }

    [Fact]
    public void HasWhatTheDesktopDrawsWith()
    {
        var host = StartDemo();
        var world = host.World;

        Assert.NotNull(Camera.Main);
        Assert.Contains(world.FindObjectsOfType<Light>(), l => l.Kind == LightKind.Directional);
        Assert.InRange(world.FindObjectsOfType<Light>().Count(l => l.Kind == LightKind.Point), 1, 8);
        Assert.Contains(world.FindObjectsOfType<TextLabel>(), t => t.Text == "SEARCHLIGHT" && t.ViewportPosition.Y > 0.8f);
        var renderers = world.FindObjectsOfType<MeshRenderer>();
        // The property patterns also fail on a null material, so the two searches need no null
        // check of their own.
        Assert.Contains(renderers, r => r.SharedMaterial is { Transparent: true });
        Assert.Contains(renderers, r => r.SharedMaterial is { Emission.R: > 0.5f });
        Assert.All(renderers, r => Assert.NotNull(r.SharedMaterial));
    }

    [Theory]
    [InlineData("Searchlight")]
    [InlineData("Car north")]
    [InlineData("Rotor")]
    public void MovingPartsMoveOnGameTimeAndStopWhenTimeStops(string name)
    {
        var host = StartDemo();
        var part = host.World.FindByName(name)!.Transform;
        // Position and rotation are compared as a pair, so a part that only turns on the spot
        // counts as moving.
        var before = (part.Position, part.Rotation);
        host.RunFor(0.5f);
        Assert.NotEqual(before, (part.Position, part.Rotation));

        // RunFor goes on stepping frames at scale 0, so a part that moved by frame count instead
        // of game time would be caught here.
        host.World.Clock.TimeScale = 0f;
        var frozen = (part.Position, part.Rotation);
        host.RunFor(0.5f);
        Assert.Equal(frozen, (part.Position, part.Rotation));
    }

    [Fact]
    public void TheSearchlightSweepsTheAvenueAndTheShaftFollowsIt()
    {
        var host = StartDemo();
        var light = host.World.FindByName("Searchlight")!.Transform;
        var shaft = host.World.FindByName("Searchlight shaft")!.Transform;
        // Looks 40 times at half-second steps, 20 simulated seconds in all, so the limits are
        // tested along the sweep and not at one spot.
        for (int i = 0; i < 40; i++)
        {
            host.RunFor(0.5f);
            var p = light.Position;
            Assert.True(MathF.Abs(p.X) <= 3.5f, $"the disc's centre left the avenue at {p}");
            // The shaft's axis points from the disc up to the helicopter.
            var towardsTop = Vector3.Normalize(shaft.Position - p);
            // Both vectors have length 1, so the dot product is the cosine of the angle between
            // them; above 0.999 means less than about 2.6 degrees apart.
            Assert.True(Vector3.Dot(towardsTop, shaft.Up) > 0.999f);
        }
    }

    [Fact]
    public void HoldingThePointerSteersTheSearchlightToTheGroundUnderIt()
    {
        var host = StartDemo();
        var circle = host.World.FindByName("Searchlight")!.GetComponent<Searchlight.Content.Behaviours.CircleAround>()!;
        var camera = Camera.Main!;
        var groundPoint = new Vector3(-6f, 0f, 20f);
        // The press is worked out backwards: the wanted ground point is projected to a pixel, so
        // the ray through that pixel should meet the ground at x -6, z 20.
        var pixel = camera.WorldToScreenPoint(groundPoint);

        host.Press(new Vector2(pixel.X, pixel.Y));
        host.RunFor(2f);
        host.Release();
        // Runs on after the release, so the centre must not only reach the point but also stay
        // there.
        host.RunFor(0.5f);

        // Distance is measured on the ground plane only, since the centre keeps a height of 0.06
        // while the target point lies at 0.
        Assert.True(Vector2.Distance(new Vector2(circle.Centre.X, circle.Centre.Z), new Vector2(-6f, 20f)) < 0.1f, $"centre at {circle.Centre}");
        Assert.Equal(0.06f, circle.Centre.Y, 4);
    }
}
