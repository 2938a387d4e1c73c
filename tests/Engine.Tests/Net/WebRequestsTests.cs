/*
 * Drives web requests through a headless host: every test builds a HeadlessHost, issues a Post or
 * Get on WebRequests.Current, steps frames and then inspects the handle's result. Answers come
 * from a loopback server, from a port with no listener, or from a FakeHandler installed with
 * UseHandler. The rule behind the tests is that a result and its callback arrive only while a
 * later frame runs, even when the answer is ready at once. Requests finish in real time while
 * frames advance only through Step, so waiting has to mix sleeping with stepping, which
 * StepUntilDone does.
 */
using System.Net;

namespace Searchlight.Engine.Tests.Net;

public class WebRequestsTests
{
    /// <summary>Steps frames, giving the background request real time to finish, until it is delivered (bounded).</summary>
    private static int StepUntilDone(HeadlessHost host, WebRequestHandle handle)
    {
        // The bound of 1000 rounds with 5 ms of sleep gives a request about five seconds, so one
        // that is never delivered fails the assertion below instead of hanging the run.
        for (int i = 0; i < 1000 && !handle.IsDone; i++)
        {
            // Without the sleep the loop could use up its 1000 frames before the answer has come
            // back, since frames here cost almost no real time.
            Thread.Sleep(5);
            host.Step();
        }
        Assert.True(handle.IsDone, "the request was not delivered in time");
        // Callers compare this frame number with the handle's IssuedFrame to show that delivery
        // came later than the request.
        return host.World.Clock.FrameCount;
    }

    /// <summary>
    /// Other schemes, an address without a scheme and plain text must take the same path: Post
    /// returns a handle as usual and the refusal arrives as a result, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("//127.0.0.1/relative")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Urls_other_than_http_and_https_are_refused_with_a_clear_error_in_a_later_frame(string url)
    {
        var host = new HeadlessHost();
        WebRequestResult? seen = null;
        var handle = WebRequests.Current.Post(url, "{}", onComplete: r => seen = r);
        // A refusal is known at once, yet neither the callback nor the handle may show it inside
        // Post, so callers can rely on one order of events for good and bad requests.
        Assert.Null(seen);
        Assert.False(handle.IsDone);
        // One step without any sleep is enough, because a refused request has no network work to
        // wait for.
        host.Step();
        Assert.NotNull(seen);
        Assert.Equal(WebRequestOutcome.Refused, seen.Outcome);
        Assert.True(seen.IsNetworkError);
        Assert.Equal(0, seen.StatusCode);
        Assert.Contains("http and https", seen.Error);
        // Delivery must also take the request off the pending count, for refusals as well as for
        // real answers.
        Assert.Equal(0, WebRequests.Current.PendingCount);
    }

    /// <summary>
    /// The first value would turn into two header lines if written out as it stands: "X-Note: a"
    /// and "X-Injected: 1". The last case has a valid name, but its value cannot be parsed as a
    /// media type.
    /// </summary>
    [Theory]
    [InlineData("X-Note", "a\r\nX-Injected: 1")]
    [InlineData("Bad\nName", "v")]
    [InlineData("", "v")]
    [InlineData("Content-Type", "not a media type")]
    public void Headers_that_could_break_the_request_are_refused(string name, string value)
    {
        var host = new HeadlessHost();
        // Refused after a single step, rather than NetworkError, shows that the headers are
        // checked before a connection matters.
        var handle = WebRequests.Current.Post("http://127.0.0.1:1/", "{}", new Dictionary<string, string> { [name] = value });
        host.Step();
        Assert.Equal(WebRequestOutcome.Refused, handle.Result!.Outcome);
    }

    [Fact]
    public void A_post_answered_by_a_local_server_reaches_its_callback_on_a_later_frame_with_body_headers_and_status()
    {
        // The server echoes what it received as JSON, so the one string comparison further down
        // checks method, content type, token and body together. The body goes in unquoted, so
        // {"n":3} becomes a nested object.
        using var server = new LoopbackServer((request, body) =>
            (200, $"{{\"method\":\"{request.HttpMethod}\",\"type\":\"{request.ContentType}\",\"token\":\"{request.Headers["X-Token"]}\",\"body\":{body}}}"));
        var host = new HeadlessHost();
        host.Step();
        int calls = 0;
        int callbackThread = -1;
        var handle = WebRequests.Current.Post(server.Url("score"), "{\"n\":3}",
            new Dictionary<string, string> { ["Content-Type"] = "application/json", ["X-Token"] = "abc" },
            _ =>
            {
                calls++;
                callbackThread = Environment.CurrentManagedThreadId;
            });
        Thread.Sleep(200); // time enough to finish: still nothing may arrive before a frame runs
        Assert.Equal(0, calls);
        int delivered = StepUntilDone(host, handle);

        Assert.Equal(1, calls);
        // The callback has to run on the thread that steps the host, not on the pool thread where
        // the request finished.
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.True(delivered > handle.IssuedFrame);
        var result = handle.Result!;
        Assert.Equal(WebRequestOutcome.Success, result.Outcome);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("{\"method\":\"POST\",\"type\":\"application/json\",\"token\":\"abc\",\"body\":{\"n\":3}}", result.Text);
        Assert.Null(result.Error);
        Assert.NotNull(host.World.FindByName(WebRequests.PumpObjectName));
    }

    [Fact]
    public void An_http_error_status_is_an_answer_not_a_network_error()
    {
        using var server = new LoopbackServer((_, _) => (404, "{\"error\":\"none here\"}"));
        var host = new HeadlessHost();
        var handle = WebRequests.Current.Get(server.Url("missing"));
        StepUntilDone(host, handle);
        Assert.Equal(WebRequestOutcome.HttpError, handle.Result!.Outcome);
        // A 404 still carries a status and a body, so it is kept apart from failures where no
        // answer came, and callers can read Text as usual.
        Assert.False(handle.Result.IsNetworkError);
        Assert.Equal(404, handle.Result.StatusCode);
        Assert.Equal("{\"error\":\"none here\"}", handle.Result.Text);
    }

    [Fact]
    public void A_closed_port_gives_a_network_error_result()
    {
        var host = new HeadlessHost();
        // This relies on nothing listening on the returned port. It also covers a post with a null
        // body.
        var handle = WebRequests.Current.Post($"http://127.0.0.1:{LoopbackServer.FreePort()}/", null);
        StepUntilDone(host, handle);
        Assert.Equal(WebRequestOutcome.NetworkError, handle.Result!.Outcome);
        Assert.False(string.IsNullOrEmpty(handle.Result.Error));
    }

    [Fact]
    public void A_request_with_no_answer_in_time_is_timed_out()
    {
        var host = new HeadlessHost();
        WebRequests.Current.UseHandler(new FakeHandler(async (_, ct) =>
        {
            // The delay ends only by cancellation, so the return after it is never reached and the
            // 50 ms timeout is what brings the result.
            await Task.Delay(Timeout.Infinite, ct);
            return new HttpResponseMessage(HttpStatusCode.OK);
        }));
        var handle = WebRequests.Current.Post("https://game.invalid/slow", "{}", timeout: TimeSpan.FromMilliseconds(50));
        StepUntilDone(host, handle);
        Assert.Equal(WebRequestOutcome.TimedOut, handle.Result!.Outcome);
    }

    [Fact]
    public void Results_that_finish_at_once_still_wait_for_a_later_frame_and_a_failing_callback_does_not_stop_the_others()
    {
        var host = new HeadlessHost();
        // The answer is an already completed task whose body is the request's path, so each
        // callback's text tells which request it belongs to.
        WebRequests.Current.UseHandler(new FakeHandler((request, _) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(request.RequestUri!.AbsolutePath) })));
        var poster = new SceneObject("Poster").AddComponent<PostInUpdate>();
        host.Step(); // its first update posts twice
        Assert.Equal(2, poster.Handles.Count);
        int issued = poster.Handles[0].IssuedFrame;
        // Calling the delivery by hand must not get round the rule: results are held back while
        // the clock still shows the frame they were issued in.
        WebRequests.Current.DeliverCompleted(); // same frame: nothing yet
        Assert.Empty(poster.Seen);

        // The requests run on the pool, so their results come one or more frames later.
        for (int i = 0; i < 200 && !poster.Handles.All(h => h.IsDone); i++)
        {
            Thread.Sleep(2);
            host.Step();
        }
        Assert.Equal(["/second"], poster.Seen); // the first callback threw; the second still ran
        Assert.All(poster.Handles, h => Assert.True(h.IsDone));
        Assert.True(host.World.Clock.FrameCount > issued);
        // The exception does not escape from Step; it becomes an error entry whose message
        // contains the request's path.
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("/first"));
    }

    /// <summary>
    /// Posts two requests from its first Update and then stays idle, as a filled Handles list ends
    /// later updates early. Without that guard each stepped frame would add two more requests and
    /// the wait for all handles would chase a growing list.
    /// </summary>
    private sealed class PostInUpdate : Component
    {
        public List<WebRequestHandle> Handles { get; } = new();
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            if (Handles.Count > 0)
            {
                return;
            }
            Handles.Add(WebRequests.Current.Post("http://game.invalid/first", "{}", onComplete: _ => throw new InvalidOperationException("boom")));
            Handles.Add(WebRequests.Current.Post("http://game.invalid/second", "{}", onComplete: r => Seen.Add(r.Text)));
        }
    }

    /// <summary>
    /// Answers requests with the given function instead of the network. It hands the cancellation
    /// token on, which the timeout test depends on.
    /// </summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> respond) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            respond(request, cancellationToken);
    }
}
