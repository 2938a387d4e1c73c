namespace Searchlight.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestOutcome
{
    /// <summary>The server answered with a 2xx status.</summary>
    Success,

    /// <summary>The server answered with another status; the answer's text is still there to read.</summary>
    HttpError,

    /// <summary>No answer: the connection failed or broke (no route, refused, reset, bad TLS).</summary>
    NetworkError,

    /// <summary>No answer within the request's time-out.</summary>
    TimedOut,

    /// <summary>Not sent: the URL or a header was not acceptable.</summary>
    Refused,
}

/// <summary>What came of a web request: the outcome, the HTTP status (0 without an answer), the answer's text, and an error message when there was no answer.</summary>
public sealed record WebRequestResult(WebRequestOutcome Outcome, int StatusCode, string Text, string? Error)
{
    /// <summary>True when no answer came (network failure, time-out or refusal); an HTTP error status is an answer.</summary>
    public bool IsNetworkError => Outcome is WebRequestOutcome.NetworkError or WebRequestOutcome.TimedOut or WebRequestOutcome.Refused;

    internal static WebRequestResult Failed(WebRequestOutcome outcome, string error) => new(outcome, 0, string.Empty, error);
}

/// <summary>A request that has been started. Its state changes only on the main thread, when its result is delivered.</summary>
public sealed class WebRequestHandle
{
    internal WebRequestHandle(string method, string url, int issuedFrame, Action<WebRequestResult>? onComplete)
    {
        Method = method;
        Url = url;
        IssuedFrame = issuedFrame;
        OnComplete = onComplete;
    }

    public string Method { get; }
    public string Url { get; }

    /// <summary>The frame the request was made in; its result is delivered in a later one.</summary>
    public int IssuedFrame { get; }

    /// <summary>True once the result has been delivered.</summary>
    public bool IsDone => Result != null;

    public WebRequestResult? Result { get; internal set; }

    internal Action<WebRequestResult>? OnComplete { get; }

    internal WebRequestResult? Arrived { get; set; }
}
