using Searchlight.Engine;

/// <summary>The suspect's figure, the sniper's target: a hit completes the stage.</summary>
public sealed class SuspectCharacter : Component
{
    private bool m_shot;

    /// <summary>Completes the stage. Only the first hit counts, so shots fired after it cannot complete a stage twice.</summary>
    public void Shot()
    {
        if (m_shot)
        {
            return;
        }
        m_shot = true;
        GameManager.Instance!.StageComplete();
    }
}
