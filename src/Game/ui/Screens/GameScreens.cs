using HVUserInterface;

/// <summary>The start screen: title, level and stage, and the start button (wired in its template).</summary>
public class StartScreen : Screen
{
}

/// <summary>Shown after a stage that is not the last of its level.</summary>
public class StageCompleteScreen : Screen
{
}

/// <summary>Shown after the last stage of a level.</summary>
public class LevelCompleteScreen : Screen
{
}

/// <summary>Shown when the suspect escapes.</summary>
public class GameOverScreen : Screen
{
}

/// <summary>The list of levels.</summary>
public class LevelSelectScreen : Screen
{
}

/// <summary>The screen during play: the suspect panel and the reactions.</summary>
public class GameScreen : Screen
{
}
