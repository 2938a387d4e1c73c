using HVUserInterface;

/// <summary>The start screen over the loaded stage; its start button starts play.</summary>
public class StartScreen : Screen
{
    public void StartGame() => GameManager.Instance!.StartGame();
}

/// <summary>
/// A screen shown when play ends; its button unloads the played stage and loads the current one afresh, so the next
/// start screen stands over an untouched city. Only the first press counts: a second one would unload and load the
/// stage twice.
/// </summary>
public abstract class ResultScreen : Screen
{
    private bool m_resetRequested;

    public void ResetGame()
    {
        if (m_resetRequested)
        {
            return;
        }
        m_resetRequested = true;
        GameManager.Instance!.Restart();
    }
}

/// <summary>Shown after a stage that is not the last of its level; its button goes on to the next stage.</summary>
public class StageCompleteScreen : ResultScreen
{
}

/// <summary>Shown after the last stage of a level; its button goes on to the next level.</summary>
public class LevelCompleteScreen : ResultScreen
{
}

/// <summary>
/// Shown when the suspect escapes. Its button loads the same stage again: a failure leaves the progress where it was,
/// and the played stage cannot be replayed in place (the helicopter has flown its route, the suspect has left).
/// </summary>
public class GameOverScreen : ResultScreen
{
}

/// <summary>The list of levels; back (or the backdrop) returns to the screen below.</summary>
public class LevelSelectScreen : Screen
{
}
