/*
 * Builds whole cities from a level and a stage number and checks the resulting scene:
 * repeatability, counts, difficulty, placement of the suspect's road and triggers, and physics.
 * Build prepares a new world and default tunables before calling CityGenerator, and returns the
 * layout together with its host. Some tests inspect the city as built, with no frame run, while
 * others step the host first because roadside objects appear and cars move only with frames. The
 * route runs along positive Z from the origin to the layout's length, which is what the position
 * checks rely on.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Game.Tests.Traffic;

public sealed class CityGeneratorTests
{
    /// <summary>
    /// The host comes first because scene objects are created without being told their world, and
    /// the tunables are static, so they are reset to defaults on each build. A further call starts
    /// another world; read what is needed from one city before building the next.
    /// </summary>
    private static (CityLayout Layout, HeadlessHost Host) Build(int level, int stage)
    {
        var host = new HeadlessHost();
        GenericConfig<ConfigParams>.Instance = new ConfigParams();
        return (CityGenerator.Build(level, stage), host);
    }

    /// <summary>
    /// Condenses a city into one string that two builds can be compared by: car names, places and
    /// materials, mesh names with vertex counts, and eleven points along the suspect's road.
    /// Positions are rounded to hundredths. The order in which components are found is part of the
    /// string, so a changed build order also counts as a difference.
    /// </summary>
    private static string Fingerprint(CityLayout layout)
    {
        var cars = layout.Root.GetComponentsInChildren<PedestrianCar>()
            .Select(c => $"{c.Name}@{c.Transform.Position.X:0.00},{c.Transform.Position.Z:0.00}:{c.GetComponent<MeshRenderer>()!.SharedMaterial!.Name}");
        var meshes = layout.Root.GetComponentsInChildren<MeshRenderer>().Select(r => $"{r.Name}:{r.Mesh.Vertices.Length}");
        var road = Enumerable.Range(0, 11).Select(i => layout.SuspectRoad.GetWorldPoint(i / 10f).ToString("0.00", null));
        return string.Join("|", cars.Concat(meshes).Concat(road));
    }

    [Fact]
    public void The_same_level_and_stage_build_the_same_city_and_another_stage_a_different_one()
    {
        var first = Fingerprint(Build(3, 1).Layout);
        var again = Fingerprint(Build(3, 1).Layout);
        var other = Fingerprint(Build(3, 2).Layout);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 1)]
    [InlineData(9, 2)]
    public void Every_stage_meets_the_counts_and_its_traffic_is_ready_to_drive(int level, int stage)
    {
        // No frame is run, so the asserts describe the cars as the generator leaves them: on a
        // spline, with a collider, and kinematic until something knocks them off.
        var (layout, _) = Build(level, stage);

        Assert.InRange(layout.TrafficCarCount, 60, 100);
        Assert.True(layout.BuildingCount >= 300, $"{layout.BuildingCount} buildings");
        var cars = layout.Root.GetComponentsInChildren<PedestrianCar>();
        // Ties the reported count to the cars actually present, so the range check above cannot
        // pass on a wrong number.
        Assert.Equal(layout.TrafficCarCount, cars.Count);
        Assert.All(cars, car =>
        {
            Assert.NotNull(car.m_splineController?.Spline);
            Assert.True(car.m_rigidbody!.IsKinematic);
            Assert.NotNull(car.GetComponent<BoxCollider>());
        });
        // The last word of a car's name is its body type.
        Assert.Equal(5, cars.Select(c => c.SceneObject.Name.Split(' ')[^1]).Distinct().Count()); // sedan, hatchback, van, taxi, pickup
    }

    [Fact]
    public void Harder_levels_bring_more_traffic_more_decoys_and_a_shorter_escape()
    {
        var (easy, _) = Build(0, 0);
        // Copied out before the harder city is built, since that build moves on to a new world.
        var easyRoad = easy.SuspectRoad.Length;
        var easyDecoys = easy.DecoyCount;
        var easyCars = easy.TrafficCarCount;
        var (hard, _) = Build(6, 0);

        Assert.Equal(0, easyDecoys);
        Assert.True(hard.DecoyCount > 0);
        // Counts the cars painted in the suspect's colour. Equality works both ways: each decoy
        // must have the colour, and no ordinary car may have it by chance.
        Assert.Equal(hard.DecoyCount, hard.Root.GetComponentsInChildren<PedestrianCar>()
            .Count(c => c.GetComponent<MeshRenderer>()!.SharedMaterial!.Color == hard.SuspectColour));
        Assert.True(hard.TrafficCarCount > easyCars);
        Assert.True(hard.SuspectRoad.Length < easyRoad);
        Assert.NotEqual(CityPalette.MoodFor(0), CityPalette.MoodFor(1));
    }

    [Fact]
    public void The_suspect_appears_ahead_of_the_spawn_trigger_and_escapes_at_its_roads_end_before_the_stage_ends()
    {
        var (layout, _) = Build(1, 0);
        var trigger = layout.SpawnTrigger.Transform.Position;
        var start = layout.SuspectRoad.GetWorldPoint(0f);
        var end = layout.SuspectRoad.GetWorldPoint(1f);

        Assert.Same(layout.SuspectRoad, layout.SpawnTrigger.m_spline);
        // The suspect's road begins 30 to 70 units further along the route than the trigger, so
        // the suspect shows up in front of the player and not beside or behind.
        Assert.InRange(start.Z - trigger.Z, 30f, 70f);
        Assert.True(MathF.Abs(start.X - trigger.X) < 30f, "in sight to the side of the route");
        Assert.InRange(trigger.Y, CityPlanHeight - 1f, CityPlanHeight + 1f);
        Assert.True(Vector3.Distance(end, layout.EscapeTrigger.Transform.Position) < 1.5f);
        // The escape has to be possible within the stage, so the road must end before the route
        // does.
        Assert.True(end.Z < layout.Length);
        var root = layout.Root.GetComponent<SceneRoot>()!;
        Assert.Equal(new Vector3(0, 0, layout.Length), root.EndPoint);
        AssertNear(Vector3.Zero, layout.Avenue.GetWorldPoint(0f));
        AssertNear(new Vector3(0, 0, layout.Length), layout.Avenue.GetWorldPoint(1f));
        // The avenue leaves the stage pointing straight along Z, in line with the end point
        // checked above.
        AssertNear(Vector3.UnitZ, layout.Avenue.GetWorldTangent(1f));
    }

    [Fact]
    public void On_the_first_frame_lamps_and_trees_line_the_avenue_standing_on_the_ground()
    {
        var (layout, host) = Build(0, 0);

        // The populators place their copies during the first frame; before it there would be
        // nothing to count.
        host.Step();

        var populators = layout.Root.GetComponentsInChildren<SplinePopulator>();
        Assert.NotEmpty(populators);
        var copies = populators.SelectMany(p => p.m_instances).ToList();
        Assert.True(copies.Count > 100, $"{copies.Count} copies");
        Assert.All(copies, c => Assert.Equal(0f, c.Transform.Position.Y, 3));
        Assert.True(copies.Count(c => c.Name == "Street lamp") >= 40);
    }

    [Fact]
    public void A_knocked_traffic_car_lands_and_rests_on_the_city_ground()
    {
        var (layout, host) = Build(0, 0);
        host.Step();
        // Picks a car on the avenue, whose path is known to be at ground level down the middle of
        // the city.
        var car = layout.Root.GetComponentsInChildren<PedestrianCar>().First(c => c.m_splineController!.Spline == layout.Avenue);

        // The hit point is one unit behind the car, so the push sends it forward along its road.
        car.PhysicsOffRoad(car.Transform.Position - car.Transform.Forward);
        host.RunFor(8f);

        // The range rules out both a car that fell through the ground and one left hanging above
        // it.
        Assert.InRange(car.Transform.Position.Y, -0.2f, 1.6f);
        Assert.True(car.m_rigidbody!.Velocity.Length() < 0.1f, $"still moving at {car.m_rigidbody.Velocity}");
    }

    /// <summary>
    /// Expected height of the spawn trigger above the street, allowed to vary by one unit either
    /// way.
    /// </summary>
    private const float CityPlanHeight = 25f;

    /// <summary>
    /// Compares by distance with a small tolerance, because points evaluated on a spline carry
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
