using System.Numerics;
using HVAudio;
using HVCore;
using HVGameplay;
using Searchlight.Content.Sounds;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Police;

/// <summary>
/// The patrol car: a white car with a blue waist stripe and a roof light bar that flashes blue and red, a kinematic
/// body (code moves it; its touches with the suspect and the traffic are still reported), its siren and crash
/// sounds, and two animations on its body: officers leaning out to shoot the suspect's tyres, and a skid to a stop.
/// </summary>
public static class PoliceCarTemplate
{
    public const string PATH = "Prefabs/Cars/PoliceCar";

    /// <summary>State the body rests in while the car drives.</summary>
    public const string ANIM_DRIVING = "PoliceCar-Driving";

    /// <summary>Seconds of the tyre-shooting animation: four shots, then the officers get back in.</summary>
    public const float SHOOTING_LENGTH = 1.3f;

    /// <summary>Seconds of the skid.</summary>
    public const float SKID_LENGTH = 1.1f;

    /// <summary>How far the body slides on past the stopping point while it skids.</summary>
    public const float SKID_SLIDE = 0.3f;

    /// <summary>The car's length along its forward axis; its collider's depth.</summary>
    public const float LENGTH = 4.6f;

    /// <summary>How far the body swings round while it skids, in degrees.</summary>
    public const float SKID_YAW = 38f;

    private static readonly float[] s_shotTimes = [0.25f, 0.42f, 0.59f, 0.76f];

    private static readonly Material s_paint = Lit("Patrol white", "#F2F4F7");
    private static readonly Material s_stripe = Lit("Patrol stripe", "#1B2C5C");
    private static readonly Material s_glass = Lit("Patrol glass", "#1A2130");
    private static readonly Material s_tyre = Lit("Tyre", "#15171B");
    private static readonly Material s_barBase = Lit("Light bar base", "#22262E");
    private static readonly Material s_blueLamp = Glowing("Light bar blue", "#2F6BFF", 2f);
    private static readonly Material s_redLamp = Glowing("Light bar red", "#FF3B3B", 2f);
    private static readonly Material s_headlamp = Glowing("Patrol headlamp", "#FFF4D6", 1.5f);
    private static readonly Material s_uniform = Lit("Officer uniform", "#1E2A4A");
    private static readonly Material s_skin = Lit("Officer skin", "#C99A72");
    private static readonly Material s_flash = Glowing("Muzzle flash", "#FFD66B", 3f);

    /// <summary>The template the tunables point at.</summary>
    public static ObjectTemplate Template { get; } = new("PoliceCar", Build);

    public static void Register(ResourceStore resources) => resources.Register(PATH, Template);

    public static SceneObject Build()
    {
        var resources = World.Current.Resources;
        // Like traffic, a patrol car that stops in front of the suspect must not hide it from the sniper's bullet.
        var car = new SceneObject("PoliceCar") { Layer = LayerTable.IgnoreRaycastLayer };
        car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, 0.75f, 0f); c.Size = new Vector3(1.9f, 1.5f, LENGTH); });
        car.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });

        var body = new SceneObject("Body", car.Transform);
        BuildBody(body.Transform);
        BuildLightBar(body.Transform);
        var officers = BuildOfficers(body.Transform);
        PoliceLiveliness.AddTurningReflector(body.Transform.Find("Light bar")!);
        PoliceLiveliness.AddHeadingLine(car);

        var shot = resources.Load<AudioClipReference>(GameSounds.ShotPath);
        var animator = body.AddComponent<Animator>();
        animator.AddState(ANIM_DRIVING);
        animator.AddState(PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, ShootingClip(officers, shot));
        animator.AddState(PoliceCar.ANIM_POLICECAR_SKID, SkidClip());
        var helper = body.AddComponent<AnimatorHelper>(h => h.SetStates([ANIM_DRIVING, PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, PoliceCar.ANIM_POLICECAR_SKID]));

        car.AddComponent<PoliceCar>(p =>
        {
            p.m_animator = helper;
            // A car's length, the skid's slide and half a metre to spare.
            p.m_stopGap = LENGTH + SKID_SLIDE + 0.5f;
            p.m_sirenSound = resources.Load<AudioClipReference>(GameSounds.SirenPath);
            p.m_crashSound = resources.Load<AudioClipReference>(GameSounds.CrashPath);
        });
        return car;
    }

    private static void BuildBody(Transform body)
    {
        Part(body, "Paint", new Vector3(0, 0.5f, 0), new Vector3(1.85f, 0.7f, 4.5f), Mesh.Box, s_paint);
        Part(body, "Cabin", new Vector3(0, 1.1f, -0.2f), new Vector3(1.55f, 0.55f, 2.2f), Mesh.Box, s_glass);
        Part(body, "Roof", new Vector3(0, 1.39f, -0.2f), new Vector3(1.5f, 0.04f, 1.9f), Mesh.Box, s_paint);
        foreach (var x in new[] { -0.93f, 0.93f })
        {
            Part(body, "Stripe", new Vector3(x, 0.5f, 0.1f), new Vector3(0.02f, 0.22f, 3.6f), Mesh.Box, s_stripe);
        }
        Part(body, "Bonnet mark", new Vector3(0, 0.86f, 1.45f), new Vector3(1.2f, 0.02f, 0.5f), Mesh.Box, s_stripe);
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(body, "Headlamp", new Vector3(x, 0.6f, 2.26f), new Vector3(0.4f, 0.2f, 0.05f), Mesh.Box, s_headlamp);
        }
        foreach (var (x, z) in new[] { (-0.92f, 1.45f), (0.92f, 1.45f), (-0.92f, -1.45f), (0.92f, -1.45f) })
        {
            var wheel = Part(body, "Wheel", new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), Mesh.Cylinder, s_tyre);
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
        var headlight = new SceneObject("Headlight", body);
        headlight.Transform.LocalPosition = new Vector3(0, 1.2f, 4.5f);
        headlight.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = Color.FromHex("#FFF0C8"); l.Intensity = 1f; l.Range = 6f; });
    }

    private static PoliceLightBar BuildLightBar(Transform body)
    {
        var bar = new SceneObject("Light bar", body);
        bar.Transform.LocalPosition = new Vector3(0f, 1.47f, -0.1f);
        Part(bar.Transform, "Base", Vector3.Zero, new Vector3(1.3f, 0.1f, 0.34f), Mesh.Box, s_barBase);
        var blue = Part(bar.Transform, "Blue lamp", new Vector3(-0.34f, 0.1f, 0f), new Vector3(0.56f, 0.14f, 0.28f), Mesh.Box, s_blueLamp);
        var red = Part(bar.Transform, "Red lamp", new Vector3(0.34f, 0.1f, 0f), new Vector3(0.56f, 0.14f, 0.28f), Mesh.Box, s_redLamp);
        var blueLight = LampLight(bar.Transform, "Blue light", new Vector3(-0.5f, 0.4f, 0f));
        var redLight = LampLight(bar.Transform, "Red light", new Vector3(0.5f, 0.4f, 0f));
        return bar.AddComponent<PoliceLightBar>(l =>
        {
            l.m_blueLamp = blue.GetComponent<MeshRenderer>();
            l.m_redLamp = red.GetComponent<MeshRenderer>();
            l.m_blueLight = blueLight;
            l.m_redLight = redLight;
        });
    }

    private static Light LampLight(Transform bar, string name, Vector3 localPosition)
    {
        var obj = new SceneObject(name, bar);
        obj.Transform.LocalPosition = localPosition;
        return obj.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 9f; });
    }

    // One officer at each front window, hidden (scale 0) until the shooting animation leans them out.
    private static SceneObject[] BuildOfficers(Transform body)
    {
        var officers = new SceneObject[2];
        foreach (var (i, side) in new[] { (0, -1f), (1, 1f) })
        {
            var officer = new SceneObject(i == 0 ? "Officer L" : "Officer R", body);
            officer.Transform.LocalPosition = new Vector3(side * 0.95f, 1.05f, 0.35f);
            officer.Transform.LocalScale = Vector3.Zero;
            Part(officer.Transform, "Torso", new Vector3(side * 0.12f, 0.1f, 0f), new Vector3(0.34f, 0.46f, 0.3f), Mesh.Box, s_uniform);
            Part(officer.Transform, "Head", new Vector3(side * 0.12f, 0.48f, 0f), new Vector3(0.26f, 0.28f, 0.26f), Mesh.Sphere, s_skin);
            Part(officer.Transform, "Cap", new Vector3(side * 0.12f, 0.64f, 0.02f), new Vector3(0.3f, 0.08f, 0.32f), Mesh.Box, s_uniform);
            Part(officer.Transform, "Arm", new Vector3(side * 0.2f, 0.22f, 0.38f), new Vector3(0.1f, 0.1f, 0.6f), Mesh.Box, s_uniform);
            var flash = Part(officer.Transform, "Flash", new Vector3(side * 0.2f, 0.22f, 0.78f), new Vector3(0.22f, 0.22f, 0.3f), Mesh.Sphere, s_flash);
            flash.Transform.LocalScale = Vector3.Zero;
            officers[i] = officer;
        }
        return officers;
    }

    /// <summary>The officers lean out, fire four shots each at the tyres (a flash and a report per shot) and get back in.</summary>
    private static AnimationClip ShootingClip(SceneObject[] officers, AudioClipReference? shot)
    {
        var clip = new AnimationClip(PoliceCar.ANIM_POLICECAR_SHOOTINGTIRES, SHOOTING_LENGTH);
        var lean = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.15f, 1f), new Keyframe(0.88f, 1f), new Keyframe(1f, 0f));
        var flash = FlashCurve();
        foreach (var officer in officers)
        {
            clip.AnimateTransform(officer.Name, TransformProperty.LocalScale, lean, lean, lean);
            clip.AnimateTransform(officer.Name + "/Flash", TransformProperty.LocalScale, flash, flash, flash);
        }
        foreach (var t in s_shotTimes)
        {
            clip.AddEvent(t, () => PlayShot(shot));
        }
        return clip;
    }

    // A short bright pop at each shot time, nothing in between.
    private static AnimationCurve FlashCurve()
    {
        var keys = new List<Keyframe> { new(0f, 0f) };
        foreach (var t in s_shotTimes)
        {
            keys.Add(new Keyframe(t - 0.01f, 0f));
            keys.Add(new Keyframe(t, 1.4f));
            keys.Add(new Keyframe(t + 0.05f, 0f));
        }
        keys.Add(new Keyframe(1f, 0f));
        return new AnimationCurve(keys.ToArray());
    }

    /// <summary>The body slides on past the stopping point, swinging round and rocking on its springs, and settles.</summary>
    private static AnimationClip SkidClip()
    {
        var clip = new AnimationClip(PoliceCar.ANIM_POLICECAR_SKID, SKID_LENGTH);
        var slide = new AnimationCurve(new Keyframe(0f, 0f, 2.4f * SKID_SLIDE, 2.4f * SKID_SLIDE), new Keyframe(0.7f, SKID_SLIDE), new Keyframe(1f, SKID_SLIDE));
        var yaw = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.75f, SKID_YAW), new Keyframe(1f, SKID_YAW));
        var roll = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, -5f), new Keyframe(0.75f, 2f), new Keyframe(1f, 0f));
        clip.AnimateTransform("", TransformProperty.LocalPosition, z: slide);
        clip.AnimateTransform("", TransformProperty.LocalEulerAngles, y: yaw, z: roll);
        return clip;
    }

    private static void PlayShot(AudioClipReference? shot)
    {
        if (shot != null && Canopy.Instance.Audio != null)
        {
            Halvern.PlayOneShotSFX(shot, 0.7f);
        }
    }
}
