/*
 * Boots the service layer in a headless host and checks which analytics events come out of
 * progress, adverts, pauses and settings. The constructor adds the save-data component, hands it
 * and a controllable clock to Bootstrap, and registers a recording provider before the first
 * frame. Tests then act through Canopy, Halvern or the world's pause switch and read the
 * provider's events by name. Canopy.Instance is static, so the services are reached through it
 * rather than held by the test.
 */
using HVAnalytics.Analytics;
using HVCore;
using HVCore.Interface;
using HVCore.SaveData;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Services;

/// <summary>Analytics through a booted service layer with a fixed clock.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Milliseconds. The clock lambda reads this field on each call, so changing it in a test moves
    /// time for the services at once.
    /// </summary>
    private long m_now = 1_800_000_000_000;
    private readonly HeadlessHost m_host = new();
    private readonly RecentEventsProvider m_events = new();

    public AnalyticsTests()
    {
        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_clock = () => m_now;
        });
        // Registered before the first step; the test of the first-boot announcements reads them
        // from this provider.
        Manager.AddProvider(m_events);
        m_host.Step();
    }

    private static AnalyticsManager Manager => Canopy.Instance.Analytics!.Manager;

    /// <summary>
    /// Returns a copied list, so events logged later do not appear in a result already taken.
    /// </summary>
    private List<(string Name, Dictionary<string, object> Parameters)> Logged(string name) =>
        m_events.Events.Where(e => e.Name == name).ToList();

    /// <summary>
    /// Slots run from 0 to 4, so index 5 is dropped without an error. Int and string slots are
    /// numbered separately, which lets both use 0.
    /// </summary>
    [Fact]
    public void Generic_slots_are_typed_and_limited_to_five_and_carry_the_creation_progress()
    {
        var ev = new GenericEvent();
        // Comes after the event is created on purpose: the logged level must still be 0, the value
        // at creation, and not 3.
        Canopy.Instance.GameCore!.ProgressManager.OverrideLevel(3);
        ev.SetEventName("upgrades");
        ev.SetIntParam(0, 7);
        ev.SetStringParam(0, "speed");
        ev.SetIntParam(5, 9);
        int key = Canopy.Instance.Analytics!.AddEventWithKey(ev);

        // Closing by key is what sends the event; Single below also proves that it went out just
        // once.
        Canopy.Instance.Analytics.CloseEventWithKey<GenericEvent>(key);

        var logged = Logged("upgrades").Single().Parameters;
        Assert.Equal(7, logged["generic_int_0"]);
        Assert.Equal("speed", logged["generic_string_0"]);
        Assert.False(logged.ContainsKey("generic_int_5"));
        Assert.Equal(0, logged["game_level_value"]);
        Assert.Equal("upgrades", ev.GetUniqueKeyForJoin());
    }

    [Fact]
    public void Reward_offers_are_counted_on_one_open_event_logged_at_the_next_pause()
    {
        Halvern.IncreaseRewardAdOfferedCount();
        Halvern.IncreaseRewardAdOfferedCount();
        Halvern.IncreaseRewardAdOfferedCount();
        // Nothing is logged while the event is open. The pause then closes it with the total of 3,
        // and the session reports its end as well.
        Assert.Empty(Logged("ad_reward_offered"));

        m_host.World.SetPaused(true);

        Assert.Equal(3, Logged("ad_reward_offered").Single().Parameters["app_ad_value"]);
        Assert.Equal("ENDED", Logged("app_session").Last().Parameters["app_action_context"]);
    }

    [Fact]
    public void An_offer_button_destroyed_unpressed_reports_it_was_not_accepted()
    {
        var button = new SceneObject("Offer");
        button.AddComponent<Button>();
        button.AddComponent<InGameRVOfferedAnalyticsButton>(b =>
        {
            b.SetOfferReward("coins x2");
            b.SetAdLocation("stage_complete");
        });
        m_host.Step();

        SceneObject.Destroy(button);
        // A destroy takes effect at the end of a frame, so the button's report is only there after
        // this step.
        m_host.Step();

        var logged = Logged(InGameRVOfferedAnalyticsButton.EVENT_NAME).Single().Parameters;
        Assert.Equal(false, logged["generic_bool_0"]);
        Assert.Equal("stage_complete", logged["generic_string_1"]);
    }

    [Fact]
    public void Progress_reports_go_out_as_level_progress_events()
    {
        Halvern.StartStage();
        Halvern.CompleteStage(1);

        var logged = Logged("game_level_progress");
        Assert.Equal(new object[] { "start", "complete" }, logged.Select(e => e.Parameters["game_stage_context"]).ToArray());
        // The completion event carries level 0, the level that was played, even though finishing
        // its only stage completes it.
        Assert.Equal(0, logged[1].Parameters["game_level_value"]);
    }

    /// <summary>
    /// The limit is two minutes and inclusive: 120,000 ms keeps the session and one millisecond
    /// more starts a new one.
    /// </summary>
    [Theory]
    [InlineData(60_000, true)]
    [InlineData(120_000, true)]
    [InlineData(120_001, false)]
    public void A_session_goes_on_after_a_short_pause_and_starts_anew_after_a_long_one(long pauseMs, bool sameSession)
    {
        var first = Manager.SessionId;
        m_host.World.SetPaused(true);
        // Time moves between pausing and resuming, so the services see it as the length of the
        // pause.
        m_now += pauseMs;
        m_host.World.SetPaused(false);

        Assert.Equal(sameSession, first == Manager.SessionId);
        Assert.Matches("^[0-9A-F]{32}$", Manager.SessionId!);
    }

    /// <summary>
    /// Both inputs are passed in, so the result depends on neither the booted services nor the test
    /// clock. An MD5 hash has 16 bytes, hence 32 hexadecimal digits.
    /// </summary>
    [Fact]
    public void Session_ids_are_the_md5_of_the_vendor_id_and_the_time()
    {
        // Worked out separately with Python's hashlib.
        Assert.Equal("0820072FB07C3CE597E3BACC1EEC426C", AnalyticsManager.NewSessionId("device-42", 1_800_000_000_000));
    }

    [Fact]
    public void The_first_boot_announces_the_install_and_the_player_once()
    {
        Assert.Single(Logged("player_created"));
        // The screen size is the diagonal in inches: the square root of 1080² + 1920² is about
        // 2202.9 pixels, and divided by 96 that gives 22.95.
        var created = Logged("player_created").Single().Parameters;
        // The platform the build runs on, not a phone's: this suite runs on a desktop.
        Assert.Equal(OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "windows" : "osx", created["game_device_platform"]);
        // A 1080 × 1920 screen at 96 dots per inch is 23 inches across: a tablet by the rule.
        Assert.Equal(22.95f, (float)created["game_device_screen_size"], 2);
        Assert.Equal("TABLET", created["game_device_type"]);
        // The saved flag records that the install event has been sent.
        Assert.True(Halvern.GetBool("sent_player_install_event", false));
    }

    [Fact]
    public void Switching_haptics_reports_the_new_state()
    {
        Canopy.Instance.Haptics!.SetEnabled(false);

        var toggled = Logged("player_interaction").Single().Parameters;
        Assert.Equal("Haptics", toggled["app_action_context"]);
        Assert.Equal("TOGGLED", toggled["app_action_type"]);
        // The new state is reported as a number, so off is the integer 0 and not false.
        Assert.Equal(0, toggled["app_action_value"]);
    }

    [Fact]
    public void The_attribution_reporter_counts_completed_levels_only_and_stops_when_disposed()
    {
        var progress = Canopy.Instance.GameCore!.ProgressManager;
        var reporter = Canopy.Instance.Attribution!.Reporter;

        // The first argument acts as the number of stages in the level. The first call finishes
        // one stage of two and counts nothing, the second completes that level, and the third
        // completes a one-stage level, giving 2.
        progress.CompleteStage(2, -1, -1);
        Assert.Equal(0, reporter.LevelsCompleted);
        progress.CompleteStage(2, -1, -1);
        progress.CompleteStage(1, -1, -1);
        Assert.Equal(2, reporter.LevelsCompleted);
        // The count is also written to the saved values, not just held by the reporter.
        Assert.Equal(2, Halvern.GetInt(BucketAttribution.KEY_LEVELS_COMPLETED, 0));

        reporter.Dispose();
        // Completes another level after disposal; an unchanged 2 shows that the reporter no longer
        // listens to progress.
        progress.CompleteStage(1, -1, -1);
        Assert.Equal(2, reporter.LevelsCompleted);
    }

    [Fact]
    public void The_attribution_hub_reaches_its_listeners_and_is_quiet_without_them()
    {
        // Sent before anyone subscribes: it must not throw, and it must not be delivered later to
        // the listener added below.
        AttributionEvents.SendAttributionEvent("nobody_listens", new Dictionary<string, string>());
        var heard = new List<(string, string)>();
        // Kept in a variable so that the same delegate can be removed again.
        Action<string, IReadOnlyDictionary<string, string>> listener = (name, p) => heard.Add((name, p["level"]));
        AttributionEvents.OnAttributionEvent += listener;
        try
        {
            AttributionEvents.SendAttributionEvent("level_done", new Dictionary<string, string> { ["level"] = "3" });
        }
        finally
        {
            // The event is static, so the listener is removed even if sending throws; otherwise it
            // would stay attached for later tests.
            AttributionEvents.OnAttributionEvent -= listener;
        }
        Assert.Equal([("level_done", "3")], heard);
    }
}
