using System.Numerics;
using HVCore;
using HVGameplay;
using Searchlight.Content.City;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Pursuit;

/// <summary>
/// The suspect's car: a loudly painted car with headlights that drives a road spline, can be scanned, outlined and
/// flipped, and carries the suspect (a standing figure that climbs out beside the wreck for the sniper).
/// </summary>
public static class SuspectCarTemplate
{
    public const string PATH = "Prefabs/Cars/SuspectCar";

    /// <summary>Road speed the car starts with; a little faster than the traffic around it.</summary>
    public const float CRUISE_SPEED = 10f;

    /// <summary>Normalised time of the flip at which the suspect is out of the car.</summary>
    private const float CLIMB_OUT_AT = 0.85f;

    /// <summary>What the player is told the car is, beside its paint.</summary>
    public const string MODEL_NAME = "SEDAN";

    /// <summary>The template the tunables point at; each copy picks its suspect from the current level and stage.</summary>
    public static ObjectTemplate Template { get; } = new("SuspectCar", () => Build(SeedFromProgress()));

    public static void Register(ResourceStore resources)
    {
        resources.Register(PATH, Template);
        Suspects.Register(resources);
    }

    /// <summary>The seed of the current stage: one suspect and one paint per stage, changing from stage to stage.</summary>
    public static int SeedFromProgress()
    {
        var progress = Canopy.Instance.GameCore?.ProgressManager;
        return progress == null ? 0 : progress.GetCurrentLevel() * 7 + progress.GetCurrentStage();
    }

    /// <summary>The paint of the suspect car of a seed, so a stage can paint decoys to match.</summary>
    public static Color PaintFor(int seed) => SuspectPaintFor(seed).Colour;

    public static SuspectPaint SuspectPaintFor(int seed) => CarPalette.SuspectPaints[(int)((uint)seed % (uint)CarPalette.SuspectPaints.Length)];

    /// <summary>Builds the car; <paramref name="seed"/> chooses the suspect and the paint.</summary>
    public static SceneObject Build(int seed)
    {
        var car = new SceneObject("SuspectCar");
        car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.75f, 0f); c.Size = new Vector3(1.8f, 1.5f, 4.5f); });
        // Kinematic: the road moves it, and its touches with traffic are still reported.
        car.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        car.AddComponent<MeshOutline>(o => { o.OutlineWidth = 8f; o.OutlineMode = MeshOutline.Mode.OutlineAll; });
        var controller = car.AddComponent<SplineController>(c => c.Speed = CRUISE_SPEED);

        var look = SuspectPaintFor(seed);
        car.AddComponent<SuspectDescription>(d =>
        {
            d.m_text = $"{look.Name} {MODEL_NAME}";
            d.m_paint = look.Colour;
        });
        var paint = new Material("Suspect paint", look.Colour);
        var body = new SceneObject("Body", car.Transform);
        BuildBody(body.Transform, paint);

        var root = new SceneObject("Root", car.Transform);
        root.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);

        var figure = BuildFigure(car.Transform, Suspects.IndexFor(seed));
        figure.SetActive(false);

        var animator = body.AddComponent<Animator>();
        animator.AddState("Driving");
        animator.AddState(ScannableCar.ANIM_SUSPECTCAR_FLIPPED, FlipClip(figure));
        var animatorHelper = body.AddComponent<AnimatorHelper>(h => h.SetStates(["Driving", ScannableCar.ANIM_SUSPECTCAR_FLIPPED]));

        car.AddComponent<ScannableCar>(s =>
        {
            s.m_root = root.Transform;
            s.m_suspectData = Suspects.For(seed);
            s.m_splineController = controller;
            s.m_animator = animatorHelper;
        });
        return car;
    }

    private static void BuildBody(Transform body, Material paint)
    {
        var glass = Lit("Suspect glass", "#1A2130");
        var headlamp = Glowing("Suspect headlamp", "#FFF4D6", 1.5f);
        var taillamp = Glowing("Suspect tail lamp", "#FF3B30", 1.2f);
        var tyre = Lit("Tyre", "#15171B");
        Part(body, "Paint", new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.7f, 4.4f), Mesh.Box, paint);
        Part(body, "Cabin", new Vector3(0, 1.1f, -0.3f), new Vector3(1.5f, 0.55f, 2.1f), Mesh.Box, glass);
        Part(body, "Stripe", new Vector3(0, 0.87f, 0.9f), new Vector3(0.4f, 0.04f, 1.6f), Mesh.Box, Lit("Stripe", "#F5F5F5"));
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(body, "Headlamp", new Vector3(x, 0.6f, 2.21f), new Vector3(0.4f, 0.2f, 0.05f), Mesh.Box, headlamp);
            Part(body, "Tail lamp", new Vector3(x, 0.65f, -2.21f), new Vector3(0.4f, 0.16f, 0.05f), Mesh.Box, taillamp);
        }
        foreach (var (x, z) in new[] { (-0.9f, 1.4f), (0.9f, 1.4f), (-0.9f, -1.4f), (0.9f, -1.4f) })
        {
            var wheel = Part(body, "Wheel", new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), Mesh.Cylinder, tyre);
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
        Part(body, "Headlight beam", new Vector3(0, 0.04f, 5.4f), new Vector3(3.2f, 1f, 6f), Mesh.Disc,
            Translucent("Suspect headlight beam", new Color(1f, 0.95f, 0.8f, 0.16f), Material.LitShader));
        var light = new SceneObject("Headlight", body);
        light.Transform.LocalPosition = new Vector3(0, 1.2f, 4.5f);
        light.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex("#FFF0C8"); l.Intensity = 1.2f; l.Range = 7f; });
    }

    // The suspect standing beside the driver's door, big enough to hit through the scope.
    private static SceneObject BuildFigure(Transform car, int suspectIndex)
    {
        var figure = new SceneObject("Suspect", car);
        figure.Transform.LocalPosition = new Vector3(-2.3f, 0f, 0.6f);
        figure.Transform.LocalRotation = Rotation.Euler(0f, -70f, 0f);
        figure.AddComponent<CapsuleCollider>(c => { c.Center = new Vector3(0f, 0.9f, 0f); c.Radius = 0.4f; c.Height = 1.8f; });
        figure.AddComponent<SuspectCharacter>();
        var shirt = Lit("Suspect shirt", suspectIndex % 2 == 0 ? "#B33A3A" : "#2F5E8C");
        var trousers = Lit("Suspect trousers", "#23262E");
        var skin = Lit("Suspect skin", "#C68E5E");
        foreach (var x in new[] { -0.14f, 0.14f })
        {
            Part(figure.Transform, "Leg", new Vector3(x, 0.42f, 0f), new Vector3(0.2f, 0.84f, 0.22f), Mesh.Box, trousers);
            Part(figure.Transform, "Arm", new Vector3(x * 2.6f, 1.15f, 0f), new Vector3(0.14f, 0.6f, 0.16f), Mesh.Box, shirt);
        }
        Part(figure.Transform, "Torso", new Vector3(0f, 1.15f, 0f), new Vector3(0.52f, 0.66f, 0.3f), Mesh.Box, shirt);
        Part(figure.Transform, "Head", new Vector3(0f, 1.66f, 0f), new Vector3(0.3f, 0.34f, 0.3f), Mesh.Sphere, skin);
        return figure;
    }

    // The body leaps, rolls onto its roof and lands; the suspect climbs out near the end.
    private static AnimationClip FlipClip(SceneObject figure)
    {
        // Curves are keyed in normalised clip time.
        var clip = new AnimationClip("SuspectCar-Flipped", 1.2f);
        var lift = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 2.2f), new Keyframe(0.65f, 1.5f), new Keyframe(1f, 1.5f));
        var roll = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.65f, 180f), new Keyframe(1f, 180f));
        var yaw = AnimationCurve.Linear(0f, 0f, 1f, 25f);
        clip.AnimateTransform("", TransformProperty.LocalPosition, y: lift);
        clip.AnimateTransform("", TransformProperty.LocalEulerAngles, y: yaw, z: roll);
        clip.AddEvent(CLIMB_OUT_AT, () =>
        {
            if (!figure.IsDestroyed)
            {
                figure.SetActive(true);
            }
        });
        return clip;
    }
}
