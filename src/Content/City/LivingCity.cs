using System.Numerics;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.City;

/// <summary>
/// What makes a stage's city feel alive without touching the pursuit: flocks of birds circling over the rooftops
/// that scatter from the helicopter, people strolling on the suspect road's sidewalks who run from a crash, blinking
/// beacons on rooftop masts, a blimp drifting round the skyline on a toolkit spline, and the cordon that is set out
/// round the wreck after a takedown. Everything is seeded from the stage, draws nothing from the game's shared
/// random stream and has no colliders.
/// </summary>
internal static class LivingCity
{
    private const int FlockSize = 8;
    private const int CrowdSize = 5;

    /// <summary>How near the helicopter comes before a flock bolts: far enough that the bolt happens in view.</summary>
    private const float BirdScareRadius = 24f;

    private static readonly Lazy<Mesh> s_birdMesh = new(BuildBirdMesh);

    public static void Build(CityLayout layout, int seed)
    {
        var random = new Random(seed * 977 + 13);
        var parent = new SceneObject("Living city", layout.Root.Transform);
        var palette = layout.Palette;
        BuildFlocks(parent, layout, palette, random);
        BuildCrowds(parent, layout, palette, random);
        BuildMasts(parent, layout, palette, random);
        BuildBlimp(parent, layout, palette);
        parent.AddComponent<WreckCordon>(c => c.m_coneTemplate = ConeTemplate(palette));
    }

    private static void BuildFlocks(SceneObject parent, CityLayout layout, CityPalette palette, Random random)
    {
        // Pale and self-lit, as gulls catch the city's glow: a lit grey bird is lost against the dark streets below.
        var material = palette.SelfLit("Bird", Color.FromHex("#E4E8F0"), 1.1f);
        float[] distances = [110f, 250f, 400f];
        for (int f = 0; f < distances.Length; f++)
        {
            var at = layout.Route.GetWorldPoint(layout.Route.DistanceToRelative(distances[f]));
            float side = f % 2 == 0 ? 1f : -1f;
            // Close beside the route and not far above the rooftops, so they circle inside the gameplay view and the
            // player sees them bolt as the helicopter comes.
            var perch = new Vector3(at.X + side * (2f + (float)random.NextDouble() * 3f), 20f + (float)random.NextDouble() * 3f, at.Z);
            var leadObject = new SceneObject($"Bird flock {f}", parent.Transform);
            leadObject.Transform.Position = perch;
            var lead = leadObject.AddComponent<FlockLead>(l => { l.m_maxVelocity = 16f; l.m_repulsiveRange = 0.5f; l.m_attractionWeighting = 12f; });
            var flock = leadObject.AddComponent<BirdFlock>(b => { b.m_perchHeight = perch.Y; b.m_scareRadius = BirdScareRadius; });
            for (int i = 0; i < FlockSize; i++)
            {
                var bird = new SceneObject("Bird", parent.Transform);
                float angle = i * MathF.Tau / FlockSize;
                bird.Transform.Position = perch + new Vector3(MathF.Cos(angle) * 3f, (float)random.NextDouble(), MathF.Sin(angle) * 3f);
                bird.AddComponent<MeshRenderer>(r => { r.Mesh = s_birdMesh.Value; r.SharedMaterial = material; });
                var mover = bird.AddComponent<FlockMover>(m => m.TargetHeight = perch.Y + (i % 5) * 0.6f);
                var agent = bird.AddComponent<FlockAgent>(a => a.m_randomSeed = random.Next());
                agent.RegisterFlockableAgent(mover);
                agent.SetFlockLead(lead);
                flock.AddBird(agent);
            }
        }
    }

    private static void BuildCrowds(SceneObject parent, CityLayout layout, CityPalette palette, Random random)
    {
        Color[] clothes = [Color.FromHex("#B84A3E"), Color.FromHex("#3E6DB8"), Color.FromHex("#D9B44A"), Color.FromHex("#6A8F5A"), Color.FromHex("#8A5AA8"), Color.FromHex("#D8D8D8")];
        var materials = clothes.Select((c, i) => palette.Lit($"Clothes {i}", c)).ToArray();
        var road = layout.SuspectRoad;
        float length = road.RelativeToDistance(1f);
        int crowd = 0;
        // Along the avenue part of the suspect's road, both sidewalks, a crowd every 70 m.
        for (float d = 60f; d < length - 20f; d += 70f, crowd++)
        {
            float rel = road.DistanceToRelative(d);
            var centre = road.GetWorldPoint(rel);
            var tangent = road.GetWorldTangent(rel);
            var forward = Vector3.Normalize(new Vector3(tangent.X, 0f, tangent.Z));
            var right = Vector3.Cross(Vector3.UnitY, forward);
            float lane = CityPlan.LaneOffsets[0];
            float lateral = crowd % 2 == 0
                ? CityPlan.AvenueHalfWidth + CityPlan.SidewalkWidth * 0.5f - lane
                : -(CityPlan.AvenueHalfWidth + CityPlan.SidewalkWidth * 0.5f) - lane;
            var walkCentre = centre + right * lateral + new Vector3(0f, CityPlan.SidewalkHeight, 0f);
            var leadObject = new SceneObject($"Sidewalk crowd {crowd}", parent.Transform);
            leadObject.Transform.Position = walkCentre;
            var lead = leadObject.AddComponent<FlockLead>(l =>
            {
                l.m_maxVelocity = 7f;
                l.m_repulsiveRange = 0.25f;
                l.m_minAttractionRange = 1.2f;
                l.m_maxAttractionRange = 5f;
                l.m_attractionWeighting = 2.5f;
                l.m_velocityMatchWeighting = 1f;
            });
            var group = leadObject.AddComponent<SidewalkCrowd>(c =>
            {
                c.m_from = parent.Transform.InverseTransformPoint(walkCentre - forward * 12f);
                c.m_to = parent.Transform.InverseTransformPoint(walkCentre + forward * 12f);
            });
            for (int i = 0; i < CrowdSize; i++)
            {
                var person = new SceneObject("Person", parent.Transform);
                person.Transform.Position = walkCentre + forward * (i - CrowdSize / 2) * 1.1f + right * ((i % 2) - 0.5f) * 0.8f;
                var material = materials[random.Next(materials.Length)];
                Kit.ModelParts.Part(person.Transform, "Body", new Vector3(0f, 0.85f, 0f), new Vector3(0.5f, 1.7f, 0.5f), Mesh.SmallCapsule, material);
                var mover = person.AddComponent<FlockMover>(m => { m.TargetHeight = CityPlan.SidewalkHeight; m.TurnRate = 360f; });
                var agent = person.AddComponent<FlockAgent>(a => a.m_randomSeed = random.Next());
                agent.RegisterFlockableAgent(mover);
                agent.SetFlockLead(lead);
                group.AddPerson(agent);
            }
        }
    }

    /// <summary>Radio masts on rooftops beside the avenue, each topped by a red beacon that blinks in a designed pattern.</summary>
    private static void BuildMasts(SceneObject parent, CityLayout layout, CityPalette palette, Random random)
    {
        var steel = palette.Lit("Mast", Color.FromHex("#4A5368"));
        var glow = palette.Glowing("Mast beacon", Color.FromHex("#FF3B30"), 2.4f);
        for (int i = 0; i < 6; i++)
        {
            float d = 60f + i * 110f;
            var at = layout.Avenue.GetWorldPoint(layout.Avenue.DistanceToRelative(d));
            float side = i % 2 == 0 ? 1f : -1f;
            var foot = new Vector3(at.X + side * (22f + (float)random.NextDouble() * 10f), 0f, at.Z + (float)random.NextDouble() * 10f);
            var mast = new SceneObject($"Mast {i}", parent.Transform);
            mast.Transform.Position = foot;
            const float height = 50f;
            Kit.ModelParts.Part(mast.Transform, "Pole", new Vector3(0f, height * 0.5f, 0f), new Vector3(0.5f, height, 0.5f), Mesh.Cylinder, steel);
            var beacon = Kit.ModelParts.Part(mast.Transform, "Beacon", new Vector3(0f, height + 0.5f, 0f), new Vector3(1.3f), Mesh.SmallSphere, glow);
            // Flash on, fade off, a dark pause: three motions the sequencer plays for ever, offset per mast.
            beacon.AddComponent<Pattern>();
            beacon.AddComponent<PatternMovement>(m => { m.m_type = PatternMovement.TYPE.SCALE; m.m_initial = new Vector3(0.3f); m.m_end = new Vector3(1.3f); m.m_duration = 0.12f; });
            beacon.AddComponent<PatternMovement>(m => { m.m_type = PatternMovement.TYPE.SCALE; m.m_initial = new Vector3(1.3f); m.m_end = new Vector3(0.3f); m.m_duration = 0.45f; });
            beacon.AddComponent<PatternMovement>(m => { m.m_type = PatternMovement.TYPE.DELAY; m.m_duration = 0.7f + 0.15f * i; });
        }
    }

    /// <summary>A blimp drifting slowly round the skyline, along a looping toolkit spline, turned along its way.</summary>
    private static void BuildBlimp(SceneObject parent, CityLayout layout, CityPalette palette)
    {
        var start = layout.Route.GetWorldPoint(0.05f);
        var path = new SceneObject("Blimp path", parent.Transform);
        path.Transform.Position = new Vector3(start.X, 48f, start.Z + 120f);
        var spline = path.AddComponent<Spline>(s =>
        {
            var circle = WreckCordon.CirclePoints(1f);
            s.m_points = circle.Select(p => new Vector3(p.X * 55f, 0f, p.Z * 110f)).ToList();
            s.m_modes = new BezierControlPointMode[5];
            s.m_loop = true;
            s.m_distributedEvaluation = true;
        });
        var blimp = new SceneObject("Blimp", path.Transform);
        var hull = palette.Lit("Blimp hull", Color.FromHex("#B9C0CF"));
        var dark = palette.Lit("Blimp gondola", Color.FromHex("#2A3144"));
        Kit.ModelParts.Part(blimp.Transform, "Hull", Vector3.Zero, new Vector3(4.5f, 4.5f, 16f), Mesh.Sphere, hull);
        Kit.ModelParts.Part(blimp.Transform, "Gondola", new Vector3(0f, -2.6f, 1f), new Vector3(1.4f, 1f, 3.5f), Mesh.Box, dark);
        Kit.ModelParts.Part(blimp.Transform, "Fin", new Vector3(0f, 1.6f, -7f), new Vector3(0.2f, 2.6f, 2.4f), Mesh.Box, dark);
        Kit.ModelParts.Part(blimp.Transform, "Banner", new Vector3(2.3f, 0f, 0f), new Vector3(0.1f, 1.6f, 8f), Mesh.Box,
            palette.Glowing("Blimp banner", Color.FromHex("#FFC400"), 1.4f));
        blimp.AddComponent<PatternMovement>(m =>
        {
            m.m_type = PatternMovement.TYPE.SPLINE;
            m.m_spline = spline;
            m.m_duration = 150f;
            m.m_loops = -1;
            m.m_playAtStart = true;
            m.m_orientateToSplineDirection = true;
            m.m_rotationDirectionVector = PatternMovement.DirectionVector.UP;
        });
    }

    /// <summary>A traffic cone with a reflective band.</summary>
    private static ObjectTemplate ConeTemplate(CityPalette palette)
    {
        var orange = palette.Glowing("Cone", Color.FromHex("#FF7A1A"), 0.6f);
        var band = palette.Glowing("Cone band", Color.FromHex("#F4F4F4"), 0.9f);
        return new ObjectTemplate("Cordon cone", () =>
        {
            var cone = new SceneObject("Cone");
            Kit.ModelParts.Part(cone.Transform, "Body", new Vector3(0f, 0.4f, 0f), new Vector3(0.55f, 0.8f, 0.55f), Mesh.Cone, orange);
            Kit.ModelParts.Part(cone.Transform, "Band", new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.12f, 0.42f), Mesh.Cylinder, band);
            return cone;
        });
    }

    /// <summary>A bird seen from above: a slim body and swept wings, one mesh.</summary>
    private static Mesh BuildBirdMesh()
    {
        var b = new Mesh.Builder();
        // About 2.2 m across the wings: big enough to read from the helicopter's height.
        b.Box(new Vector3(0f, 0f, 0f), new Vector3(0.26f, 0.16f, 0.85f));
        b.Box(new Vector3(-0.6f, 0.02f, -0.07f), new Vector3(1.0f, 0.05f, 0.36f));
        b.Box(new Vector3(0.6f, 0.02f, -0.07f), new Vector3(1.0f, 0.05f, 0.36f));
        return b.Build("Bird");
    }
}
