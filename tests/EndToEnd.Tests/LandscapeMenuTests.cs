using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// The hangar, the level list and the settings, opened from the start screen in a window held upright and in one turned on its
/// side: every button and every label lies on the screen, so the way out is always there to press.
/// </summary>
public sealed class LandscapeMenuTests
{
    [Theory]
    [InlineData("Hangar button", 540, 960)]
    [InlineData("Hangar button", 960, 540)]
    [InlineData("Hangar button", 1280, 720)]
    [InlineData("Levels button", 540, 960)]
    [InlineData("Levels button", 960, 540)]
    [InlineData("Levels button", 1280, 720)]
    [InlineData("Settings button", 540, 960)]
    [InlineData("Settings button", 960, 540)]
    [InlineData("Settings button", 1280, 720)]
    public void What_the_start_screen_opens_keeps_its_buttons_and_labels_on_screen(string opener, int width, int height)
    {
        using var host = GameBoot.Host(width, height);
        var world = host.World;
        Assert.True(host.RunUntil(() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StartScreen, 10f));
        host.StepFrames(30);
        var start = ScreenManager.Instance!.GetCurrentScreen()!.SceneObject;
        var button = world.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == opener);
        host.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.StepFrames(60);

        // Whatever the press opened: the pop-up over the start screen, or the screen that replaced it on top.
        var opened = world.AllObjects().Where(o => o.ActiveInHierarchy && o.GetComponent<RectTransform>() != null
            && (o.Name.StartsWith("PopUp", StringComparison.Ordinal) || o.Name.EndsWith("Screen", StringComparison.Ordinal)) && o != start
            && o.Transform.Parent?.SceneObject.GetComponent<Canvas>() != null).ToList();
        Assert.NotEmpty(opened);
        var pieces = opened.SelectMany(o => o.GetComponentsInChildren<Graphic>())
            .Where(g => g is Text || g.SceneObject.GetComponent<Button>() != null)
            .Where(g => g.SceneObject.ActiveInHierarchy && g.SceneObject.Name != "Backdrop")
            // The level list's later pages wait beside the screen until a swipe brings them in; a new player sees page 1.
            .Where(g => !g.SceneObject.Path.Contains("/Pages/Page ", StringComparison.Ordinal) || g.SceneObject.Path.Contains("/Pages/Page 1/", StringComparison.Ordinal))
            .ToList();
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            ScreenLayout.AssertOnScreen(piece.SceneObject.Path, piece.GetComponent<RectTransform>()!.ScreenRect, width, height);
        }
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
