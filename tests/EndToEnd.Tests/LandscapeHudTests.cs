/*
 * Runs the real game in upright and sideways windows and measures where its interface pieces lie.
 * The pursuit test goes from start screen to chase by a tap, then lets the autopilot play until
 * the suspect is scanned, checking pieces against the light's disc on the way. Named finds a piece
 * and AssertClearOfLight does the geometry in screen pixels.
 */
using System.Numerics;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content.Pursuit;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// The game screen's pieces leave the searchlight in view in a window held upright and in one turned on its side:
/// the card naming the suspect, the escape banner, the suspect panel and the reactions never lie over the disc.
/// </summary>
public sealed class LandscapeHudTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void The_card_the_panel_and_the_reactions_leave_the_light_in_view(int width, int height)
    {
        using var host = GameBoot.Host(width, height);
        var world = host.World;
        // These two give null while their manager does not exist yet, so RunUntil can poll them
        // from the first frame.
        Screen? Current() => ScreenManager.Exist ? ScreenManager.Instance!.GetCurrentScreen() : null;
        Helicopter? Heli() => GameManager.Exist ? GameManager.Instance!.Helicopter : null;

        Assert.True(host.RunUntil(() => Current() is StartScreen, 10f), "the start screen never showed");
        host.StepFrames(30);
        var start = world.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Start button");
        // Taps where the button lies now, after the extra frames, so the same code serves each
        // window shape.
        host.Tap(start.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(host.RunUntil(() => Heli()?.TargetCar != null, 40f), "the suspect's car never appeared");
        host.StepFrames(40);

        var light = Heli()!.HelicopterLight!;
        var screenRect = new UiRect(0, 0, width, height);
        // Named also finds inactive objects, so a piece can be measured whether or not it is
        // showing.
        AssertClearOfLight(light, Named(world, "Find card"), screenRect);
        AssertClearOfLight(light, Named(world, "Escape warning"), screenRect);
        Assert.All(world.FindObjectsOfType<PortraitColumn>(includeInactive: true), c => Assert.Equal(width > height, c.Landscape));

        var pilot = new AutoPilot(world);
        var scanned = Named(world, "Scanned reactions");
        // At most 3600 frames. The pilot acts before each step so that the step sees its input,
        // and the loop ends as soon as the reactions appear.
        for (int i = 0; i < 60 * 60 && !scanned.SceneObject.ActiveInHierarchy; i++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        Assert.True(scanned.SceneObject.ActiveInHierarchy, $"the pilot never scanned the suspect; {pilot.LastAction}");
        host.StepFrames(60);
        AssertClearOfLight(light, Named(world, "Suspect panel"), screenRect);
        AssertClearOfLight(light, scanned, screenRect);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void The_start_screen_keeps_its_title_cards_and_buttons_apart_and_on_screen(int width, int height)
    {
        using var host = GameBoot.Host(width, height);
        Assert.True(host.RunUntil(() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StartScreen, 10f));
        host.StepFrames(30);

        string[] names = ["Title", "Upgrades", "Start button", "Levels button", "Hangar button"];
        ScreenLayout.AssertApartAndOnScreen(names.Select(n => (n, Named(host.World, n).ScreenRect)).ToList(), width, height);
    }

    /// <summary>
    /// Single throws when no object or more than one has the name, so these names must stay unique
    /// in the world, inactive objects included.
    /// </summary>
    private static RectTransform Named(World world, string name) =>
        world.AllObjects(includeInactive: true).Single(o => o.Name == name).GetComponent<RectTransform>()!;

    // The piece lies inside the window and no nearer the disc's centre on screen than the disc's radius.
    private static void AssertClearOfLight(HelicopterLight light, RectTransform piece, UiRect window)
    {
        var camera = Camera.Main!;
        var centre3 = camera.WorldToScreenPoint(light.Transform.Position);
        // A point one light radius along the camera's right axis; its distance from the centre on
        // screen is the disc's radius in pixels.
        var rim3 = camera.WorldToScreenPoint(light.Transform.Position + camera.Transform.Right * PursuitRig.LIGHT_RADIUS);
        var centre = new Vector2(centre3.X, centre3.Y);
        float radius = Vector2.Distance(centre, new Vector2(rim3.X, rim3.Y));
        // Checked first, because a light outside the window would make it easy for a piece to be
        // clear of it.
        Assert.True(window.Contains(centre), $"the light is off the screen at {centre}");

        var rect = piece.ScreenRect;
        // One pixel of overhang is allowed on each side.
        Assert.True(rect.XMin >= -1 && rect.YMin >= -1 && rect.XMax <= window.XMax + 1 && rect.YMax <= window.YMax + 1,
            $"{piece.SceneObject.Name} runs off the {window.Width}x{window.Height} window: {rect}");
        // Clamping the centre into the rectangle gives the rectangle's nearest point. For a centre
        // of (270, 480) and a piece spanning x 0 to 540 and y 700 to 900 that is (270, 700), 220
        // px away. A centre inside the piece gives 0 and fails, and so does a piece just touching
        // the rim.
        var nearest = Vector2.Clamp(centre, rect.Min, rect.Max);
        Assert.True(Vector2.Distance(nearest, centre) > radius,
            $"{piece.SceneObject.Name} at {rect} covers the light at {centre} (radius {radius:F0} px)");
    }
}
