/*
 * Builds a night demo scene in code, along with the status component and sounds it uses. Build
 * calls one helper per feature and passes results on: the road spline places the cars and the
 * trigger zone, the first car feeds the trail and chase camera, and the zone and camera director
 * reach the header. At run time SandboxStatus polls those two each frame, while the button's
 * callback plays the SandboxAudio chime and calls the box's thrower. Rendering settings, the box
 * lookup and the mixer all go through World.Current, so the intended world must be current while
 * Build runs.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Behaviours;
using Searchlight.Content.Ui;
using Searchlight.Content.City;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;

namespace Searchlight.Content.Scenes;

/// <summary>
/// A small night test ground for the engine's services, seen from above: cars lapping a looped road on a spline,
/// a pad on the road that changes colour while a car is inside its trigger (with a radial meter and a lamp's
/// beam on it), a box thrown with an impulse that tumbles to rest, a camera that blends between an overview and
/// a chase view every few seconds, a trail drawn with a line renderer, and an interface with a button that plays
/// a synthesised chime and throws the box again.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";

    public const string ZoneName = "Trigger zone";
    /// <summary>
    /// Doubles as a lookup key: BuildInterface finds the box by this name to wire the button to its
    /// thrower.
    /// </summary>
    public const string BoxName = "Thrown box";
    /// <summary>
    /// Has to equal the name BuildCars generates for index 0, "Car 1"; nothing in the code ties the
    /// two together.
    /// </summary>
    public const string LeadCarName = "Car 1";

    /// <summary>Where the box is thrown from: over the grass inside the loop.</summary>
    public static readonly Vector3 BoxStart = new(-1.2f, 3f, 6.5f);

    private static readonly Vector3 s_loopCentre = new(0f, 0f, 10f);
    /// <summary>
    /// The real camera and the overview virtual camera both take this pose, so the view starts
    /// where the overview camera stands instead of blending in from elsewhere.
    /// </summary>
    private static readonly Vector3 s_overviewPosition = new(0f, 40f, -13f);
    private static readonly Quaternion s_overviewRotation = Rotation.Euler(62f, 0f, 0f);
    /// <summary>
    /// Half-widths of the ellipse the road's centre line follows. The lawn size and the building
    /// setbacks derive from them, so changing one moves the surroundings too; the lamp's position
    /// is a fixed number and stays put.
    /// </summary>
    private const float LoopRadiusX = 7.6f;
    private const float LoopRadiusZ = 12.5f;
    private const float RoadWidth = 4.2f;

    /// <summary>
    /// The order matters in places: the road comes before the cars and zone that sit on its spline,
    /// the zone before the lamp that aims at it, and the box before the interface that looks it up.
    /// </summary>
    public static void Build(Scene scene)
    {
        var world = World.Current;
        world.Rendering.AmbientColor = new Color(0.17f, 0.19f, 0.29f);
        world.Rendering.FogColor = CityPalette.Night.Sky;
        world.Rendering.FogDensity = 0.01f;

        var moon = new SceneObject("Moon");
        moon.Transform.Rotation = Rotation.Euler(55f, -30f, 0f);
        moon.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.62f, 0.7f, 0.95f); l.Intensity = 0.8f; });

        BuildGround();
        var road = BuildRoad();
        var cars = BuildCars(road);
        var zone = BuildZone(road);
        BuildLamp(new Vector3(-2.6f, 0f, 11.5f), zone.Transform);
        BuildBlocks();
        BuildBox();
        BuildTrail(cars[0]);
        var director = BuildCameras(cars[0]);
        BuildInterface(zone, director);
    }

    private static void BuildGround()
    {
        var ground = new SceneObject("Ground");
        // A slab 0.1 thick centred at -0.05 has its top at y = 0, the level that the road, pad and
        // building heights are measured from.
        ground.Transform.Position = new Vector3(0f, -0.05f, 10f);
        ground.Transform.LocalScale = new Vector3(70f, 0.1f, 90f);
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = CityPalette.Night.Lit("Ground", CityPalette.Night.Ground); });
        ground.AddComponent<BoxCollider>(c => c.Friction = 0.7f);

        var lawn = new SceneObject("Lawn");
        lawn.Transform.Position = s_loopCentre + new Vector3(0f, 0.005f, 0f);
        // Reaches just to the inner kerb. Across X the road's inner edge is at 7.6 - 2.1 = 5.5 and
        // the kerb takes 0.3 more, leaving a radius of 5.2, so a diameter of 10.4. Along Z the
        // same sum gives 20.2.
        lawn.Transform.LocalScale = new Vector3((LoopRadiusX - RoadWidth / 2f) * 2f - 0.6f, 1f, (LoopRadiusZ - RoadWidth / 2f) * 2f - 0.6f);
        lawn.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Disc; r.SharedMaterial = CityPalette.Night.Lit("Lawn", Color.FromHex("#16251F")); });
    }

    /// <summary>A closed loop of road: the spline, a strip of asphalt along it and dashed centre marks.</summary>
    private static SplinePath BuildRoad()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            // Angle 0 is the far end (+Z) and angles grow towards +X: point 0 is (0, 0, 22.5) and
            // point 2 is (7.6, 0, 10). This sets the direction of travel and makes the left side
            // of the road the outside of the loop.
            float a = i * MathF.Tau / 8f;
            points.Add(s_loopCentre + new Vector3(MathF.Sin(a) * LoopRadiusX, 0f, MathF.Cos(a) * LoopRadiusZ));
        }
        var spline = SplinePath.CreateBezier("Road spline", points, closed: true);

        const int samples = 160;
        var asphalt = new Mesh.Builder();
        var curbs = new Mesh.Builder();
        var marks = new Mesh.Builder();
        for (int i = 0; i < samples; i++)
        {
            // The last strip has u1 = 160/160 = 1, which the remainder below wraps to 0, so it
            // ends exactly on the first strip's start and the loop closes without a seam.
            float u0 = i / (float)samples, u1 = (i + 1) / (float)samples;
            var p0 = spline.GetWorldPoint(u0);
            var p1 = spline.GetWorldPoint(u1 % 1f);
            var l0 = Left(spline, u0);
            var l1 = Left(spline, u1 % 1f);
            // The layers are stacked by small lifts so that they don't flicker against each other:
            // asphalt at 0.02, centre marks at 0.03, kerbs at 0.05.
            var up = new Vector3(0f, 0.02f, 0f);
            float half = RoadWidth / 2f;
            asphalt.Quad(p0 + l0 * half + up, p1 + l1 * half + up, p1 - l1 * half + up, p0 - l0 * half + up);
            var kerb = new Vector3(0f, 0.05f, 0f);
            // Each quad lists its left edge first and then its right edge, in the same turn as the
            // asphalt, so that the surfaces all face the same way. On this side the kerb's outer
            // edge is the left one; on the other side it is the inner edge.
            curbs.Quad(p0 + l0 * (half + 0.3f) + kerb, p1 + l1 * (half + 0.3f) + kerb, p1 + l1 * half + kerb, p0 + l0 * half + kerb);
            curbs.Quad(p0 - l0 * half + kerb, p1 - l1 * half + kerb, p1 - l1 * (half + 0.3f) + kerb, p0 - l0 * (half + 0.3f) + kerb);
            // Two samples painted, two skipped: 160 samples give 40 evenly spaced dashes, and the
            // pattern meets itself at the join because 160 divides by 4.
            if (i % 4 < 2)
            {
                var m = new Vector3(0f, 0.03f, 0f);
                marks.Quad(p0 + l0 * 0.08f + m, p1 + l1 * 0.08f + m, p1 - l1 * 0.08f + m, p0 - l0 * 0.08f + m);
            }
        }
        AddMesh("Road", asphalt.Build("Road"), CityPalette.Night.Lit("Road", CityPalette.Night.Road));
        AddMesh("Curbs", curbs.Build("Curbs"), CityPalette.Night.Lit("Curb", CityPalette.Night.Sidewalk));
        AddMesh("Centre line", marks.Build("Centre line"), CityPalette.Night.Glowing("Lane paint", CityPalette.Night.LaneMark, 0.2f));
        return spline;
    }

    /// <summary>The horizontal vector to the left of travel at a relative position along the spline.</summary>
    private static Vector3 Left(SplinePath spline, float u)
    {
        // Dropping the tangent's height keeps the road's cross-section level. A vertical tangent
        // would leave a zero vector that can't be normalised; the control points all lie at y = 0,
        // so that doesn't arise here.
        var t = spline.GetWorldTangent(u);
        var flat = new Vector3(t.X, 0f, t.Z);
        return Vector3.Normalize(Vector3.Cross(flat, Vector3.UnitY));
    }

    private static List<SceneObject> BuildCars(SplinePath road)
    {
        var paints = new[] { Color.FromHex("#B8322E"), Color.FromHex("#D9DCE3"), Color.FromHex("#2F6FB5") };
        var cars = new List<SceneObject>();
        for (int i = 0; i < paints.Length; i++)
        {
            var car = Car($"Car {i + 1}", paints[i]);
            float start = i / (float)paints.Length;
            // Starts are spread at 0, 1/3 and 2/3 of the loop with speeds of 7.5, 6.9 and 6.3, so
            // the gaps between cars change as they lap and the zone isn't entered at a steady
            // beat.
            float speed = 7.5f - i * 0.6f;
            car.AddComponent<SplineController>(c =>
            {
                c.Spline = road;
                c.Speed = speed;
                c.EndMode = SplineEndMode.Loop;
                c.RelativePosition = start;
                // Half the road is 2.1 wide, so 1.1 keeps a car near the middle of one half
                // instead of on the centre line.
                c.LateralOffset = 1.1f;
            });
            cars.Add(car);
        }
        return cars;
    }

    /// <summary>
    /// These three materials are created once with the class and shared by the cars of each build,
    /// so changing one at run time changes every car that uses it. Only the paint is requested per
    /// car.
    /// </summary>
    private static readonly Material s_glass = CityPalette.Night.Lit("Car glass", Color.FromHex("#1A2130"));
    private static readonly Material s_headlamp = CityPalette.Night.Glowing("Headlamp", Color.FromHex("#FFF4D6"), 1.5f);
    private static readonly Material s_taillamp = CityPalette.Night.Glowing("Tail lamp", Color.FromHex("#FF3B30"), 1.2f);

    private static SceneObject Car(string name, Color paint)
    {
        var car = new SceneObject(name);
        Part(car.Transform, "Body", new Vector3(0, 0.45f, 0), new Vector3(1.7f, 0.7f, 3.8f), Mesh.Box, CityPalette.Night.Lit($"{name} paint", paint));
        Part(car.Transform, "Cabin", new Vector3(0, 1.02f, -0.2f), new Vector3(1.4f, 0.5f, 1.9f), Mesh.Box, s_glass);
        foreach (var x in new[] { -0.55f, 0.55f })
        {
            // Local +Z is the front of the car. The body ends at 1.9 and the lamps are centred at
            // 1.91, so they stand slightly proud of it and aren't hidden inside.
            Part(car.Transform, "Headlamp", new Vector3(x, 0.55f, 1.91f), new Vector3(0.38f, 0.18f, 0.05f), Mesh.Box, s_headlamp);
            Part(car.Transform, "Tail lamp", new Vector3(x, 0.6f, -1.91f), new Vector3(0.38f, 0.15f, 0.05f), Mesh.Box, s_taillamp);
        }
        car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.6f, 0f); c.Size = new Vector3(1.7f, 1.2f, 3.8f); });
        // Starts disabled, so no outline is drawn until something enables the component.
        car.AddComponent<MeshOutline>(o => { o.OutlineColor = Color.FromHex("#FFD27A"); o.OutlineWidth = 7f; o.Enabled = false; });
        var light = new SceneObject("Headlight", car.Transform);
        // The body's front is at z = 1.9, so the point light hangs about two units ahead of it and
        // lights the road rather than the car's own roof.
        light.Transform.LocalPosition = new Vector3(0f, 1.2f, 4f);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex("#FFF0C8"); l.Intensity = 1.1f; l.Range = 6f; });
        return car;
    }

    /// <summary>The pad across the road at the loop's near end, its trigger, and the radial meter drawn over it.</summary>
    private static SandboxTriggerZone BuildZone(SplinePath road)
    {
        // Three quarters round is the seventh control point, angle 270 degrees: x = -7.6, z = 10,
        // on the loop's -X side. The lamp's fixed position and its arm reaching towards -X rely on
        // this, so move them together.
        float u = 0.75f;
        var centre = road.GetWorldPoint(u);
        var zoneObject = new SceneObject(ZoneName);
        zoneObject.Transform.Position = centre;
        // Turns local Z along the road and local X across it, which is why the sizes below put the
        // road width in X. Flattening the tangent keeps the pad level.
        zoneObject.Transform.Rotation = Rotation.LookRotation(road.GetWorldTangent(u) with { Y = 0f });
        var pad = new SceneObject("Pad", zoneObject.Transform);
        pad.Transform.LocalPosition = new Vector3(0f, 0.075f, 0f);
        pad.Transform.LocalScale = new Vector3(RoadWidth + 0.4f, 0.02f, 3.2f);
        var padRenderer = pad.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = new Material("Zone pad", Color.White) { Transparent = true, Emission = new Color(0.12f, 0.12f, 0.12f) };
        });
        // Created here rather than taken from the palette because the trigger component is handed
        // this instance to drive the fill; a shared material would change wherever else it was
        // used.
        var meter = new Material("Zone meter", Color.White, "Searchlight/RadialFill") { Transparent = true };
        meter.SetFloat("_fillAmount", 0f);
        meter.SetColor("_mainColor", new Color(1f, 0.86f, 0.55f, 0.55f));
        meter.SetColor("_rimColor", new Color(1f, 0.95f, 0.85f, 0.9f));
        var disc = new SceneObject("Meter", zoneObject.Transform);
        disc.Transform.LocalPosition = new Vector3(0f, 0.11f, 0f);
        // The disc sits at 0.11, above the pad's top at 0.085, which in turn clears the kerbs at
        // 0.05.
        disc.Transform.LocalScale = new Vector3(3.4f, 1f, 3.4f);
        disc.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Disc; r.SharedMaterial = meter; });
        // Spans heights 0.2 to 1.5. The bottom stays clear of the ground slab and kerbs, while a
        // car's collider, from 0 to 1.2, still overlaps it.
        zoneObject.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0f, 0.85f, 0f); c.Size = new Vector3(RoadWidth, 1.3f, 3.2f); });
        return zoneObject.AddComponent<SandboxTriggerZone>(z => { z.Pad = padRenderer; z.Meter = meter; });
    }

    /// <summary>A street lamp beside the road whose soft beam falls on <paramref name="target"/>.</summary>
    private static void BuildLamp(Vector3 foot, Transform target)
    {
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = foot;
        var poleMaterial = CityPalette.Night.Lit("Lamp pole", Color.FromHex("#3B4254"));
        Part(lamp.Transform, "Pole", new Vector3(0f, 2.6f, 0f), new Vector3(0.18f, 5.2f, 0.18f), Mesh.Box, poleMaterial);
        var head = Part(lamp.Transform, "Head", new Vector3(-0.9f, 5.2f, 0f), new Vector3(1.4f, 0.2f, 0.35f), Mesh.Box, poleMaterial);
        var bulb = new SceneObject("Bulb", lamp.Transform);
        // Under the outer end of the head. With the foot at x = -2.6 the bulb is at x = -4.0,
        // between the pole and the pad.
        bulb.Transform.LocalPosition = new Vector3(-1.4f, 5.05f, 0f);
        bulb.AddComponent<SpriteRenderer>(s => { s.Sprite = GlowTexture(64); s.Color = new Color(1f, 0.86f, 0.6f, 0.9f); s.Size = new Vector2(2.2f, 2.2f); s.Round = true; s.Billboard = true; });
        bulb.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex("#FFC98A"); l.Intensity = 1.8f; l.Range = 10f; });
        _ = head;
        var beamMaterial = new Material("Lamp beam", new Color(1f, 0.88f, 0.62f, 0.22f), "Searchlight/Beam") { Transparent = true };
        var beam = new SceneObject("Lamp beam");
        beam.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cone; r.SharedMaterial = beamMaterial; });
        // The beam is an object of its own, not a child of the lamp; it gets both ends as
        // transforms, and BeamBetween does the placing.
        beam.AddComponent<BeamBetween>(b => { b.Source = bulb.Transform; b.Target = target; b.Width = 4.4f; });
    }

    /// <summary>Low blocks around the loop, lit windows facing the road; laid out from a fixed seed.</summary>
    private static void BuildBlocks()
    {
        // One generator supplies depths, heights, wall choices and lit windows in that sequence,
        // so adding, removing or reordering a draw changes everything laid out after it.
        var random = new Random(7321);
        var walls = CityPalette.Night.Facades.Select((c, i) => CityPalette.Night.Lit($"Wall {i}", c)).ToArray();
        var roof = CityPalette.Night.Lit("Roof", Color.FromHex("#3A4663"));
        var windows = CityPalette.Night.Glowing("Lit windows", CityPalette.Night.Window, 1.1f);
        var city = new SceneObject("Blocks");
        var lots = new List<(Vector3 Centre, Vector3 Size, Vector3 Facing)>();
        // Distance from the centre line x = 0 to the building fronts: 7.6 + 2.1 + 1.6 = 11.3. Half
        // the depth is added per lot, so fronts line up however deep a building is.
        float sideX = LoopRadiusX + RoadWidth / 2f + 1.6f;
        foreach (int side in new[] { -1, 1 })
        {
            // Gives nine lots a side, z from -14 to 38, with gaps of 6.5 - 5.4 = 1.1 between
            // neighbours. Height stays 0 in the list and is filled in later.
            for (float z = -14f; z < 40f; z += 6.5f)
            {
                float depth = 4f + (float)random.NextDouble() * 3f;
                lots.Add((new Vector3(side * (sideX + depth / 2f), 0f, z), new Vector3(depth, 0f, 5.4f), new Vector3(-side, 0f, 0f)));
            }
        }
        float farZ = s_loopCentre.Z + LoopRadiusZ + RoadWidth / 2f + 1.8f;
        for (float x = -7.5f; x <= 7.5f; x += 5f)
        {
            float depth = 4f + (float)random.NextDouble() * 2.5f;
            lots.Add((new Vector3(x, 0f, farZ + depth / 2f), new Vector3(4.4f, 0f, depth), new Vector3(0f, 0f, -1f)));
        }
        foreach (var (foot, footprint, facing) in lots)
        {
            float height = 2.5f + (float)random.NextDouble() * 7f;
            var centre = foot with { Y = height / 2f };
            var size = footprint with { Y = height };
            CityBlockBuilder.Box("Building", city, centre, size, walls[random.Next(walls.Length)]);
            CityBlockBuilder.Box("Roof", city, centre + new Vector3(0f, height / 2f + 0.05f, 0f), new Vector3(size.X - 0.4f, 0.1f, size.Z - 0.4f), roof);
            // Windows on the face towards the loop: columns across the face's width, rows up its height.
            var across = Vector3.Cross(Vector3.UnitY, -facing);
            // Facing and across are unit vectors along X or Z, so the dot product just picks the
            // matching side of the box; the absolute value drops the sign. For a side lot this is
            // 5.4, for a far lot 4.4. A diagonal facing would give wrong sizes.
            float width = MathF.Abs(Vector3.Dot(across, size));
            // Pushed 0.03 out from the wall so that the window quads don't flicker against it.
            var faceCentre = centre + facing * (MathF.Abs(Vector3.Dot(facing, size)) / 2f + 0.03f);
            var quads = new Mesh.Builder();
            // Heights are relative to the building's centre: the first row is 1.1 above the ground
            // and rows stop 0.6 below the top. A height of 2.5 gets one row, since -0.15 is below
            // 0.65 but 1.45 isn't; 9.5 gets five.
            for (float y = 1.1f - height / 2f; y < height / 2f - 0.6f; y += 1.6f)
            {
                for (float w = -width / 2f + 0.8f; w <= width / 2f - 0.6f; w += 1.2f)
                {
                    // Leaves about 45 in 100 windows dark by adding no quad. The draw happens for
                    // each position, lit or not.
                    if (random.NextDouble() < 0.45)
                    {
                        continue;
                    }
                    var c = faceCentre + across * w + Vector3.UnitY * y;
                    var r = across * 0.3f;
                    var u = new Vector3(0f, 0.4f, 0f);
                    quads.Quad(c - r - u, c - r + u, c + r + u, c + r - u);
                }
            }
            AddMesh("Windows", quads.Build("Windows"), windows, city.Transform);
        }
    }

    private static void BuildBox()
    {
        var box = new SceneObject(BoxName);
        box.Transform.Position = BoxStart;
        box.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        box.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = CityPalette.Night.Lit("Crate", Color.FromHex("#C98B3A")); });
        box.AddComponent<BoxCollider>(c => { c.Friction = 0.8f; c.Bounciness = 0.15f; });
        box.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.AngularDrag = 0.3f; b.Drag = 0.05f; });
        box.AddComponent<SandboxThrower>(t => t.StartPosition = BoxStart);
    }

    private static void BuildTrail(SceneObject car)
    {
        var trail = new SceneObject("Trail");
        trail.AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.7f;
            // The start of the line is thin and transparent, the end wide and bright, so the trail
            // tapers away behind the car only if its points run from oldest to newest.
            l.WidthCurve = AnimationCurve.Linear(0f, 0.05f, 1f, 1f);
            l.StartColor = new Color(0.3f, 0.85f, 1f, 0f);
            l.EndColor = new Color(0.55f, 0.95f, 1f, 0.75f);
        });
        trail.AddComponent<SandboxTrail>(t => t.Target = car.Transform);
    }

    /// <summary>The real camera with its brain, an overview camera and a chase camera on the lead car.</summary>
    private static SandboxCameraDirector BuildCameras(SceneObject leadCar)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.SetPositionAndRotation(s_overviewPosition, s_overviewRotation);
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.NearClip = 0.5f; c.FarClip = 300f; c.BackgroundColor = CityPalette.Night.Sky; });
        // The blend is shorter than the director's interval of 5, which leaves each view some time
        // at rest before the next change.
        cameraObject.AddComponent<CameraBrain>(b => b.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.6f));

        var overview = new SceneObject("Overview");
        overview.Transform.SetPositionAndRotation(s_overviewPosition, s_overviewRotation);
        // The field of view matches the real camera's 50, and the priority is above the chase
        // camera's 10, so the overview is the preferred view at the start.
        var overviewCamera = overview.AddComponent<VirtualCamera>(v => { v.FieldOfView = 50f; v.Priority = 20; });

        var chase = new SceneObject("Chase");
        chase.Transform.Position = leadCar.Transform.Position + new Vector3(0f, 14f, -12f);
        var chaseCamera = chase.AddComponent<VirtualCamera>(v =>
        {
            v.Follow = leadCar.Transform;
            v.LookAt = leadCar.Transform;
            v.FollowOffset = new Vector3(0f, 13f, -11f);
            v.FollowDamping = 0.35f;
            v.LookAtDamping = 0.15f;
            v.FieldOfView = 55f;
            v.Priority = 10;
        });

        var director = new SceneObject("Camera director");
        return director.AddComponent<SandboxCameraDirector>(d =>
        {
            d.Cameras.Add(overviewCamera);
            d.Cameras.Add(chaseCamera);
            d.Interval = 5f;
        });
    }

    private static void BuildInterface(SandboxTriggerZone zone, SandboxCameraDirector director)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.Transform;

        var header = UiKit.Rect("Header", root, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 250f), new Vector2(0.5f, 1f));
        UiKit.Image(header, UiKit.Panel, cornerRadius: 44f);
        UiKit.Label(header.Transform, "Title", "SANDBOX", new Vector2(0.5f, 1f), new Vector2(40f, -72f), new Vector2(700f, 90f), 72f,
            Color.FromHex("#FFE6B0"), bold: true);
        var status = UiKit.Label(header.Transform, "Status", "", new Vector2(0.5f, 0f), new Vector2(40f, 62f), new Vector2(760f, 60f), 40f,
            new Color(0.78f, 0.83f, 0.96f));
        var badge = UiKit.Rect("Badge", header.Transform, new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(150f, 150f));
        badge.SceneObject.AddComponent<Image>(i => { i.Texture = BadgeTexture(); i.PreserveAspect = true; });

        var timer = UiKit.Rect("Camera timer", header.Transform, new Vector2(1f, 0.5f), new Vector2(-110f, 0f), new Vector2(110f, 110f));
        // A corner radius of 55, half of the 110 side, turns the square panel into a circle behind
        // the sweep.
        UiKit.Image(timer, new Color(1f, 1f, 1f, 0.12f), cornerRadius: 55f);
        var sweep = UiKit.Rect("Sweep", timer.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(84f, 84f));
        var sweepImage = sweep.SceneObject.AddComponent<Image>(i =>
        {
            i.Texture = DiscTexture(64);
            i.Color = UiKit.Accent;
            i.FillMethod = ImageFillMethod.Radial360;
            i.FillOrigin = 2;
            i.RaycastTarget = false;
        });

        var source = new SceneObject("Chime").AddComponent<AudioSource>(s =>
        {
            s.OutputAudioMixerGroup = SandboxAudio.Mixer.FindGroup(AudioMixer.EffectsName);
            s.Volume = 0.8f;
        });
        var chime = SandboxAudio.Chime();
        // Looked up once and captured by the button's callback. If the box or its thrower isn't
        // found this is null, and the button then only plays the chime.
        var thrower = World.Current.FindByName(BoxName)?.GetComponent<SandboxThrower>();
        UiKit.Button(root, "Chime button", "PLAY CHIME", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(640f, 170f), () =>
        {
            source.PlayOneShot(chime);
            thrower?.Throw();
        });
        UiKit.Label(root, "Hint", "tap to play a tone and throw the box again", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(900f, 50f), 34f,
            new Color(0.75f, 0.8f, 0.95f, 0.8f));

        canvasObject.AddComponent<SandboxStatus>(s =>
        {
            s.Zone = zone;
            s.Director = director;
            s.Label = status;
            s.Sweep = sweepImage;
        });
    }

    /// <summary>A round police badge drawn in code: a gold star on a navy disc with a gold ring.</summary>
    private static Texture2D BadgeTexture()
    {
        const int size = 96;
        var t = new Texture2D(size, size, Color.Clear) { Name = "Badge" };
        t.FillEllipse(48f, 48f, 46f, 46f, Color.FromHex("#FFC400"));
        t.FillEllipse(48f, 48f, 40f, 40f, Color.FromHex("#1B2A4A"));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples pixel centres. The star is centred at 46, not 48, because its top point
                // reaches 30 from the centre but its lower points only 30 x cos 36° = 24.3; the
                // shift brings its extent closer to the disc's middle.
                if (InStar(x + 0.5f - 48f, y + 0.5f - 46f, 30f, 13f))
                {
                    t.SetPixel(x, y, Color.FromHex("#FFD54A"));
                }
            }
        }
        return t;
    }

    /// <summary>A white glow fading from the centre to nothing at the edge, for lamp halos.</summary>
    private static Texture2D GlowTexture(int size)
    {
        var t = new Texture2D(size, size, Color.Clear) { Name = "Glow" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre as a share of the radius. In the corners it exceeds 1,
                // and the clamp below turns that into zero alpha.
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float k = Math.Clamp(1f - d, 0f, 1f);
                // Falls off faster than linearly for a small bright core: alpha is 1 at the
                // centre, 0.25 x 0.675 = 0.17 halfway out and 0 at the edge.
                t.SetPixel(x, y, Color.White with { A = k * k * (0.35f + 0.65f * k) });
            }
        }
        return t;
    }

    /// <summary>A white disc with a smooth edge, for round radial fills.</summary>
    private static Texture2D DiscTexture(int size)
    {
        var t = new Texture2D(size, size, Color.Clear) { Name = "Disc" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // A ramp one pixel wide: for size 64, alpha is 1 up to 30.5 from the centre and
                // reaches 0 at 31.5, inside the texture's border. White lets the image's own
                // colour tint it.
                t.SetPixel(x, y, Color.White with { A = Math.Clamp(r - 0.5f - d, 0f, 1f) });
            }
        }
        return t;
    }

    /// <summary>True inside a five-pointed star with one point straight up.</summary>
    private static bool InStar(float x, float y, float outer, float inner)
    {
        // The arguments are swapped from the usual order so that angle 0 is along +Y, where the
        // first point lies.
        float angle = MathF.Atan2(x, y);
        float r = MathF.Sqrt(x * x + y * y);
        float sector = MathF.Tau / 5f;
        // Distance in angle from the middle of a 72-degree sector: 36 degrees at a point, 0 at a
        // notch. The remainder is taken twice because it keeps the sign in C#: -10 becomes -10,
        // then 62.
        float a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2f);
        // The edge runs from a point (angle 0 off the sector edge) to a notch between points.
        float t = a / (sector / 2f);
        float edge = inner + (outer - inner) * t;
        // The factor pulls the notches in and leaves the points alone. With 30 and 13 the edge is
        // 30 at a point, 21.5 x 0.96 = 20.6 halfway and 13 x 0.92 = 12 at a notch.
        return r <= edge * (0.92f + 0.08f * t);
    }

    /// <summary>
    /// Sets no position, so without a parent the vertices are world coordinates. The windows hang
    /// under "Blocks", which stays at the origin, so theirs are too.
    /// </summary>
    private static void AddMesh(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = material; });
    }
}

/// <summary>Keeps the sandbox header's status line and camera timer up to date.</summary>
public sealed class SandboxStatus : Component
{
    public SandboxTriggerZone? Zone { get; set; }
    public SandboxCameraDirector? Director { get; set; }
    public Text? Label { get; set; }
    public Image? Sweep { get; set; }

    /// <summary>
    /// Runs in the late phase so that the text and sweep reflect what the zone and director did in
    /// this frame's updates. Missing references are tolerated: no zone reads as clear, no live
    /// camera as "none", and a missing label or sweep is skipped.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Label != null)
        {
            string zone = Zone is { IsOccupied: true } ? "car in zone" : "zone clear";
            Label.Value = $"{zone}  ·  camera: {Director?.Live?.SceneObject.Name.ToLowerInvariant() ?? "none"}";
        }
        if (Sweep != null && Director != null)
        {
            // Shows the time left: full just after a switch, 0.75 when a quarter of the interval
            // has passed, empty at the next.
            Sweep.FillAmount = 1f - Director.Progress;
        }
    }
}

/// <summary>The sandbox's sounds: one mixer for the whole world, and a chime synthesised from two tones.</summary>
public static class SandboxAudio
{
    /// <summary>The mixer the sandbox's sources output to; the desktop finds it through them.</summary>
    public static AudioMixer Mixer => World.Current.State<MixerHolder>().Mixer;

    /// <summary>Two bell-like partials a fifth apart with a quick attack and a long fade.</summary>
    public static AudioClip Chime()
    {
        var low = AudioClip.Tone("Chime low", 660f, 0.6f, 0.45f, ToneShape.Sine, fadeSeconds: 0.004f);
        var high = AudioClip.Tone("Chime high", 990f, 0.6f, 0.3f, ToneShape.Triangle, fadeSeconds: 0.004f);
        // The length comes from the low tone, and the same index reads the high one, so both tones
        // need the same duration and sample rate.
        var samples = new float[low.SampleFrames];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)low.SampleRate;
            // The high partial decays as exp(-9t) in total against exp(-5t) for the low one, so
            // the strike is bright and the tail mellow. By 0.6 s the low tone is down to about 5%
            // and the high to under 1%.
            samples[i] = (low.Samples[i] + high.Samples[i] * MathF.Exp(-t * 4f)) * MathF.Exp(-t * 5f);
        }
        return AudioClip.Create("Chime", samples, 1, low.SampleRate);
    }

    /// <summary>Per-world holder, so worlds side by side (tests) each have their own mixer.</summary>
    public sealed class MixerHolder
    {
        /// <summary>
        /// Initialised once per holder rather than on each read, so a source's group and a later
        /// reader of the mixer refer to the same instance.
        /// </summary>
        public AudioMixer Mixer { get; } = AudioMixer.CreateStandard("Sandbox mixer");
    }
}
