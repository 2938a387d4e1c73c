using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

/// <summary>
/// A headless world with fresh tunables and small hand-built pieces: a searchlight disc, cars to put in its light,
/// a camera looking straight down. Listens to the scan events of the bus and unsubscribes when disposed.
/// </summary>
internal sealed class PursuitFixture : IDisposable
{
    public const float LightRadius = 3f;

    public PursuitFixture()
    {
        Host = new HeadlessHost();
        Config = new ConfigParams
        {
            spotlightIdleColour = new Color(1f, 1f, 1f, 0.2f),
            spotlightRimIdleColour = new Color(1f, 1f, 1f, 0.9f),
            targetSelectedColor = new Color(0f, 1f, 0f, 0.8f),
            scannedCarOutline = new Color(1f, 0.8f, 0f, 1f),
        };
        GenericConfig<ConfigParams>.Instance = Config;
        GameplayEvents.ScanningCarEvent += OnScanning;
        GameplayEvents.CarScannedEvent += OnScanned;
        GameplayEvents.SlowdownPedestrians += OnSlowdown;
    }

    public HeadlessHost Host { get; }
    public ConfigParams Config { get; }
    public List<float> Scanning { get; } = new();
    public List<ScannableCar> Scanned { get; } = new();
    public int Slowdowns { get; private set; }

    public void Dispose()
    {
        GameplayEvents.ScanningCarEvent -= OnScanning;
        GameplayEvents.CarScannedEvent -= OnScanned;
        GameplayEvents.SlowdownPedestrians -= OnSlowdown;
    }

    private void OnScanning(float t)
    {
        Scanning.Add(t);
    }

    private void OnScanned(ScannableCar car)
    {
        Scanned.Add(car);
    }

    private void OnSlowdown()
    {
        Slowdowns++;
    }

    /// <summary>The searchlight: a trigger disc with a fill and a beam renderer, each with its own material.</summary>
    public HelicopterLight Light(Vector3 position)
    {
        var disc = new SceneObject("Light disc");
        disc.Transform.Position = position;
        disc.AddComponent<SphereCollider>(c => { c.Radius = LightRadius; c.IsTrigger = true; });
        var fill = new SceneObject("Fill", disc.Transform).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Disc;
            r.SharedMaterial = new Material("Fill", Color.White, "Searchlight/RadialFill");
        });
        var beam = new SceneObject("Beam", disc.Transform).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Cone;
            r.SharedMaterial = new Material("Beam", Color.White, "Searchlight/Beam");
        });
        return disc.AddComponent<HelicopterLight>(l =>
        {
            l.m_fillSprite = fill;
            l.m_spotlightBeamMesh = beam;
        });
    }

    /// <summary>A car with a solid box collider, an outline, a controller at <paramref name="speed"/> (no road) and a root point.</summary>
    public ScannableCar Car(Vector3 position, float speed = 0f, string name = "Car")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.5f, 4.5f));
        obj.AddComponent<MeshOutline>();
        var controller = obj.AddComponent<SplineController>(c => c.Speed = speed);
        var root = new SceneObject("Root", obj.Transform);
        return obj.AddComponent<ScannableCar>(s =>
        {
            s.m_splineController = controller;
            s.m_root = root.Transform;
        });
    }

    /// <summary>The main camera, looking straight down: screen right is world +x, screen up is world +z.</summary>
    public Camera TopDownCamera()
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(0f, 30f, 0f);
        obj.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        return obj.AddComponent<Camera>();
    }

    /// <summary>Frames until <paramref name="done"/> holds, counting real seconds; -1 if not within <paramref name="maxSeconds"/>.</summary>
    public float SecondsUntil(Func<bool> done, float maxSeconds)
    {
        float elapsed = 0f;
        while (elapsed < maxSeconds)
        {
            Host.Step();
            elapsed += Host.FrameTime;
            if (done())
            {
                return elapsed;
            }
        }
        return -1f;
    }
}
