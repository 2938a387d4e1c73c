using HVGameSettings.GameSettings;
using Searchlight.Engine;

namespace HVServer;

/// <summary>
/// Asks the game's server for its game settings once, at boot, without holding the boot up: the answer comes
/// frames later, and the game plays with its own settings until (and unless) a usable one arrives. However the
/// request ends it logs one line saying what came of it, then removes itself.
/// </summary>
public sealed class GameSettingsLoader : Component
{
    public const string ObjectName = "GameSettingsLoader";

    /// <summary>The request's time-out: the first boot waits this long for settings before the game shows.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(2.5);

    private string m_url = string.Empty;
    private bool m_sent;
    private bool m_ended;

    /// <summary>Starts the request when a server is configured for this world; does nothing otherwise.</summary>
    public static GameSettingsLoader? StartIfConfigured(World world)
    {
        string? url = ServerGameSettings.For(world).ServerUrl;
        if (string.IsNullOrWhiteSpace(url))
        {
            return null;
        }
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<GameSettingsLoader>(l => l.m_url = url);
    }

    protected override void Awake()
    {
        HTTPRequester.HTTPResponseReceived += OnResponse;
        HTTPRequester.HTTPErrorReceived += OnError;
        HTTPRequester.Timeout = RequestTimeout;
        m_sent = HTTPRequester.PostRequest(m_url, new GameSettings());
        if (!m_sent)
        {
            End($"another request was in flight, so none was sent to {m_url}");
        }
    }

    protected override void Update()
    {
        // The requester raises nothing for an answer that is not game settings; it has ended all the same.
        if (m_sent && !m_ended && !HTTPRequester.IsRequestInFlight)
        {
            End($"the answer from {m_url} is not valid game settings");
        }
    }

    private void OnResponse(ServerData data)
    {
        if (m_ended || data is not GameSettings settings)
        {
            return;
        }
        int status = HTTPRequester.LastStatusCode;
        if (status is < 200 or > 299)
        {
            End($"the server at {m_url} answered with status {status}");
            return;
        }
        var held = ServerGameSettings.For(World);
        if (!held.Accept(settings))
        {
            End($"the answer from {m_url} lists no tournament");
            return;
        }
        var t = held.Tournaments!;
        var first = t.tournaments[0];
        Finish($"Game settings: received from {m_url}: cup {(t.tournamentIsActive ? "on" : "off")}, " +
            $"{first.playerStartAmount} pilots, {first.numberOfRounds} rounds, {first.playersEliminatedPerRound} out per round.");
    }

    private void OnError(string error)
    {
        if (!m_ended)
        {
            End($"no answer from {m_url} ({error})");
        }
    }

    private void End(string reason) => Finish($"Game settings: {reason}; playing with the built-in settings.", warning: true);

    private void Finish(string line, bool warning = false)
    {
        m_ended = true;
        if (warning)
        {
            World.Log.Warning(line);
        }
        else
        {
            World.Log.Info(line);
        }
        SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        HTTPRequester.HTTPResponseReceived -= OnResponse;
        HTTPRequester.HTTPErrorReceived -= OnError;
    }
}
