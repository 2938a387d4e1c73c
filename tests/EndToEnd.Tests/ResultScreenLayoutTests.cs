using HVUserInterface;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// The result screen after a stage, upright and on its side: the coins the stage paid, the result card, the cup's
/// standings and the continue button each lie on the screen and apart, so none hides another.
/// </summary>
public sealed class ResultScreenLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    public void The_coins_the_card_the_standings_and_the_button_lie_apart_and_on_screen(int width, int height)
    {
        using var host = GameBoot.Host(width, height);
        var world = host.World;
        var pilot = new AutoPilot(world);
        bool OnResult() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is LevelCompleteScreen or StageCompleteScreen;
        for (int i = 0; i < 60 * 180 && !OnResult(); i++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        Assert.True(OnResult(), $"no stage was completed; {pilot.LastAction}");
        // The card and the standings have come in; nobody presses on.
        host.StepFrames(90);

        var screen = ScreenManager.Instance!.GetCurrentScreen()!.SceneObject;
        var pieces = new (string Name, RectTransform Rect)[]
        {
            ("Card", Within(screen, "Card")),
            ("Coin counter", Within(screen, "Coin counter")),
            ("Earned", Within(screen, "Earned")),
            ("Continue button", Within(screen, "Continue button")),
            ("Cup results", world.AllObjects().Single(o => o.Name == "Cup results").GetComponent<RectTransform>()!),
        };
        ScreenLayout.AssertApartAndOnScreen(pieces.Select(p => (p.Name, p.Rect.ScreenRect)).ToList(), width, height);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    private static RectTransform Within(SceneObject screen, string name) =>
        screen.GetComponentsInChildren<RectTransform>().Single(r => r.SceneObject.Name == name);
}
