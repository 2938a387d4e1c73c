using HVUserInterface;

/// <summary>The game's screens: id to template path, and shortcuts onto the screen stack.</summary>
public static class GameScreenManager
{
    public enum ScreenID
    {
        NONE = 0,
        START_SCREEN = 1,
        GAME_SCREEN = 2,
        LEVEL_COMPLETE = 3,
        STAGE_COMPLETE = 4,
        GAME_OVER = 5,
        LEVEL_SELECT = 6,
    }

    public static readonly string[] ScreenDir =
    [
        "NONE",
        "Prefabs/Screens/StartScreen",
        "Prefabs/Screens/GameScreen",
        "Prefabs/Screens/LevelCompleteScreen",
        "Prefabs/Screens/StageCompleteScreen",
        "Prefabs/Screens/GameOverScreen",
        "Prefabs/Screens/LevelSelectScreen",
    ];

    /// <summary>The template path of a screen; an id outside the table fails.</summary>
    public static string GetScreenDir(ScreenID screen) => ScreenDir[(int)screen];

    public static Screen PushScreen(ScreenID screen, bool pushBehind = false) =>
        ScreenManager.Instance!.PushScreen(GetScreenDir(screen), pushBehind, disablePreviousScreen: true);

    public static Screen ReplaceScreen(ScreenID screen, bool pushBehind = false) =>
        ScreenManager.Instance!.ReplaceScreen(GetScreenDir(screen), pushBehind);

    public static Screen? PopScreen() => ScreenManager.Instance!.PopScreen();
}
