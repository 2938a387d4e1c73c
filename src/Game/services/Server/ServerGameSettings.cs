using Searchlight.Engine;

namespace HVGameSettings.GameSettings;

/// <summary>
/// The one place the game reads settings from its server: the address to ask (from the command line), and the
/// tournament settings once a usable answer has come, already held to what the cup can play. Until then, and
/// when no answer comes, <see cref="Tournaments"/> is none and the game plays with its own settings. One per world.
/// </summary>
public sealed class ServerGameSettings
{
    public static ServerGameSettings Current => World.Current.State<ServerGameSettings>();

    public static ServerGameSettings For(World world) => world.State<ServerGameSettings>();

    /// <summary>The server to ask at boot; none asks nothing.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>True once usable settings have arrived.</summary>
    public bool Received => Tournaments != null;

    /// <summary>The server's tournament settings, held to playable limits; none until they arrive.</summary>
    public GameSettings.TournamentSettings? Tournaments { get; private set; }

    /// <summary>The first tournament of the server's list when the server has tournaments switched on; none otherwise.</summary>
    public GameSettings.Tournament? ActiveTournament =>
        Tournaments is { tournamentIsActive: true, tournaments.Length: > 0 } t ? t.tournaments[0] : null;

    /// <summary>Raised on the main thread when usable settings arrive.</summary>
    public event Action? Arrived;

    /// <summary>Takes the server's settings, held to playable limits; false when they hold no tournament to use.</summary>
    public bool Accept(GameSettings settings)
    {
        var tournaments = TournamentLimits.Clamp(settings.tournamentSettings);
        if (tournaments == null)
        {
            return false;
        }
        Tournaments = tournaments;
        Arrived?.Invoke();
        return true;
    }
}

/// <summary>
/// What a cup can play, whatever a server sends: 2 to 16 pilots at the start, 1 to 6 rounds, and at least one
/// pilot knocked out per round while the final round still has someone in it.
/// </summary>
public static class TournamentLimits
{
    public const int MIN_PLAYERS = 2;
    public const int MAX_PLAYERS = 16;
    public const int MIN_ROUNDS = 1;
    public const int MAX_ROUNDS = 6;
    public const int MAX_TOURNAMENTS = 32;
    public const int MAX_ID_LENGTH = 64;

    /// <summary>A held copy of <paramref name="settings"/>, or none when it lists no tournament.</summary>
    public static GameSettings.TournamentSettings? Clamp(GameSettings.TournamentSettings? settings)
    {
        var listed = settings?.tournaments?.Where(t => t != null).Take(MAX_TOURNAMENTS).ToArray() ?? [];
        if (listed.Length == 0)
        {
            return null;
        }
        return new GameSettings.TournamentSettings
        {
            tournamentIsActive = settings!.tournamentIsActive,
            tournamentResetIndex = Math.Clamp(settings.tournamentResetIndex, 0, listed.Length - 1),
            tournaments = listed.Select(Clamp).ToArray(),
        };
    }

    public static GameSettings.Tournament Clamp(GameSettings.Tournament tournament)
    {
        int players = Math.Clamp(tournament.playerStartAmount, MIN_PLAYERS, MAX_PLAYERS);
        // Every round knocks someone out, so there are fewer rounds than pilots.
        int rounds = Math.Clamp(tournament.numberOfRounds, MIN_ROUNDS, Math.Min(MAX_ROUNDS, players - 1));
        int eliminated = Math.Clamp(tournament.playersEliminatedPerRound, 1, (players - 1) / rounds);
        string id = tournament.tournamentClientID ?? string.Empty;
        return new GameSettings.Tournament
        {
            tournamentClientID = id.Length > MAX_ID_LENGTH ? id[..MAX_ID_LENGTH] : id,
            playerStartAmount = players,
            numberOfRounds = rounds,
            playersEliminatedPerRound = eliminated,
        };
    }
}
