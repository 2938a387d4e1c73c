/*
 * Exercises HTTPRequester, both directly and through the boot sequence that fills
 * ServerGameSettings.Current, against a LoopbackServer whose handler decides status and body. The
 * constructor hooks two lists to the requester's static events, so a test posts, calls
 * StepUntilIdle and then asserts on what the lists collected. The request runs in real time while
 * frames advance only when the host is stepped, so nothing is delivered until a test steps. Boot
 * tests must set ServerUrl before the Bootstrap component is added, because adding it sends the
 * request.
 */
using System.Net;
using HVCore;
using HVCore.Interface;
using HVGameSettings.GameSettings;
using HVServer;
using Searchlight.Engine;
using Searchlight.Engine.Tests.Net;

namespace Searchlight.Game.Tests.Services;

/// <summary>The requester and the boot's game-settings request against servers of the test's own on 127.0.0.1.</summary>
public sealed class ServerTests : IDisposable
{
    /// <summary>
    /// One active tournament that passes the game's limits unchanged. The 7 in playerStartAmount is
    /// the value read back to show the body was parsed, and the 503 case reuses the text to show
    /// that the status alone can rule out a usable body.
    /// </summary>
    private const string Settings =
        """{"tournamentSettings":{"tournamentIsActive":true,"tournamentResetIndex":0,"tournaments":[{"tournamentClientID":"spring","playersEliminatedPerRound":2,"playerStartAmount":7,"numberOfRounds":3}]}}""";

    private readonly HeadlessHost m_host = new();
    private readonly List<ServerData> m_answers = new();
    private readonly List<string> m_errors = new();

    public ServerTests()
    {
        // The events are static, so the hooks are made in the constructor, which xUnit runs for
        // each test case before its body. The lists therefore start empty for every case.
        HTTPRequester.HTTPResponseReceived += m_answers.Add;
        HTTPRequester.HTTPErrorReceived += m_errors.Add;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>Steps frames, giving the background request real time, until the requester is idle again (bounded).</summary>
    private void StepUntilIdle()
    {
        // Host frames take almost no real time, so without the sleep all 1000 turns could pass
        // before the server had answered. The bound gives a request at least five seconds, then
        // the assert below fails instead of the test hanging.
        for (int i = 0; i < 1000 && HTTPRequester.IsRequestInFlight; i++)
        {
            Thread.Sleep(5);
            m_host.Step();
        }
        Assert.False(HTTPRequester.IsRequestInFlight, "the request did not end in time");
        // One further frame runs after the requester has gone idle, before the caller makes its
        // asserts.
        m_host.Step();
    }

    private IEnumerable<string> Lines(LogLevel level) => m_host.World.Log.Recent.Where(e => e.Level == level).Select(e => e.Message);

    [Fact]
    public void An_answer_is_posted_for_as_json_and_read_into_the_asked_type_in_a_later_frame()
    {
        string? method = null;
        string? type = null;
        // The handler just records what arrived. The asserts on it wait until after StepUntilIdle,
        // when the answer has come back and the recording that precedes it must have happened.
        using var server = new LoopbackServer((request, body) =>
        {
            method = request.HttpMethod;
            type = request.ContentType;
            return (200, Settings);
        });

        // The second argument sets the type the answer is read into, and the returned true means
        // the request was sent.
        Assert.True(HTTPRequester.PostRequest(server.Url("settings"), new GameSettings()));
        // No frame has been stepped yet, so an empty list here shows that the answer is not raised
        // from inside PostRequest.
        Assert.Empty(m_answers);
        StepUntilIdle();

        var settings = Assert.IsType<GameSettings>(Assert.Single(m_answers));
        Assert.Equal(7, settings.tournamentSettings.tournaments[0].playerStartAmount);
        Assert.Equal("POST", method);
        Assert.StartsWith("application/json", type);
        Assert.Empty(m_errors);
    }

    /// <summary>
    /// The status does not decide whether an answer is raised: the 500 with fitting JSON gives one.
    /// HTML, a string where a list belongs and a text that breaks off give none, and none of them
    /// counts as a network error.
    /// </summary>
    [Theory]
    [InlineData(500, """{"tournamentSettings":{"tournamentIsActive":true}}""", 1)]
    [InlineData(404, "<html>Not Found</html>", 0)]
    [InlineData(200, """{"tournamentSettings":{"tournaments":"seven"}}""", 0)]
    [InlineData(200, """{"tournamentSettings": [[[[""", 0)]
    public void An_error_status_is_read_like_any_answer_and_a_text_that_does_not_fit_raises_nothing(int status, string body, int answers)
    {
        using var server = new LoopbackServer((_, _) => (status, body));

        HTTPRequester.PostRequest(server.Url(), new GameSettings());
        StepUntilIdle();

        Assert.Equal(answers, m_answers.Count);
        Assert.Equal(status, HTTPRequester.LastStatusCode);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void A_network_error_logs_one_error_line_and_raises_the_error_event_only()
    {
        // The test has no server on this port, so the connection itself fails and there is no
        // status or body to read.
        HTTPRequester.PostRequest($"http://127.0.0.1:{LoopbackServer.FreePort()}/", new GameSettings());
        StepUntilIdle();

        Assert.Single(m_errors);
        Assert.Empty(m_answers);
        Assert.StartsWith("Error While Sending: ", Assert.Single(Lines(LogLevel.Error)));
    }

    [Fact]
    public void A_url_that_is_not_http_or_https_is_never_sent()
    {
        // The refusal arrives through the error event, with a message naming the accepted schemes.
        HTTPRequester.PostRequest("file:///etc/passwd", new GameSettings());
        StepUntilIdle();

        Assert.Contains("http and https", Assert.Single(m_errors));
    }

    [Fact]
    public void A_second_request_while_one_is_in_flight_is_refused_and_the_first_is_read_as_its_own_type()
    {
        // Holding the first answer back makes sure the second PostRequest meets a request in
        // flight, however fast the machine is. The five-second limit on the wait frees the handler
        // if the test fails before Set.
        using var gate = new ManualResetEventSlim();
        int calls = 0;
        using var server = new LoopbackServer((_, _) =>
        {
            Interlocked.Increment(ref calls);
            gate.Wait(TimeSpan.FromSeconds(5));
            return (200, Settings);
        });

        Assert.True(HTTPRequester.PostRequest(server.Url(), new GameSettings()));
        // A different type is asked for on purpose: had the refused call replaced the target type,
        // the first answer would arrive as ProjectStarterData.
        Assert.False(HTTPRequester.PostRequest(server.Url(), new ProjectStarterData()));
        gate.Set();
        StepUntilIdle();

        Assert.IsType<GameSettings>(Assert.Single(m_answers));
        // The refused request did not reach the server at all.
        Assert.Equal(1, calls);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("still in flight", StringComparison.Ordinal));
        // The gate stays open once set, so this request is answered without waiting.
        Assert.True(HTTPRequester.PostRequest(server.Url(), new ProjectStarterData()), "a request after the first has ended is sent");
        StepUntilIdle();
        Assert.IsType<ProjectStarterData>(m_answers[1]);
    }

    [Fact]
    public void A_slow_server_times_out_as_a_network_error_without_holding_a_frame()
    {
        using var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer((_, _) =>
        {
            gate.Wait(TimeSpan.FromSeconds(5));
            return (200, Settings);
        });
        // The client gives up after one second, well before the handler's own five-second wait
        // ends, so the timeout is what ends the request.
        HTTPRequester.Timeout = TimeSpan.FromSeconds(1);

        HTTPRequester.PostRequest(server.Url(), new GameSettings());
        // These steps come without any sleep. If a frame waited for the answer, the request would
        // already be over at the assert that follows.
        m_host.Step();
        m_host.Step();
        Assert.True(HTTPRequester.IsRequestInFlight, "frames go on while the server has not answered");
        StepUntilIdle();
        // Opened before the method ends so the handler can return. The using declarations are
        // undone in reverse, the server first and the gate after it.
        gate.Set();

        Assert.Contains("No answer within", Assert.Single(m_errors));
    }

    [Fact]
    public void Fields_left_out_keep_their_defaults()
    {
        // Called directly, without a server. The text names one field of one entry, so
        // generateNewKeyStore and the whole desktopToolSettings object must come from the
        // defaults, and text that is not JSON gives null instead of an exception.
        var data = (ProjectStarterData)HTTPRequester.ParseData("""{"projectConfigSettings":[{"configName":"Searchlight"}]}""", new ProjectStarterData())!;

        Assert.Equal("Searchlight", data.projectConfigSettings[0].configName);
        Assert.False(data.projectConfigSettings[0].generateNewKeyStore);
        Assert.False(data.desktopToolSettings.enabled);
        Assert.Null(HTTPRequester.ParseData("not json", new ProjectStarterData()));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    public void Airplane_mode_is_no_network_of_any_kind_and_play_is_allowed_either_way(NetworkReachability reachability, bool airplane)
    {
        // The fake replaces the device's own reachability, so the result does not depend on the
        // machine's network. Wi-Fi and carrier data both count as a network.
        DeviceServices.Current.Reachability = new FakeReachability(reachability);
        var manager = new HVCore.Network.NetworkSettingsManager();

        Assert.Equal(airplane, manager.IsAirplaneMode());
        Assert.True(manager.CheckForConnectionToPlay(null));
    }
    /// <summary>Boots the service layer with the game's server at <paramref name="url"/> and steps until its settings request has ended.</summary>
    private ServerGameSettings BootWithServer(string url)
    {
        // Must come before the Bootstrap is added, since the request goes out during that
        // AddComponent call, as the assert below checks.
        ServerGameSettings.Current.ServerUrl = url;
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = buckets);
        Assert.True(HTTPRequester.IsRequestInFlight, "the boot asks at once");
        StepUntilIdle();
        return ServerGameSettings.Current;
    }

    /// <summary>
    /// Each row is the sent tournament, then the expected players, rounds and eliminations. Players
    /// are held to 2..16, and rounds times eliminations must leave one player. 7 players with 3
    /// rounds of 2 leave 1 and pass unchanged; 6 players with 4 rounds of 3 would lose 12, so
    /// eliminations drop to 1.
    /// </summary>
    public static TheoryData<string, int, int, int> SentTournaments => new()
    {
        { """{"playerStartAmount":7,"numberOfRounds":3,"playersEliminatedPerRound":2}""", 7, 3, 2 },
        { """{"playerStartAmount":1000000,"numberOfRounds":0,"playersEliminatedPerRound":-5}""", 16, 1, 1 },
        { """{"playerStartAmount":-3,"numberOfRounds":9,"playersEliminatedPerRound":9}""", 2, 1, 1 },
        { """{"playerStartAmount":6,"numberOfRounds":4,"playersEliminatedPerRound":3}""", 6, 4, 1 },
    };

    [Theory]
    [MemberData(nameof(SentTournaments))]
    public void The_boot_takes_the_servers_tournament_settings_held_to_what_a_cup_can_play(string tournament, int players, int rounds, int eliminated)
    {
        // The reset index of 99 points far beyond the single tournament in the list and is
        // expected to come back as 0.
        using var server = new LoopbackServer((_, _) =>
            (200, """{"tournamentSettings":{"tournamentIsActive":true,"tournamentResetIndex":99,"tournaments":[""" + tournament + "]}}"));

        var settings = BootWithServer(server.Url("settings"));

        var cup = settings.ActiveTournament!;
        Assert.Equal((players, rounds, eliminated), (cup.playerStartAmount, cup.numberOfRounds, cup.playersEliminatedPerRound));
        Assert.Equal(0, settings.Tournaments!.tournamentResetIndex);
        Assert.Single(Lines(LogLevel.Info), l => l.StartsWith("Game settings: received", StringComparison.Ordinal));
        // The loader has removed itself from the scene once the request is over.
        Assert.Null(SceneObject.FindObjectOfType<GameSettingsLoader>());
    }

    /// <summary>
    /// The 503 row carries a usable body, so its status alone rejects it here, although the
    /// requester itself reads error answers. The third row is well-formed JSON whose wrapper pushes
    /// it past MAX_ANSWER_LENGTH. A missing list and a null list give the same reason.
    /// </summary>
    public static TheoryData<int, string, string> UnusableAnswers => new()
    {
        { 503, Settings, "status 503" },
        { 200, "{\"tournamentSettings\":" + new string('[', 5000), "not valid game settings" },
        { 200, "{\"x\":\"" + new string('x', HTTPRequester.MAX_ANSWER_LENGTH) + "\"}", "not valid game settings" },
        { 200, "{}", "lists no tournament" },
        { 200, "{\"tournamentSettings\":{\"tournaments\":null}}", "lists no tournament" },
    };

    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public void An_unusable_answer_leaves_the_built_in_settings_with_one_clear_line(int status, string body, string reason)
    {
        using var server = new LoopbackServer((_, _) => (status, body));

        var settings = BootWithServer(server.Url());

        Assert.False(settings.Received);
        Assert.Null(settings.ActiveTournament);
        // The search covers every log level, so a second line with this prefix at any level would
        // fail the test.
        string line = Assert.Single(m_host.World.Log.Recent, e => e.Message.StartsWith("Game settings:", StringComparison.Ordinal)).Message;
        Assert.Contains(reason, line);
        Assert.EndsWith("playing with the built-in settings.", line);
    }

    [Fact]
    public void A_stopped_server_leaves_the_built_in_settings_and_the_boot_does_not_wait_for_it()
    {
        ServerGameSettings.Current.ServerUrl = $"http://127.0.0.1:{LoopbackServer.FreePort()}/";
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = buckets);
        // Adding the Bootstrap has returned while the request is still out, which shows that the
        // boot does not block on the server.
        Assert.True(HTTPRequester.IsRequestInFlight, "the boot has finished with the request still out");
        StepUntilIdle();

        Assert.False(ServerGameSettings.Current.Received);
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("Game settings: no answer from", StringComparison.Ordinal));
    }
}
