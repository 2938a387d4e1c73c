/*
 * Checks a trigger volume that puts one suspect car on a road when the helicopter flies through
 * it. The constructor builds the stage, road, volume and a config whose template counts each
 * build; a test then makes a flier and moves it through the volume with FlyThrough. The outcome is
 * read from m_triggered, from the build count and from the helicopter's TargetCar.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

public sealed class SuspectSpawnSplineTriggerTests
{
    private readonly HeadlessHost m_host = new();
    private readonly SceneObject m_stage = new("Stage");
    private readonly SplinePath m_road;
    private readonly SuspectSpawnSplineTrigger m_trigger;
    private int m_built;

    /// <summary>
    /// The road hangs directly under the stage, but the volume sits one level deeper, under the
    /// route. That lets a test tell that the suspect is parented to the stage and not to the
    /// trigger's own parent.
    /// </summary>
    public SuspectSpawnSplineTriggerTests()
    {
        m_road = SplinePath.CreateBezier("Suspect road", [new Vector3(0, 0, 50), new Vector3(0, 0, 150)], parent: m_stage.Transform);
        var config = new ConfigParams
        {
            targetCar = new ObjectTemplate("Suspect", () =>
            {
                m_built++;
                var car = new SceneObject("Suspect car");
                var controller = car.AddComponent<SplineController>();
                car.AddComponent<ScannableCar>(s => s.m_splineController = controller);
                return car;
            }),
        };
        GenericConfig<ConfigParams>.Instance = config;
        var route = new SceneObject("Route", m_stage.Transform);
        var volume = new SceneObject("Spawn trigger", route.Transform);
        // With a depth of 4 the volume spans z 8 to 12, well clear of the flier's start at z −20.
        volume.Transform.Position = new Vector3(0, 20, 10);
        volume.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(10, 10, 4); });
        m_trigger = volume.AddComponent<SuspectSpawnSplineTrigger>(t => t.m_spline = m_road);
    }

    private SceneObject Flier(string name, bool helicopter)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0, 20, -20);
        obj.AddComponent<SphereCollider>(c => c.Radius = 1f);
        if (helicopter)
        {
            obj.AddComponent<Helicopter>();
        }
        return obj;
    }

    /// <summary>
    /// Jumps into the volume, runs 0.1 s so the overlap is noticed, then jumps out past z 12 and
    /// runs again so that the exit is too. A second call therefore enters afresh.
    /// </summary>
    private void FlyThrough(SceneObject obj)
    {
        obj.Transform.Position = new Vector3(0, 20, 10);
        m_host.RunFor(0.1f);
        obj.Transform.Position = new Vector3(0, 20, 40);
        m_host.RunFor(0.1f);
    }

    [Fact]
    public void Something_other_than_the_helicopter_sets_nothing_off()
    {
        FlyThrough(Flier("Bird", helicopter: false));

        Assert.False(m_trigger.m_triggered);
        Assert.Equal(0, m_built);
    }

    [Fact]
    public void The_helicopter_gets_one_suspect_on_the_road_under_the_stage_however_often_it_passes()
    {
        var helicopter = Flier("Helicopter", helicopter: true);

        FlyThrough(helicopter);
        FlyThrough(helicopter);

        Assert.True(m_trigger.m_triggered);
        Assert.Equal(1, m_built);
        var suspect = helicopter.GetComponent<Helicopter>()!.TargetCar!;
        Assert.Same(m_stage.Transform, suspect.Transform.Parent);
        Assert.Same(m_road, suspect.m_splineController!.Spline);
        // The road starts at z 50, so a suspect on it cannot be short of that.
        Assert.True(suspect.Transform.Position.Z >= 50f);
    }

    [Fact]
    public void Without_a_suspect_template_it_logs_and_stays_armed()
    {
        // The template is removed before the flight. With nothing to build, the trigger must not
        // mark itself as used.
        GenericConfig<ConfigParams>.Instance!.targetCar = null;
        var helicopter = Flier("Helicopter", helicopter: true);

        FlyThrough(helicopter);

        Assert.False(m_trigger.m_triggered);
        Assert.Null(helicopter.GetComponent<Helicopter>()!.TargetCar);
    }
}
