/*
 * Plays the game's real scenes headless up to the sniper view and checks what a shot does to the
 * overlay, the suspect and the stage. The constructor boots, waits for the start screen over a
 * loaded city, starts the game, presses the sniper button and waits until the sniper accepts
 * input. Tests then place figures or boxes on the line through the centre of the view, tap the
 * screen centre and step frames. Finished stages are counted through the static
 * GameplayEvents.StageComplete, which Dispose must unhook.
 */
using HVCore;
using System.Numerics;
using HVCore.UI;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Police;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Sniper;

/// <summary>
/// Shots of the sniper view in the game's own scenes, booted headless and played to the sniper view through the game
/// screen's sniper button: the overlay, and what a hit on the suspect's figure, a miss and later releases do to the
/// stage. Raises the static bus, so runs apart.
/// </summary>
public sealed class SniperShotTests : IDisposable
{
    /// <summary>
    /// The centre of the 540 by 960 screen the host is created with, and so the pixel under which
    /// OnCentreLine places its targets.
    /// </summary>
    private static readonly Vector2 s_middle = new(270, 480);

    /// <summary>
    /// A new folder for each test, so no saved progress carries over from another run.
    /// </summary>
    private readonly string m_saveDir = Path.Combine(Path.GetTempPath(), "searchlight-sniper-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    private readonly SniperCamera m_sniper;
    private readonly Camera m_camera;
    private int m_stageCompletions;

    public SniperShotTests()
    {
        m_host = new HeadlessHost(540, 960, new SettingsStore(m_saveDir, new EngineLog()));
        GameContent.Register(m_host.World);
        m_host.World.Scenes.LoadScene(BootScene.Name);
        // The screen alone is not enough, since the game is started on top of a city stage that
        // has to be loaded as well. The limit of ten seconds turns a stuck boot into a failure.
        Assert.True(m_host.RunUntil(() => ScreenManager.Exist && ScreenManager.Instance!.GetCurrentScreen() is StartScreen && StageLoaded(), 10f),
            "the start screen never showed over a stage");
        GameplayEvents.StageComplete += OnStageComplete;

        GameManager.Instance!.StartGame();
        m_host.RunFor(3f);
        var sniperObject = CameraManager.Instance!.TryGetCamera(GameCamera.SNIPER)!.SceneObject;
        // Both components are added only where the scene's sniper object lacks them, so one that
        // is already set up is used as it is.
        if (sniperObject.GetComponent<ImpulseSource>() == null)
        {
            sniperObject.AddComponent<ImpulseSource>();
        }
        m_sniper = sniperObject.GetComponent<SniperCamera>() ?? sniperObject.AddComponent<SniperCamera>();
        // A reference that is already wired stays; the assignment fills an empty one, and it has
        // to happen before the sniper button is pressed.
        GameManager.Instance.Helicopter!.m_sniperCamera ??= m_sniper;
        Screen.Button_Sniper();
        // Touches do nothing until the blend has ended and input is enabled, so a test that fired
        // earlier would see no shot.
        Assert.True(m_host.RunUntil(() => m_sniper.InputEnabled, 5f), "the blend to the sniper view never finished");
        m_camera = CameraManager.Instance.BrainCamera!;
    }

    public void Dispose()
    {
        // Unhooked first, because a static event would otherwise keep this instance alive and go
        // on counting for it.
        GameplayEvents.StageComplete -= OnStageComplete;
        m_host.Dispose();
        // The folder exists only if something was saved, and deleting a missing one would throw.
        if (Directory.Exists(m_saveDir))
        {
            Directory.Delete(m_saveDir, recursive: true);
        }
    }

    private void OnStageComplete()
    {
        m_stageCompletions++;
    }

    /// <summary>
    /// Looked up afresh on each use, and it fails the test if another screen is showing. A test
    /// that leaves the game screen has to take what it needs from here beforehand.
    /// </summary>
    private static GameScreen Screen => Assert.IsAssignableFrom<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());

    private static bool StageLoaded() => World.Current.Scenes.LoadedScenes.Any(s => s.Name.StartsWith("City-"));

    /// <summary>A point on the line through the centre of the view, <paramref name="distance"/> units from the camera.</summary>
    private Vector3 OnCentreLine(float distance)
    {
        var ray = m_camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        return ray.Origin + ray.Direction * distance;
    }

    /// <summary>
    /// A suspect of the test's own at a chosen place. The capsule gives the bullet something to
    /// strike, and the SuspectCharacter is what makes it a hit.
    /// </summary>
    private SuspectCharacter Figure(Vector3 position)
    {
        var figure = new SceneObject("Suspect figure");
        figure.Transform.Position = position;
        figure.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; });
        return figure.AddComponent<SuspectCharacter>();
    }

    /// <summary>
    /// A box without a SuspectCharacter, so striking it is a miss. It is centred on the position,
    /// which puts its near face about one unit closer to the camera.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 position, bool trigger = false)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2f, 1.5f, 2f); b.IsTrigger = trigger; });
        return obj;
    }

    /// <summary>
    /// A tap is a press and a release without movement. The two frames let the sniper see it and
    /// fire.
    /// </summary>
    private void Fire()
    {
        m_host.Tap(s_middle);
        m_host.StepFrames(2);
    }

    /// <summary>Runs the frames of a hit's beat, a little over its real seconds.</summary>
    private void LetTheBeatPass() => m_host.StepFrames((int)MathF.Ceiling(SniperCamera.HIT_BEAT_SECONDS * 60f) + 2);

    [Fact]
    public void The_overlay_opens_with_the_view_ignores_the_back_button_and_goes_with_the_game_screen()
    {
        var overlay = Assert.IsType<SniperPopup>(Screen.SniperPopup);
        Assert.Equal(1, PopUpBase.PopupsActive);
        Assert.Contains(overlay.GetComponentsInChildren<Text>(), t => t.Value == "DRAG TO AIM · RELEASE TO FIRE");
        // A graphic that took touches would catch the drag meant for aiming underneath the
        // overlay.
        Assert.All(overlay.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget, $"{g} takes touches"));

        // Half a second is enough for the popup to close elsewhere in this class, so finding it
        // alive afterwards means that the back button was ignored.
        m_host.PressBack();
        m_host.RunFor(0.5f);
        Assert.True(Component.IsAlive(overlay));

        // A hit is used to leave the game screen: once the beat is over the stage completes, and
        // the overlay goes with the screen.
        Figure(OnCentreLine(8f));
        Fire();
        LetTheBeatPass();
        m_host.RunFor(0.5f);
        Assert.False(Component.IsAlive(overlay));
        Assert.Equal(0, PopUpBase.PopupsActive);
    }

    [Fact]
    public void Releasing_over_the_car_body_only_shakes_and_releasing_over_the_figure_completes_the_stage_once()
    {
        Solid("Car body", OnCentreLine(10f));
        // Four units to the side, clear of both the centre line and the box, which reaches about
        // one unit from it.
        var figure = Figure(OnCentreLine(10f) + 4f * m_camera.Transform.Right);

        Fire();
        Assert.Equal(1, m_sniper.ShotsFired);
        Assert.Equal(0, m_stageCompletions);
        Assert.True(CameraManager.Instance!.m_brain!.ImpulseListener.IsShaking);
        Assert.IsType<GameScreen>(ScreenManager.Instance!.GetCurrentScreen());
        Assert.True(m_sniper.InputEnabled, "a miss lets the player fire again");
        var puff = m_host.World.FindByName("Miss mark");
        Assert.NotNull(puff);
        // The mark sits on the near face of the box, not at its centre, hence the tolerance of 2.
        Assert.True(Vector3.Distance(OnCentreLine(10f), puff!.Transform.Position) < 2f, "the miss is marked where the bullet struck");

        m_host.RunFor(1f); // the shake has died away
        Assert.True(puff.IsDestroyed, "the puff fades by itself");
        // Now at 7 units, in front of the box at 10, so the same shot meets the figure first.
        figure.Transform.Position = OnCentreLine(7f);
        var standing = figure.Transform.Rotation;
        Fire();
        Assert.Equal(2, m_sniper.ShotsFired);
        // The hit sinks in before the result: the world slows, the figure goes down, a mark shows where it was hit.
        Assert.Equal(0, m_stageCompletions);
        Assert.Equal(SniperCamera.HIT_TIME_SCALE, m_host.World.Clock.TimeScale);
        Assert.NotNull(m_host.World.FindByName("Hit mark"));
        // Half a second of frames at 60 a second. The figure is down by then, but the beat is
        // still running, so the stage is not yet complete.
        m_host.StepFrames(30);
        Assert.True(Rotation.Angle(standing, figure.Transform.Rotation) > 60f, "the figure goes down");
        Assert.Equal(0, m_stageCompletions);
        LetTheBeatPass();
        Assert.Equal(1, m_stageCompletions);
        // The slowed clock is back at normal speed once the beat is over.
        Assert.Equal(1f, m_host.World.Clock.TimeScale);
        m_host.Step();
        // The first level is a single stage, so its completion shows the level-complete screen.
        Assert.IsType<LevelCompleteScreen>(ScreenManager.Instance!.GetCurrentScreen());
    }

    [Fact]
    public void Releases_after_the_hit_neither_fire_nor_complete_the_stage_again()
    {
        Figure(OnCentreLine(8f));
        Fire();
        LetTheBeatPass();
        Assert.Equal(1, m_stageCompletions);

        // Two more taps after the hit. Input is already off, so neither the shot count nor the
        // completion count moves.
        Fire();
        Fire();

        Assert.Equal(1, m_sniper.ShotsFired);
        Assert.Equal(1, m_stageCompletions);
        Assert.False(m_sniper.InputEnabled);
    }

    [Fact]
    public void A_bullet_passes_over_a_stopped_traffic_car_and_a_patrol_car_to_the_figure_behind_them()
    {
        // A traffic car from the stage and a patrol car made from the config's prefab are lined up
        // at 5 and 7 units, with the figure at 10. Unlike the plain box in the test above, which
        // stops a shot, both let it through.
        var traffic = m_host.World.FindObjectsOfType<PedestrianCar>()[0].SceneObject;
        traffic.Transform.Position = OnCentreLine(5f);
        var patrol = GenericConfig<ConfigParams>.Instance!.policeCar!.Instantiate()!;
        patrol.Transform.Position = OnCentreLine(7f);
        Figure(OnCentreLine(10f));
        m_host.Step();

        Fire();
        LetTheBeatPass();

        Assert.Equal(1, m_stageCompletions);
    }

    [Fact]
    public void A_bullet_passes_through_trigger_volumes_to_the_figure_behind_them()
    {
        // The same box that stops a bullet when solid; the trigger flag is the one difference.
        Solid("Trigger volume", OnCentreLine(5f), trigger: true);
        Figure(OnCentreLine(9f));

        Fire();
        LetTheBeatPass();

        Assert.Equal(1, m_stageCompletions);
    }

    [Fact]
    public void The_overlay_leaves_with_the_game_screen_through_its_exit_and_sounds_the_negative_click()
    {
        // Taken before GameOver, because Screen fails once another screen is showing.
        var overlay = Screen.SniperPopup!;
        var click = Canopy.Instance.Audio!.AudioSoundList!.ButtonNegative!.audioClip;
        // Checks that the click is not already playing, so finding it later ties the sound to the
        // overlay's closing.
        Assert.DoesNotContain(m_host.World.FindObjectsOfType<AudioSource>(), s => s.IsPlaying && s.Clip == click);

        GameManager.Instance!.GameOver();
        m_host.Step();

        Assert.True(overlay.IsClosing);
        Assert.Contains(m_host.World.FindObjectsOfType<AudioSource>(), s => s.IsPlaying && s.Clip == click);
        // The scope fades out over the next screen; its aiming hint is gone from the outro's first frame.
        var hint = overlay.SceneObject.GetComponentsInChildren<Text>().Single(t => t.Value == SniperOverlayTemplate.HINT);
        // The second frame of the exit: the hint is at zero while the overlay as a whole is still
        // partly visible.
        m_host.Step();
        Assert.True(Component.IsAlive(overlay));
        Assert.Equal(0f, hint.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(overlay.GetComponent<CanvasGroup>()!.Alpha > 0f);
        // Half a second lets the fade finish, after which the overlay is destroyed and no longer
        // counted as active.
        m_host.RunFor(0.5f);
        Assert.False(Component.IsAlive(overlay));
        Assert.Equal(0, PopUpBase.PopupsActive);
    }
}
