namespace HVGameplay;

/// <summary>The component of a tournament's results area: told about the computer participants and the player to show.</summary>
public interface ITournamentResultsArea<in T>
{
    void HandleNonPlayerObjects(IReadOnlyList<T> objects);

    void HandlePlayerObject(T player);
}
