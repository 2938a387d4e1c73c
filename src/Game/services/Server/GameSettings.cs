using HVServer;
using Searchlight.Engine;

namespace HVGameSettings.GameSettings;

/// <summary>Settings the game's server may send at start: for now, the tournaments (the cup).</summary>
public sealed class GameSettings : ServerData
{
    public TournamentSettings tournamentSettings = new();

    public override ServerData? CreateFromJSON(string jsonString) =>
        JsonUtility.TryFromJson<GameSettings>(jsonString ?? string.Empty, out var value) ? value : null;

    public sealed class TournamentSettings
    {
        public bool tournamentIsActive;
        public int tournamentResetIndex;
        public Tournament[] tournaments = [];
    }

    public sealed class Tournament
    {
        public string tournamentClientID = string.Empty;
        public int playersEliminatedPerRound;
        public int playerStartAmount;
        public int numberOfRounds;
    }
}

/// <summary>The settings a game ships with.</summary>
public class GameSettingsScriptableBase
{
}

public class GameSettingsScriptable : GameSettingsScriptableBase
{
}
