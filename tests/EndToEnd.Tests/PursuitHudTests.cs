/*
 * Checks the guidance on the game screen against the live suspect: its card, its marker and the
 * escape count-down. Each test boots a fresh world in the constructor and calls
 * StartAndMeetTheSuspect, which taps through to play and returns the car once it is on the road.
 * From there a test lets the pilot play, rams or destroys the car, speeds it up or simply waits,
 * then steps the host so that the display can react before it is read. The helper properties look
 * their object up on each call, because screens and suspect come and go.
 */
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Pursuit;
using Searchlight.Content.Scenes;
using Searchlight.Content.Ui.Hud;
using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>
/// The game screen's guidance in the real game, headless: the card naming the suspect's car, the marker that tracks
/// it, and the warning before it gets away. Play starts with a tap on START; nothing else touches the screen
/// unless a test lets the pilot play.
/// </summary>
public sealed class PursuitHudTests : IDisposable
{
    private readonly HeadlessHost m_host = new(540, 960, new SettingsStore(new EngineLog()));

    /// <summary>
    /// xUnit runs this before each test. The content is registered first, then the boot scene is
    /// asked for by its name.
    /// </summary>
    public PursuitHudTests()
    {
        GameContent.Register(m_host.World);
        m_host.World.Scenes.LoadScene(BootScene.Name);
    }

    public void Dispose() => m_host.World.Quit();

    private World World => m_host.World;

    /// <summary>
    /// Null until the ScreenManager exists, so a wait can test it from the first frame of the boot.
    /// </summary>
    private Screen? Current => ScreenManager.Exist ? ScreenManager.Instance!.GetCurrentScreen() : null;

    /// <summary>
    /// Null at every stage before the car is there: no GameManager, no helicopter or no target yet.
    /// Waiting for it to be non-null covers all three.
    /// </summary>
    private ScannableCar? Suspect => GameManager.Exist ? GameManager.Instance!.Helicopter?.TargetCar : null;

    /// <summary>
    /// Inactive objects are included because these displays can be hidden when they are looked up;
    /// the warning, for one, is fetched long before it shows.
    /// </summary>
    private T Hud<T>() where T : Component => World.FindObjectOfType<T>(includeInactive: true)!;

    /// <summary>Boots to the start screen, taps START and runs until the suspect's car is on the road.</summary>
    private ScannableCar StartAndMeetTheSuspect()
    {
        Assert.True(m_host.RunUntil(() => Current is StartScreen, 10f), "the start screen never showed");
        m_host.StepFrames(30);
        var start = World.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "Start button");
        m_host.Tap(start.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.True(m_host.RunUntil(() => Current is GameScreen, 5f), "START did not start play");
        Assert.True(m_host.RunUntil(() => Suspect != null, 30f), "the suspect's car never appeared");
        // One more frame, so that card and marker have had a chance to react to the new suspect
        // before a test looks at them.
        m_host.Step();
        return Suspect!;
    }

    /// <summary>
    /// Compares by object, so a marker on some other car does not count.
    /// </summary>
    private bool MarkerTracks(SceneObject car) =>
        OnScreenIndicators.Instance is { } indicators && indicators.Targets.Any(t => t.target == car);

    [Fact]
    public void The_card_names_the_suspects_own_paint_and_model_and_goes_when_the_car_is_scanned()
    {
        var car = StartAndMeetTheSuspect();
        var card = Hud<SuspectCard>();
        var description = car.GetComponent<SuspectDescription>()!;

        Assert.True(card.Showing, "no card when the suspect appeared");
        Assert.Equal(SuspectCard.PREFIX + description.Text, card.m_text!.Value);
        Assert.EndsWith(SuspectCarTemplate.MODEL_NAME, card.m_text.Value);
        Assert.Equal(description.m_paint, card.m_swatch!.Color);
        // Ties the words to what the player sees: at least one mesh of the car must really wear
        // the paint that the description names.
        Assert.Contains(car.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial?.Color == description.m_paint);

        var pilot = new AutoPilot(World);
        bool scanned = false;
        // Kept in a variable so that the same delegate can be removed again. Only a scan of this
        // suspect sets the flag, and it stays set.
        GameplayEvents.ScannedDelegate onScanned = c => scanned |= c == car;
        GameplayEvents.CarScannedEvent += onScanned;
        try
        {
            for (int i = 0; i < 60 * 60 && !scanned; i++)
            {
                // Tested before each frame is played, so the card has to last right up to the scan
                // and not merely be there at the start.
                Assert.True(card.Showing, "the card went before the scan");
                pilot.BeforeFrame();
                m_host.Step();
            }
        }
        finally
        {
            // The event is static and outlives this test's world; left subscribed, the handler
            // would keep hearing scans from later tests.
            GameplayEvents.CarScannedEvent -= onScanned;
        }
        Assert.True(scanned, $"the pilot never scanned the suspect; {pilot.LastAction}");
        // The scan happened inside the last step, so the card is given one frame more to go.
        m_host.Step();
        Assert.False(card.Showing);
    }

    /// <summary>
    /// The suspect can leave in two ways: with true its object is destroyed, with false it is
    /// rammed and stays in the world as a wreck. The marker must let go in both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_marker_tracks_the_suspect_on_the_road_and_lets_go_when_it_crashes_or_goes(bool destroyed)
    {
        var car = StartAndMeetTheSuspect();
        var indicators = OnScreenIndicators.Instance!;
        Assert.True(MarkerTracks(car.SceneObject), "the suspect on the road has no marker");
        // The rivals of the cup have markers of their own; the suspect's is the one that targets its car.
        int rivals = indicators.Targets.Count(t => t.target != car.SceneObject);
        Assert.Single(indicators.Targets, t => t.target == car.SceneObject);
        // Marker objects are children of the indicators, one of them the suspect's. With two
        // rivals there are three children, so two must remain afterwards; this catches a marker
        // whose target was removed but whose object stayed.
        int rivalMarkers = indicators.Transform.Children.Count() - 1;

        if (destroyed)
        {
            SceneObject.Destroy(car.SceneObject);
        }
        else
        {
            car.Rammed();
        }
        m_host.StepFrames(2);

        Assert.DoesNotContain(indicators.Targets, t => t.target == car.SceneObject);
        Assert.Equal(rivals, indicators.Targets.Count);
        Assert.Equal(rivalMarkers, indicators.Transform.Children.Count());
        Assert.False(Hud<SuspectMarker>().Tracking);
        // Half a second more, to catch a marker that lets go and is then put back on the same car.
        m_host.StepFrames(30);
        Assert.DoesNotContain(indicators.Targets, t => t.target == car.SceneObject);
        Assert.Equal(0, World.Log.ErrorCount);
    }

    [Fact]
    public void An_unstopped_suspect_near_the_end_of_its_road_gets_a_count_down_and_the_game_over_screen_says_why()
    {
        StartAndMeetTheSuspect();
        var warning = Hud<EscapeWarning>();
        // -1 means that no count-down is showing; 0 is a number the player can still see.
        Assert.Equal(-1, warning.SecondsShown);

        var shown = new List<int>();
        Assert.True(m_host.RunUntil(() =>
        {
            // Notes a number only when it differs from the last one noted, so a second that lasts
            // many frames gives one entry.
            if (warning.SecondsShown >= 0 && (shown.Count == 0 || shown[^1] != warning.SecondsShown))
            {
                shown.Add(warning.SecondsShown);
            }
            return Current is GameOverScreen;
        }, 90f), "the suspect never escaped");

        Assert.True(shown.Count >= 5, $"the count-down showed only {string.Join(", ", shown)}");
        // The warning has to begin early enough to be of use, with 6 or more on the display, and
        // not above its own limit.
        Assert.InRange(shown[0], 6, (int)EscapeWarning.WARNING_SECONDS);
        // Each number once, one less each time, down to the last second or two before the car is gone.
        Assert.Equal(Enumerable.Range(0, shown.Count).Select(i => shown[0] - i), shown);
        Assert.InRange(shown[^1], 0, 2);
        // One tick for each number shown, none doubled and none left out.
        Assert.Equal(shown.Count, warning.Ticks);

        m_host.StepFrames(30);
        var reason = Current!.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Reason");
        Assert.Equal("THE CAR REACHED THE END OF ITS ROAD UNSTOPPED", reason.Value);
    }

    [Fact]
    public void The_count_down_follows_a_suspect_that_speeds_up_and_reads_what_it_counts()
    {
        var car = StartAndMeetTheSuspect();
        var warning = Hud<EscapeWarning>();
        Assert.True(m_host.RunUntil(() => warning.SecondsShown >= 0, 90f), "no warning before the escape");
        m_host.StepFrames(30);
        // The boost comes after the count-down has begun, so the number on show has to catch up
        // with a shorter forecast.
        car.GiveSpeedBoost();
        for (int i = 0; i < 90 && warning.SecondsShown >= 0; i++)
        {
            m_host.Step();
            // SecondsToEscape gives null when there is no forecast; -1 then keeps the subtraction
            // below defined.
            float forecast = EscapeWarning.SecondsToEscape(car) ?? -1f;
            // A number rounded up may stand as much as 1 above the forecast, and RESYNC_SECONDS is
            // the drift allowed either way. A forecast of 4.3 shown as 5 differs by 0.7 and
            // passes.
            Assert.InRange(warning.SecondsShown - forecast, 0f - EscapeWarning.RESYNC_SECONDS, 1f + EscapeWarning.RESYNC_SECONDS + 0.05f);
            Assert.Equal(warning.SecondsShown.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.m_count!.Value);
        }
    }

    [Fact]
    public void The_warning_goes_when_the_suspect_is_stopped_and_the_stage_is_not_lost()
    {
        var car = StartAndMeetTheSuspect();
        var warning = Hud<EscapeWarning>();
        Assert.True(m_host.RunUntil(() => warning.SecondsShown >= 0, 90f), "no warning before the escape");
        Assert.True(warning.m_banner!.ActiveSelf);
        // Lets the count run on a little before the stop. The result is not asserted; five seconds
        // is only the limit of the wait.
        m_host.RunUntil(() => warning.SecondsShown < EscapeWarning.WARNING_SECONDS - 2, 5f);
        int ticks = warning.Ticks;

        car.Rammed();
        m_host.Step();

        Assert.Equal(-1, warning.SecondsShown);
        Assert.False(warning.m_banner.ActiveSelf);
        // Runs past the moment at which the warning would have reached zero, so a stage still lost
        // to the old count-down would show up here.
        m_host.RunFor(EscapeWarning.WARNING_SECONDS + 2f);
        // An unchanged tick count shows that the count-down stopped, and was not merely hidden
        // while it went on.
        Assert.Equal(ticks, warning.Ticks);
        Assert.IsNotType<GameOverScreen>(Current);
    }
}
