using Searchlight.Content.Data;
using HVGameplay;
using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// Builds the city one stage plays in, seeded by its level and stage so the same stage is always the same city:
/// an avenue along +z with gentle bends between cross streets and two side streets, blocks of buildings, traffic
/// on every street, lamps and trees, the helicopter's route over the avenue, the suspect's road from a cross
/// street ahead of the spawn trigger to the escape trigger, and the scene root that chains stages along +z.
/// <para>Harder levels bring denser traffic, more decoys in the suspect's colour and a shorter road before the
/// suspect escapes; each level plays at night, at dusk or on rain-wet streets in turn.</para>
/// </summary>
public static class CityGenerator
{
    /// <summary>The cross street (0-based) from which the suspect turns onto the avenue.</summary>
    public const int SuspectCrossStreet = 1;

    /// <summary>How far before the suspect's junction the helicopter passes the spawn trigger.</summary>
    public const float SpawnLead = 50f;

    /// <summary>Where on its cross street the suspect appears: this far to the right of the avenue.</summary>
    public const float SuspectEntryOffset = 24f;

    public static int Seed(int level, int stage) => unchecked(20260000 + level * 7919 + stage * 104729);

    /// <summary>Builds one stage's city under a new root object; <paramref name="suspectColour"/> defaults to the level's.</summary>
    public static CityLayout Build(int level, int stage, Color? suspectColour = null)
    {
        var random = new Random(Seed(level, stage));
        var palette = CityPalette.For(CityPalette.MoodFor(level));
        var colour = suspectColour ?? CarPalette.SuspectColourFor(level);
        float length = CityPlan.StageLength;
        int groundLayer = GroundLayer();

        var root = new SceneObject($"City L{level + 1} S{stage + 1}");
        var moon = new SceneObject("Moon", root.Transform);
        moon.Transform.LocalRotation = Rotation.Euler(50f, -30f, 0f);
        moon.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = palette.Moon; l.Intensity = palette.MoonIntensity; });

        var avenueSpline = Avenue(root, random, length);
        var avenue = new AvenueProfile(avenueSpline);
        var crossStreets = new List<float>();
        for (float z = CityPlan.FirstCrossStreet; z < length - 40f; z += CityPlan.CrossStreetSpacing)
        {
            crossStreets.Add(z);
        }

        // The blocks come before the streets so their surfaces are drawn first and hide the street behind them.
        var city = new SceneObject("Blocks", root.Transform);
        var roads = new RoadBuilder(avenue, crossStreets, palette, length);
        roads.Build(root, groundLayer);
        var buildings = new BuildingBuilder(avenue, palette, random);
        int band = 0;
        foreach (var (z0, z1) in roads.Bands())
        {
            buildings.BuildBand(city, band++, z0, z1);
        }
        new StreetDressing(avenue, palette).Build(root, roads.Bands(), groundLayer, random.Next());

        var streets = root.Transform.Find("Streets")!.SceneObject;
        var lanes = TrafficLanes(streets, avenue, avenueSpline, crossStreets, random);
        var trafficRoot = new SceneObject("Traffic", root.Transform);
        var traffic = new TrafficBuilder(palette, random, trafficRoot.Transform);
        int cars = Difficulty.TrafficFor(level, stage);
        Distribute(traffic, lanes, cars);
        int decoys = PaintDecoys(traffic, colour, Difficulty.DecoysFor(level), random);

        var route = Route(root, avenue, length);
        var suspectRoad = SuspectRoad(root, avenue, crossStreets[SuspectCrossStreet], Difficulty.EscapeRoadFor(level));
        float spawnZ = crossStreets[SuspectCrossStreet] - SpawnLead;
        var spawn = new SceneObject("Suspect spawn trigger", route.Transform);
        spawn.Transform.LocalPosition = avenue.CentreAt(spawnZ) with { Y = CityPlan.HelicopterHeight };
        spawn.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(40f, 16f, 6f); });
        var spawnTrigger = spawn.AddComponent<SuspectSpawnSplineTrigger>(t => t.m_spline = suspectRoad);
        var escape = new SceneObject("Suspect escape trigger", suspectRoad.Transform);
        escape.Transform.LocalPosition = suspectRoad.GetLocalPoint(1f) + new Vector3(0f, 1f, 0f);
        escape.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(7f, 4f, 7f); });
        var escapeTrigger = escape.AddComponent<SuspectEscapeTrigger>();

        palette.ApplyTo(World.Current.Rendering);
        root.AddComponent<SceneRoot>(r =>
        {
            r.m_startPosition = Vector3.Zero;
            r.m_endPosition = new Vector3(0f, 0f, length);
        });
        root.AddComponent<CityStats>(s => s.BuildingCount = buildings.Count);
        return new CityLayout
        {
            Root = root,
            Route = route,
            SuspectRoad = suspectRoad,
            Avenue = avenueSpline,
            SpawnTrigger = spawnTrigger,
            EscapeTrigger = escapeTrigger,
            Palette = palette,
            SuspectColour = colour,
            Length = length,
            TrafficCarCount = traffic.Cars.Count,
            DecoyCount = decoys,
            BuildingCount = buildings.Count,
            RendererCount = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count,
        };
    }

    /// <summary>The ground layer: the one named so, or the preferred slot named now.</summary>
    public static int GroundLayer()
    {
        var layers = World.Current.Physics.Layers;
        int layer = layers.NameToLayer(CityPlan.GroundLayerName);
        if (layer < 0)
        {
            layer = CityPlan.PreferredGroundLayer;
            layers.SetLayerName(layer, CityPlan.GroundLayerName);
        }
        return layer;
    }

    /// <summary>Straight on x = 0 where it enters and leaves the stage, with one or two sideways bends between.</summary>
    private static SplinePath Avenue(SceneObject root, Random random, float length)
    {
        var points = new List<Vector3> { Vector3.Zero, new(0f, 0f, 30f) };
        int bends = 1 + random.Next(2);
        float shift = 0f;
        for (int i = 1; i <= bends; i++)
        {
            float z0 = length * i / (bends + 1) - 60f;
            shift = (random.Next(2) == 0 ? -1f : 1f) * (14f + (float)random.NextDouble() * 12f) * (i % 2 == 0 ? -0.5f : 1f);
            points.Add(new Vector3(shift * 0.5f, 0f, z0));
            points.Add(new Vector3(shift, 0f, z0 + 80f));
        }
        points.Add(new Vector3(shift * 0.4f, 0f, length - 130f));
        points.Add(new Vector3(0f, 0f, length - 30f));
        points.Add(new Vector3(0f, 0f, length));
        points.Sort((a, b) => a.Z.CompareTo(b.Z));
        var spline = SplinePath.CreateBezier("Avenue", points, parent: root.Transform);
        spline.ControlPoints[0].HandleOut = new Vector3(0f, 0f, 10f);
        spline.ControlPoints[^1].HandleIn = new Vector3(0f, 0f, -10f);
        return spline;
    }

    private static List<(Lane Lane, float Weight)> TrafficLanes(SceneObject streets, AvenueProfile avenue, SplinePath avenueSpline,
        List<float> crossStreets, Random random)
    {
        var lanes = new List<(Lane, float)>();
        foreach (var direction in new[] { SplineDirection.Forward, SplineDirection.Reverse })
        {
            for (int i = 0; i < CityPlan.LaneOffsets.Length; i++)
            {
                float speed = (i == 0 ? 8.5f : 6.5f) + (float)random.NextDouble() * 1.5f;
                lanes.Add((new Lane(avenueSpline, direction, CityPlan.LaneOffsets[i], speed), 0.16f));
            }
        }
        float crossWeight = 0.30f / (crossStreets.Count * 2);
        for (int k = 0; k < crossStreets.Count; k++)
        {
            var centre = avenue.CentreAt(crossStreets[k]);
            var road = SplinePath.CreateBezier($"Cross street {k}",
                [centre - new Vector3(CityPlan.CityHalfWidth, 0f, 0f), centre + new Vector3(CityPlan.CityHalfWidth, 0f, 0f)], parent: streets.Transform);
            foreach (var direction in new[] { SplineDirection.Forward, SplineDirection.Reverse })
            {
                float speed = 6f + (float)random.NextDouble() * 3f;
                lanes.Add((new Lane(road, direction, CityPlan.LaneOffsets[random.Next(2)], speed), crossWeight));
            }
        }
        foreach (int side in new[] { -1, 1 })
        {
            var points = new List<Vector3>();
            for (float z = 0f; z <= CityPlan.StageLength; z += 20f)
            {
                points.Add(avenue.Offset(z, side * CityPlan.SideStreetOffset));
            }
            var road = SplinePath.CreateBezier(side < 0 ? "West street" : "East street", points, parent: streets.Transform);
            foreach (var direction in new[] { SplineDirection.Forward, SplineDirection.Reverse })
            {
                lanes.Add((new Lane(road, direction, 2f, 6f + (float)random.NextDouble() * 2f), 0.015f));
            }
        }
        return lanes;
    }

    /// <summary>Shares the cars out over the lanes by weight, rounding so the total is exact.</summary>
    private static void Distribute(TrafficBuilder traffic, List<(Lane Lane, float Weight)> lanes, int cars)
    {
        float total = lanes.Sum(l => l.Weight);
        float carried = 0f;
        int placed = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            carried += lanes[i].Weight / total * cars;
            int upTo = i == lanes.Count - 1 ? cars : (int)MathF.Round(carried);
            traffic.Fill(lanes[i].Lane, upTo - placed);
            placed = upTo;
        }
    }

    private static int PaintDecoys(TrafficBuilder traffic, Color colour, int decoys, Random random)
    {
        // Decoys drive the avenue, where the player hunts.
        var candidates = traffic.Cars.Where(c => c.GetComponent<SplineController>()!.Spline!.Name == "Avenue").ToList();
        int painted = 0;
        while (painted < decoys && candidates.Count > 0)
        {
            int pick = random.Next(candidates.Count);
            traffic.Repaint(candidates[pick], colour);
            candidates.RemoveAt(pick);
            painted++;
        }
        return painted;
    }

    private static SplinePath Route(SceneObject root, AvenueProfile avenue, float length)
    {
        var points = new List<Vector3>();
        for (float z = 0f; z <= length + 0.01f; z += 40f)
        {
            points.Add(avenue.CentreAt(z) with { Y = CityPlan.HelicopterHeight });
        }
        return SplinePath.CreateBezier("Helicopter route", points, parent: root.Transform);
    }

    /// <summary>From the right-hand side of a cross street, a right turn onto the avenue's inner forward lane, then on to the escape.</summary>
    private static SplinePath SuspectRoad(SceneObject root, AvenueProfile avenue, float junction, float escapeRoad)
    {
        float lane = CityPlan.LaneOffsets[0];
        const float radius = 12f;
        var at = avenue.CentreAt(junction);
        var points = new List<Vector3>
        {
            at + new Vector3(SuspectEntryOffset, 0f, lane),
            at + new Vector3(lane + radius, 0f, lane),
            at + new Vector3(lane + radius * (1 - MathF.Sqrt(0.5f)), 0f, lane + radius * (1 - MathF.Sqrt(0.5f))),
        };
        float end = MathF.Min(junction + lane + radius + escapeRoad, CityPlan.StageLength - 40f);
        for (float z = junction + lane + radius; z < end; z += 20f)
        {
            points.Add(avenue.Offset(z, lane));
        }
        points.Add(avenue.Offset(end, lane));
        return SplinePath.CreateBezier("Suspect road", points, parent: root.Transform);
    }
}
