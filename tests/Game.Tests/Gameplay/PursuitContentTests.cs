/*
 * Runs the built game content, rather than the fixture's hand-made pieces, through its main
 * moments: a scan, a flight along the route, a flipped car and the start camera, and then checks
 * the suspect data. The fixture supplies the host, the tunables and the list of scanned cars, so
 * it is created before anything is built and disposed after each test. Most tests build their
 * objects, step the host so that components can start, trigger one action and read the resulting
 * scene.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Pursuit;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Gameplay;

public sealed class PursuitContentTests : IDisposable
{
    private readonly PursuitFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    /// <summary>
    /// A straight, level route along +z: progress along it can be read from Z alone, and Y should
    /// stay at 25.
    /// </summary>
    private static SplinePath Route() =>
        SplinePath.CreateBezier("Route", [new Vector3(0f, 25f, 0f), new Vector3(0f, 25f, 100f), new Vector3(0f, 25f, 200f)]);

    [Fact]
    public void The_rig_scans_a_suspect_car_in_its_light_and_looks_at_the_car()
    {
        m_f.TopDownCamera();
        var stage = new SceneObject("Stage");
        var heli = PursuitRig.BuildHelicopter(stage.Transform, Route());
        m_f.Host.Step();
        var light = heli.HelicopterLight!;
        Assert.False(light.m_spotlightBeamMesh!.SceneObject.ActiveSelf);
        Assert.Equal(0.06f, light.Transform.Position.Y, 3);
        Assert.Equal(PursuitRig.LIGHT_LEAD, light.Transform.Position.Z, 2);

        heli.EnableHelicopterSpotlightControls();
        var car = SuspectCarTemplate.Build(seed: 3).GetComponent<ScannableCar>()!;
        car.SceneObject.Transform.SetParent(stage.Transform);
        // With its controller running the car could drive out of the light before the meter is
        // full.
        car.m_splineController!.Enabled = false;
        car.Transform.Position = light.Transform.Position with { Y = 0f };

        // A scan takes 2 s of contact, so 3 s leaves room for the first contact. The extra step
        // afterwards gives the cameras a frame to react to the scan.
        Assert.True(m_f.Host.RunUntil(() => m_f.Scanned.Count > 0, 3f));
        m_f.Host.Step();

        Assert.Same(car, m_f.Scanned[0]);
        Assert.Same(car.Root, heli.GameplayCamera!.GetComponent<VirtualCamera>()!.LookAt);
        Assert.True(car.GetComponent<MeshOutline>()!.Enabled);
        Assert.Equal("Searchlight/RadialFill", light.m_fillSprite!.SharedMaterial!.Shader);
        Assert.Equal(1f, light.m_fillSprite.SharedMaterial.GetFloat("_fillAmount"));
        // Going from the sniper camera to the game camera and back must end at the same component,
        // which proves that both sit on one scene object.
        Assert.Same(heli.SniperCamera, heli.SniperCamera!.GetComponent<GameCamera>()!.GetComponent<SniperCamera>());
    }

    [Fact]
    public void The_rig_flies_its_route_carrying_the_light_along()
    {
        var heli = PursuitRig.BuildHelicopter(new SceneObject("Stage").Transform, Route());
        m_f.Host.Step();
        // Measured after the first step and compared again after the flight, so the light must
        // keep its distance instead of trailing behind.
        float lead = heli.HelicopterLight!.Transform.Position.Z - heli.Transform.Position.Z;

        heli.MoveHelicopter();
        m_f.Host.RunFor(4f);

        Assert.Equal(8f, heli.GetComponent<SplineController>()!.Speed);
        // Four seconds at a constant 8 units a second would cover 32, so the range expects the
        // helicopter to work up to its speed.
        Assert.InRange(heli.Transform.Position.Z, 15f, 25f);
        Assert.Equal(25f, heli.Transform.Position.Y, 2);
        Assert.Equal(lead, heli.HelicopterLight.Transform.Position.Z - heli.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_flipped_suspect_car_lets_its_figure_out_for_the_sniper()
    {
        var car = SuspectCarTemplate.Build(seed: 0).GetComponent<ScannableCar>()!;
        // The figure starts inactive, so a search that skips inactive objects would not find it.
        var figure = car.GetComponentInChildren<SuspectCharacter>(includeInactive: true)!;
        m_f.Host.Step();
        Assert.False(figure.SceneObject.ActiveInHierarchy);
        Assert.NotNull(car.GetSuspectData());

        car.FlipCar();
        m_f.Host.RunFor(1.5f);

        Assert.True(figure.SceneObject.ActiveInHierarchy);
        // The ray starts 20 units behind the figure at a height of 0.9 and runs along +z. Its
        // first hit must be the figure, so neither the car nor anything else may cover it from
        // that side.
        var from = figure.Transform.Position + new Vector3(0f, 0.9f, -20f);
        Assert.True(Physics.Raycast(from, Vector3.UnitZ, out var hit));
        Assert.NotNull(hit.Collider.SceneObject.GetComponent<SuspectCharacter>());
        // The body lies on its roof.
        Assert.True(car.Transform.Find("Body")!.Up.Y < -0.9f);
    }

    [Fact]
    public void The_start_camera_is_live_and_bobs_along_its_view()
    {
        var cam = PursuitRig.BuildStartCamera(new SceneObject("Stage").Transform, new Vector3(0f, 30f, -50f), new Vector3(0f, 0f, 20f));
        var start = new Vector3(0f, 30f, -50f);
        var forward = cam.Transform.Forward;

        m_f.Host.RunFor(0.8f);

        var moved = cam.Transform.Position - start;
        // The expected offset is 0.5 · sin(2t). At 0.8 s that is 0.5 · sin(1.6), about 0.5, close
        // to the peak, so a camera that stands still fails clearly.
        Assert.Equal(MathF.Sin(2f * Time.SinceStart) * 0.5f, Vector3.Dot(moved, forward), 3);
        Assert.Equal(GameCamera.MAX_PRIORITY, cam.GetComponent<VirtualCamera>()!.Priority);
    }

    [Fact]
    public void Every_suspect_has_a_name_three_to_five_clues_and_a_mugshot_of_its_own()
    {
        Assert.True(Suspects.Count >= 12);
        var looks = new HashSet<string>();
        var names = new HashSet<string>();
        for (int i = 0; i < Suspects.Count; i++)
        {
            var s = Suspects.Create(i);
            Assert.True(names.Add(s.name), s.name);
            Assert.InRange(s.optionDatas.Count, 3, 5);
            Assert.NotNull(s.mugshot);
            // Hashing the pixels turns each picture into a short key, and Add returns false when
            // an earlier suspect has the same one.
            Assert.True(looks.Add(Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s.mugshot!.Pixels))), $"{s.name} looks like another suspect");
        }
        var severities = Enumerable.Range(0, Suspects.Count).SelectMany(i => Suspects.Create(i).optionDatas).Select(o => o.severity).Distinct();
        Assert.Equal(3, severities.Count());
        // The 40 seeds run from −20 to 19, so negative ones must give an index too. At least 8
        // different suspects have to come up.
        Assert.InRange(Enumerable.Range(-20, 40).Select(Suspects.IndexFor).Distinct().Count(), 8, Suspects.Count);
    }
}
