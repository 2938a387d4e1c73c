using HVCore;
using Searchlight.Engine;

namespace HVServer;

/// <summary>
/// Posts to the game's server and turns the JSON answer into a data object of the type the caller names. The
/// request runs in the engine's web requests and reports back on the main thread in a later frame, so a slow
/// server never holds a frame up. One request is in flight at a time: a second one asked for before the first
/// has ended is refused (logged, false returned, no event), so an answer is always read as the type it was
/// asked for. State and events are per world, like the game's event bus.
/// </summary>
public static class HTTPRequester
{
    public const bool SHOW_DEBUG_LOG = false;

    /// <summary>Answers longer than this (in characters) are not read: no server data of this game comes near it.</summary>
    public const int MAX_ANSWER_LENGTH = 1024 * 1024;

    public delegate void ServerDataDelegate(ServerData data);
    public delegate void StringDelegate(string json);

    private sealed class State
    {
        public WebRequestHandle? s_activeWebRequest;
        public ServerData? s_dataType;
        public ServerDataDelegate? HTTPResponseReceived;
        public StringDelegate? HTTPErrorReceived;
        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
        public int LastStatusCode;
    }

    private static State Current => World.Current.State<State>();

    public static event ServerDataDelegate? HTTPResponseReceived
    {
        add => HandlerList.Add(ref Current.HTTPResponseReceived, value);
        remove => HandlerList.Remove(ref Current.HTTPResponseReceived, value);
    }

    public static event StringDelegate? HTTPErrorReceived
    {
        add => HandlerList.Add(ref Current.HTTPErrorReceived, value);
        remove => HandlerList.Remove(ref Current.HTTPErrorReceived, value);
    }

    public static void SendHTTPResponseReceivedEvent(ServerData data) => Current.HTTPResponseReceived?.Invoke(data);
    public static void SendHTTPErrorReceivedEvent(string json) => Current.HTTPErrorReceived?.Invoke(json);

    /// <summary>How long a request may take before it counts as a network error.</summary>
    public static TimeSpan Timeout
    {
        get => Current.Timeout;
        set => Current.Timeout = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out is positive.");
    }

    /// <summary>True from a request's start until its answer or error has been handled.</summary>
    public static bool IsRequestInFlight => Current.s_activeWebRequest != null;

    /// <summary>The HTTP status of the last request that ended (0 when it got no answer); read it in the response handler.</summary>
    public static int LastStatusCode => Current.LastStatusCode;

    public static bool GetData(string url, ServerData serverDataType) => PostRequest(url, serverDataType);

    public static bool HTTPRequest(string url, ServerData serverDataType) => PostRequest(url, serverDataType);

    /// <summary>
    /// Posts to <paramref name="url"/> (http or https only) with no body and reads the answer as <paramref name="dataType"/>'s
    /// class. Ends in one of: <see cref="HTTPResponseReceived"/> with the data (an HTTP error status is read like any
    /// answer); <see cref="HTTPErrorReceived"/> with the error text after a network error, time-out or refused URL;
    /// or no event when the answer does not fit the type. False when another request is still in flight.
    /// </summary>
    public static bool PostRequest(string url, ServerData dataType)
    {
        ArgumentNullException.ThrowIfNull(dataType);
        var state = Current;
        var world = World.Current;
        if (state.s_activeWebRequest != null)
        {
            world.Log.Warning($"HTTP: a request to {state.s_activeWebRequest.Url} is still in flight; the one to {url} is not sent.");
            return false;
        }
        state.s_dataType = dataType;
        var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
        state.s_activeWebRequest = WebRequests.For(world).Post(url, null, headers, result => OnCompleted(world, state, url, result), state.Timeout);
        return true;
    }

    /// <summary>Reads <paramref name="json"/> as <paramref name="type"/>'s class; none when it does not fit.</summary>
    public static ServerData? ParseData(string json, ServerData type) => type.CreateFromJSON(json);

    private static void OnCompleted(World world, State state, string url, WebRequestResult result)
    {
        if (state.s_activeWebRequest == null)
        {
            return;
        }
        var dataType = state.s_dataType!;
        state.s_activeWebRequest = null;
        state.s_dataType = null;
        state.LastStatusCode = result.StatusCode;
        if (result.IsNetworkError)
        {
            string error = result.Error ?? result.Outcome.ToString();
            world.Log.Error("Error While Sending: " + error);
            state.HTTPErrorReceived?.Invoke(error);
            return;
        }
        if (result.Text.Length > MAX_ANSWER_LENGTH)
        {
            world.Log.Warning($"HTTP: the answer from {url} is {result.Text.Length} characters long, more than {MAX_ANSWER_LENGTH}; not read.");
            return;
        }
        var data = ParseData(result.Text, dataType);
        if (data != null)
        {
            state.HTTPResponseReceived?.Invoke(data);
        }
    }
}
