using System.Numerics;
using HVCore;
using HVCore.Interface;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.UI;

/// <summary>
/// A headless world with the game's content and its service layer booted (store in a temporary folder, audio over
/// the game's mixer, haptics on a fake motor), the screens' root canvas, an event system and the game manager,
/// which has pushed the start screen. Fresh tunables carry a patrol-car template. Deletes its folder when disposed.
/// </summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(string? saveDir = null, bool hapticsSupported = true)
    {
        SaveDir = saveDir ?? Path.Combine(Path.GetTempPath(), "searchlight-ui-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(540, 960, new SettingsStore(SaveDir, new EngineLog()));
        GameContent.Register(Host.World);
        Config = new ConfigParams
        {
            policeCar = new ObjectTemplate("Patrol car", () =>
            {
                var obj = new SceneObject("Patrol car");
                obj.AddComponent<PoliceCar>();
                return obj;
            }),
        };
        GenericConfig<ConfigParams>.Instance = Config;
        var device = DeviceServices.For(Host.World);
        device.Haptics = Motor;
        // Below 1 GB of memory the game does not use the vibration motor.
        device.SystemMemorySize = hapticsSupported ? 4096 : 512;
        var boot = new SceneObject("Boot");
        var save = boot.AddComponent<ProjectSaveDataInterface>();
        GameSounds.AddAudioInterface(boot);
        boot.AddComponent<Bootstrap>(b => b.m_saveDataInterface = save);

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        Canvas = canvasObject.AddComponent<Canvas>();
        Manager = new SceneObject("GameManager").AddComponent<GameManager>(g => g.m_canvas = Canvas);
        Host.Step();
    }

    public string SaveDir { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public ConfigParams Config { get; }
    public FakeHaptics Motor { get; } = new();
    public Canvas Canvas { get; }
    public GameManager Manager { get; }

    public Screen? CurrentScreen => ScreenManager.Instance!.GetCurrentScreen();

    public void Dispose()
    {
        World.Quit();
        if (Directory.Exists(SaveDir))
        {
            Directory.Delete(SaveDir, recursive: true);
        }
    }

    /// <summary>The button named <paramref name="name"/> anywhere in the world (switched on or off).</summary>
    public Button Button(string name) =>
        World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name && !b.SceneObject.IsDestroyRequested);

    /// <summary>Taps the middle of a button's rectangle through the pointer, as a finger would: pressed in one frame, released in the next.</summary>
    public void Tap(Button button)
    {
        var centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.Tap(centre);
        Host.Step();
        Host.Step();
    }

    public void RunRealSeconds(float seconds) => Host.RunFor(seconds);

    /// <summary>A helicopter with a gameplay camera, a sniper camera and a route controller, registered with the game manager.</summary>
    public Helicopter Helicopter()
    {
        var obj = new SceneObject("Helicopter");
        obj.Transform.Position = new Vector3(0f, 25f, 0f);
        var controller = obj.AddComponent<SplineController>(c => c.Speed = 8f);
        var gameplay = new SceneObject("Gameplay camera", obj.Transform);
        gameplay.Transform.LocalPosition = new Vector3(0f, 6f, -10f);
        gameplay.Transform.LocalRotation = Rotation.Euler(50f, 10f, 0f);
        gameplay.AddComponent<VirtualCamera>();
        var camera = gameplay.AddComponent<GameplayCamera>();
        var sniper = new SceneObject("Sniper camera");
        sniper.AddComponent<GameCamera>(g => g.m_cameraId = GameCamera.SNIPER);
        var sniperCamera = sniper.AddComponent<SniperCamera>();
        var heli = obj.AddComponent<Helicopter>(h =>
        {
            h.m_splineController = controller;
            h.m_gameplayCamera = camera;
            h.m_sniperCamera = sniperCamera;
        });
        Manager.RegisterHelicopter(heli);
        return heli;
    }

    /// <summary>A suspect car driving at <paramref name="speed"/> with three graded clues, behind the helicopter (which therefore keeps its own speed).</summary>
    public ScannableCar SuspectCar(float speed = 10f, SuspectData? data = null)
    {
        var obj = new SceneObject("Suspect car");
        obj.Transform.Position = new Vector3(0f, 0f, -40f);
        var controller = obj.AddComponent<SplineController>(c => c.Speed = speed);
        return obj.AddComponent<ScannableCar>(s =>
        {
            s.m_splineController = controller;
            s.m_suspectData = data ?? new SuspectData
            {
                name = "Test suspect",
                mugshot = new Texture2D(8, 10, Color.Grey),
                optionDatas =
                [
                    new("Stolen plates", OptionSeverity.RED),
                    new("Clean licence", OptionSeverity.GREEN),
                    new("Late for work", OptionSeverity.YELLOW),
                ],
            };
        });
    }
}
