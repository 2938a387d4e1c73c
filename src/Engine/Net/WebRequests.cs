using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Text;

namespace Searchlight.Engine;

/// <summary>
/// Web requests for one world, on <see cref="HttpClient"/>. A request is sent in the background; its result —
/// an answer, a network error, a time-out or a refusal, never an exception — is delivered on the main thread
/// to its callback in a frame after the one it was made in: each frame's update step delivers whatever has
/// finished (a <see cref="WebRequestPump"/> on a persistent object "WebRequests" does this; it is created with
/// the first request, and a host may call <see cref="DeliverCompleted"/> itself instead). Only absolute http and
/// https URLs are sent.
/// </summary>
public sealed class WebRequests
{
    public const string PumpObjectName = "WebRequests";

    /// <summary>Answers larger than this are failed rather than buffered.</summary>
    public const int MaxAnswerBytes = 16 * 1024 * 1024;

    private static readonly ConditionalWeakTable<World, WebRequests> s_services = new();
    private static readonly Lazy<HttpClient> s_sharedClient = new(() => MakeClient(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    }, disposeHandler: true));

    private readonly World m_world;
    private readonly ConcurrentQueue<WebRequestHandle> m_finished = new();
    private readonly List<WebRequestHandle> m_waiting = new();
    private HttpClient? m_client;
    private WebRequestPump? m_pump;
    private int m_inFlight;

    private WebRequests(World world)
    {
        m_world = world;
    }

    public static WebRequests Current => For(World.Current);

    public static WebRequests For(World world) => s_services.GetValue(world, static w => new WebRequests(w));

    /// <summary>Time-out of a request that names none.</summary>
    public TimeSpan DefaultTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Requests started and not yet delivered.</summary>
    public int PendingCount => Volatile.Read(ref m_inFlight);

    /// <summary>Sends through <paramref name="handler"/> from now on (tests pass a fake); null goes back to the network.</summary>
    public void UseHandler(HttpMessageHandler? handler) => m_client = handler == null ? null : MakeClient(handler, disposeHandler: false);

    /// <summary>
    /// Posts <paramref name="body"/> (UTF-8; none if null) with <paramref name="headers"/> to <paramref name="url"/>.
    /// "Content-Type" sets the body's type (text/plain unless given).
    /// </summary>
    public WebRequestHandle Post(string url, string? body, IReadOnlyDictionary<string, string>? headers = null,
        Action<WebRequestResult>? onComplete = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Post, url, body, headers, onComplete, timeout);

    public WebRequestHandle Get(string url, IReadOnlyDictionary<string, string>? headers = null,
        Action<WebRequestResult>? onComplete = null, TimeSpan? timeout = null) =>
        Send(HttpMethod.Get, url, null, headers, onComplete, timeout);

    /// <summary>
    /// Hands every result that has arrived, for a request made in an earlier frame, to its callback, in the
    /// order they arrived. A failing callback is logged and the rest still run. Main thread only.
    /// </summary>
    public void DeliverCompleted()
    {
        while (m_finished.TryDequeue(out var handle))
        {
            m_waiting.Add(handle);
        }
        if (m_waiting.Count == 0)
        {
            return;
        }
        int frame = m_world.Clock.FrameCount;
        var ready = m_waiting.Where(h => h.IssuedFrame < frame).ToList();
        m_waiting.RemoveAll(h => h.IssuedFrame < frame);
        foreach (var handle in ready)
        {
            handle.Result = handle.Arrived;
            Interlocked.Decrement(ref m_inFlight);
            try
            {
                handle.OnComplete?.Invoke(handle.Result!);
            }
            catch (Exception ex)
            {
                m_world.Log.Error($"A web request callback failed for {handle.Method} {handle.Url}: {ex}");
            }
        }
    }

    private WebRequestHandle Send(HttpMethod method, string url, string? body, IReadOnlyDictionary<string, string>? headers,
        Action<WebRequestResult>? onComplete, TimeSpan? timeout)
    {
        var handle = new WebRequestHandle(method.Method, url ?? string.Empty, m_world.Clock.FrameCount, onComplete);
        Interlocked.Increment(ref m_inFlight);
        EnsurePump();

        var request = BuildRequest(method, url, body, headers, out string? refusal);
        if (request == null)
        {
            Finish(handle, WebRequestResult.Failed(WebRequestOutcome.Refused, refusal!));
            return handle;
        }
        var limit = timeout ?? DefaultTimeout;
        if (limit <= TimeSpan.Zero)
        {
            request.Dispose();
            Finish(handle, WebRequestResult.Failed(WebRequestOutcome.Refused, $"A time-out must be positive, not {limit}."));
            return handle;
        }
        // Even the client's first set-up and the connection attempt run on the pool: a request never costs a frame.
        var client = m_client;
        _ = Task.Run(() => RunAsync(client ?? s_sharedClient.Value, request, limit, handle));
        return handle;
    }

    private async Task RunAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout, WebRequestHandle handle)
    {
        WebRequestResult result;
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            string text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            result = new WebRequestResult(response.IsSuccessStatusCode ? WebRequestOutcome.Success : WebRequestOutcome.HttpError, status, text, null);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            result = WebRequestResult.Failed(WebRequestOutcome.TimedOut, $"No answer within {timeout.TotalSeconds:0.###} s.");
        }
        catch (Exception ex)
        {
            // Whatever stopped the exchange — refused connection, reset, TLS, a failing handler — the caller gets a result.
            result = WebRequestResult.Failed(WebRequestOutcome.NetworkError, ex.InnerException?.Message is { } inner ? $"{ex.Message} ({inner})" : ex.Message);
        }
        finally
        {
            request.Dispose();
        }
        Finish(handle, result);
    }

    private void Finish(WebRequestHandle handle, WebRequestResult result)
    {
        handle.Arrived = result;
        m_finished.Enqueue(handle);
    }

    private static HttpRequestMessage? BuildRequest(HttpMethod method, string? url, string? body,
        IReadOnlyDictionary<string, string>? headers, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            refusal = $"Only absolute http and https URLs are sent; '{url}' is not one.";
            return null;
        }
        var request = new HttpRequestMessage(method, uri);
        string? contentType = null;
        try
        {
            foreach (var (name, value) in headers ?? new Dictionary<string, string>())
            {
                if (string.IsNullOrWhiteSpace(name) || ContainsLineBreak(name) || ContainsLineBreak(value ?? string.Empty))
                {
                    refusal = $"Header '{name}' is not acceptable: names are not empty and neither part may break a line.";
                    request.Dispose();
                    return null;
                }
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    contentType = value;
                }
                else
                {
                    request.Headers.Add(name, value);
                }
            }
            if (body != null || contentType != null)
            {
                var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body ?? string.Empty));
                content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "text/plain; charset=utf-8");
                request.Content = content;
            }
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            refusal = $"A header is not acceptable: {ex.Message}";
            request.Dispose();
            return null;
        }
        return request;
    }

    private static bool ContainsLineBreak(string text) => text.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0;

    private static HttpClient MakeClient(HttpMessageHandler handler, bool disposeHandler) =>
        new(handler, disposeHandler)
        {
            Timeout = Timeout.InfiniteTimeSpan, // each request has its own
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };

    private void EnsurePump()
    {
        if (Component.IsAlive(m_pump) && m_pump!.SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var previous = World.CurrentOrNull;
        m_world.MakeCurrent();
        var obj = new SceneObject(PumpObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        m_pump = obj.AddComponent<WebRequestPump>();
        previous?.MakeCurrent();
    }
}
