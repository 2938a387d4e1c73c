using System.Globalization;
using System.Numerics;
using HVUserInterface;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>The screen templates under "Prefabs/Screens/", built in code on the 1080 × 1920 canvas.</summary>
internal static class ScreenTemplates
{
    public static void Register(ResourceStore resources)
    {
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.START_SCREEN), BuildStart);
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_SCREEN), () => Root<GameScreen>("GameScreen"));
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.STAGE_COMPLETE),
            () => BuildResult<StageCompleteScreen>("StageCompleteScreen", "STAGE COMPLETE"));
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_COMPLETE),
            () => BuildResult<LevelCompleteScreen>("LevelCompleteScreen", "LEVEL COMPLETE"));
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.GAME_OVER), BuildGameOver);
        resources.RegisterTemplate(GameScreenManager.GetScreenDir(GameScreenManager.ScreenID.LEVEL_SELECT), () => Root<LevelSelectScreen>("LevelSelectScreen"));
    }

    /// <summary>A full-canvas root carrying the screen component.</summary>
    private static SceneObject Root<T>(string name) where T : Screen, new()
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>().FillParent();
        obj.AddComponent<T>();
        return obj;
    }

    /// <summary>"LEVEL n · STAGE m", counting from 1.</summary>
    internal static string ProgressCaption()
    {
        var progress = HVCore.Canopy.Instance.GameCore?.ProgressManager;
        return string.Format(CultureInfo.InvariantCulture, "LEVEL {0} · STAGE {1}",
            (progress?.GetCurrentLevel() ?? 0) + 1, (progress?.GetCurrentStage() ?? 0) + 1);
    }

    private static SceneObject BuildStart()
    {
        var root = Root<StartScreen>("StartScreen");
        var t = root.Transform;
        var top = new Vector2(0.5f, 1f);
        var shade = UiKit.Rect("Top shade", t, top, new Vector2(0, -260), new Vector2(1080, 520));
        UiKit.Image(shade, new Color(0.043f, 0.063f, 0.125f, 0.55f));
        UiKit.Label(t, "Title", "SEARCHLIGHT", top, new Vector2(0, -200), new Vector2(960, 170), 132, Color.FromHex("#FFE6B0"), bold: true);
        UiKit.Label(t, "Progress", ProgressCaption(), top, new Vector2(0, -330), new Vector2(900, 80), 52, new Color(0.8f, 0.85f, 1f, 0.95f));
        UiKit.Label(t, "Hint", "DRAG TO STEER THE LIGHT · HOLD IT ON THE SUSPECT", new Vector2(0.5f, 0f), new Vector2(0, 250),
            new Vector2(980, 60), 34, new Color(1f, 1f, 1f, 0.7f));
        UiKit.Button(t, "Start button", "START", new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(620, 200),
            () => GameManager.Instance!.StartGame());
        return root;
    }

    private static SceneObject BuildResult<T>(string name, string headline) where T : Screen, new()
    {
        var root = Root<T>(name);
        var t = root.Transform;
        UiKit.Image(UiKit.Fill("Dim", t), UiKit.Dim);
        var card = UiKit.Rect("Card", t, new Vector2(0.5f), new Vector2(0, 120), new Vector2(900, 620));
        UiKit.Image(card, UiKit.Panel, cornerRadius: 48);
        UiKit.Label(card.Transform, "Headline", headline, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(820, 140), 96, UiKit.Accent, bold: true);
        UiKit.Label(card.Transform, "Next", "NEXT: " + ProgressCaption(), new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(820, 80), 48);
        UiKit.Button(t, "Continue button", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(620, 200),
            () => GameManager.Instance!.Restart());
        return root;
    }

    private static SceneObject BuildGameOver()
    {
        var root = Root<GameOverScreen>("GameOverScreen");
        var t = root.Transform;
        UiKit.Image(UiKit.Fill("Dim", t), UiKit.Dim);
        UiKit.Label(t, "Headline", "SUSPECT ESCAPED", new Vector2(0.5f), new Vector2(0, 200), new Vector2(980, 160), 100, Color.FromHex("#E5484D"), bold: true);
        UiKit.Button(t, "Retry button", "TRY AGAIN", new Vector2(0.5f, 0f), new Vector2(0, 420), new Vector2(620, 200),
            () => GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN));
        return root;
    }
}
