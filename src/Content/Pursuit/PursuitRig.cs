using System.Numerics;
using HVGameplay;
using Searchlight.Content.Behaviours;
using Searchlight.Content.City;
using Searchlight.Engine;
using static Searchlight.Content.Kit.ModelParts;
using static Searchlight.Content.Pursuit.PursuitParts;

namespace Searchlight.Content.Pursuit;

/// <summary>
/// Builds the player's helicopter rig on a route (body, rotors, searchlight disc with its meter, beam and ray, the
/// gameplay and sniper cameras) and the start camera with its idle bob.
/// </summary>
public static class PursuitRig
{
    public const string RADIAL_FILL_SHADER = "Searchlight/RadialFill";
    public const string BEAM_SHADER = "Searchlight/Beam";

    /// <summary>Radius of the light's trigger on the ground, in world units.</summary>
    public const float LIGHT_RADIUS = 3.2f;

    /// <summary>How far ahead of the helicopter the disc starts, along the route.</summary>
    public const float LIGHT_LEAD = 16f;

    /// <summary>How far the player can steer the light from where it rests ahead of the helicopter.</summary>
    public const float LIGHT_REACH = 55f;

    /// <summary>Object names of the three virtual cameras; the brain's blend rules name cameras by them.</summary>
    public const string StartCameraName = "Start Camera";
    public const string GameplayCameraName = "Gameplay Camera";
    public const string SniperCameraName = "Sniper Camera";

    /// <summary>
    /// Gameplay camera position above the helicopter and a little ahead of it, in the helicopter's axes: the view
    /// looks steeply down on the disc, and the helicopter sits at the bottom edge with its beam coming in from there.
    /// </summary>
    public static readonly Vector3 GameplayCameraOffset = new(0f, 16f, 5f);

    /// <summary>The pool's stacked layers, as fractions of the disc's radius: light adds up towards the centre.</summary>
    private static readonly float[] s_poolLayers = [1.12f, 1.04f, 0.96f, 0.88f, 0.8f, 0.7f, 0.6f, 0.48f, 0.34f];

    private static readonly Color s_poolLight = new(1f, 0.96f, 0.86f, 0.14f);

    private static readonly Color s_idleLight = new(1f, 0.95f, 0.82f, 0.35f);

    /// <summary>
    /// The helicopter at the start of <paramref name="route"/>, facing along it, with its controller at speed 0. The
    /// disc lies at <paramref name="groundHeight"/> (world y) ahead of it.
    /// </summary>
    public static Helicopter BuildHelicopter(Transform parent, SplinePath route, float groundHeight = 0.06f)
    {
        var heli = new SceneObject("Helicopter", parent);
        heli.Transform.Position = route.GetWorldPoint(0f);
        var tangent = route.GetWorldTangent(0f);
        if (tangent.LengthSquared() > 1e-8f)
        {
            heli.Transform.Rotation = Rotation.LookRotation(tangent, Vector3.UnitY);
        }
        var controller = heli.AddComponent<SplineController>(c =>
        {
            c.Spline = route;
            c.Speed = 0f;
            c.EndMode = SplineEndMode.Stop;
        });

        // Something for the route's triggers (the suspect spawn) to notice as the helicopter flies through them.
        heli.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 2.5f;
            c.IsTrigger = true;
        });
        heli.AddComponent<RotorHum>(h => h.m_controller = controller);
        var (body, bankAnimator) = BuildBody(heli.Transform);
        var spotlightStart = new SceneObject("Spotlight start", body);
        spotlightStart.Transform.LocalPosition = new Vector3(0f, -0.6f, 0.7f);

        var rayLine = new SceneObject("Spotlight ray", heli.Transform).AddComponent<LineRenderer>(l =>
        {
            l.Width = 0.5f;
            l.SharedMaterial = Translucent("Spotlight ray", s_idleLight, Material.UnlitShader);
        });

        var light = BuildLight(heli.Transform, spotlightStart.Transform, groundHeight);
        var pool = light.SceneObject.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(r => r.SceneObject.Name == "Light pool");
        light.SceneObject.AddComponent<SearchlightTint>(t =>
        {
            t.m_light = light;
            t.m_pool = pool?.SharedMaterial;
            t.m_ray = rayLine.SharedMaterial;
        });
        var gameplayCamera = BuildGameplayCamera(parent, heli.Transform, light.Transform);
        var sniperCamera = BuildSniperCamera(parent, gameplayCamera.Transform);

        var helicopter = heli.AddComponent<Helicopter>(h =>
        {
            h.m_helicopterLightDisc = light;
            h.m_gameplayCamera = gameplayCamera;
            h.m_sniperCamera = sniperCamera;
            h.m_spotlightRayLine = rayLine;
            h.m_spotlightStart = spotlightStart;
            h.m_splineController = controller;
            h.m_animator = bankAnimator;
        });
        gameplayCamera.SceneObject.AddComponent<ImpulseSource>(i => { i.Duration = 0.5f; i.Amplitude = 0.25f; i.AngularAmplitude = 1.2f; });
        gameplayCamera.SceneObject.AddComponent<TakedownCamera>(t => t.m_helicopter = helicopter);
        return helicopter;
    }

    /// <summary>The "Start" camera (live when the stage loads) at <paramref name="position"/>, looking at <paramref name="lookAt"/>, bobbing gently.</summary>
    public static StartCamera BuildStartCamera(Transform parent, Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        var obj = new SceneObject(StartCameraName, parent);
        obj.Transform.Position = position;
        obj.Transform.LookAt(lookAt);
        obj.AddComponent<VirtualCamera>(c => c.FieldOfView = fieldOfView);
        obj.AddComponent<GameCamera>(g =>
        {
            g.m_cameraId = GameCamera.START;
            g.m_startCamera = true;
        });
        return obj.AddComponent<StartCamera>();
    }

    private static (Transform Body, AnimatorHelper Animator) BuildBody(Transform heli)
    {
        var body = new SceneObject("Body", heli);
        var paint = Lit("Helicopter body", "#34425E");
        var stripe = Lit("Helicopter stripe", "#D8DDE8");
        var t = body.Transform;
        Part(t, "Fuselage", Vector3.Zero, new Vector3(1.6f, 1.3f, 1.9f), Mesh.Sphere, paint);
        Part(t, "Stripe", new Vector3(0, -0.1f, 0.1f), new Vector3(1.65f, 0.25f, 1.7f), Mesh.Box, stripe);
        Part(t, "Canopy", new Vector3(0, 0.1f, 0.8f), new Vector3(1.1f, 0.8f, 0.6f), Mesh.Sphere, Glowing("Canopy", "#7FA7D9", 0.35f));
        Part(t, "Tail boom", new Vector3(0, 0.15f, -2.1f), new Vector3(0.3f, 0.3f, 3f), Mesh.Box, paint);
        Part(t, "Fin", new Vector3(0, 0.6f, -3.5f), new Vector3(0.1f, 0.9f, 0.5f), Mesh.Box, paint);
        Part(t, "Skid L", new Vector3(-0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, stripe);
        Part(t, "Skid R", new Vector3(0.65f, -0.85f, 0), new Vector3(0.1f, 0.1f, 2f), Mesh.Box, stripe);
        Part(t, "Police light", new Vector3(0, 0.72f, -0.4f), new Vector3(0.5f, 0.12f, 0.2f), Mesh.Box, Glowing("Police light", "#2F6BFF", 1.4f));
        Part(t, "Lamp", new Vector3(0, -0.55f, 0.7f), new Vector3(0.3f, 0.3f, 0.3f), Mesh.SmallSphere, Glowing("Lamp", "#FFF6E0", 1.6f));

        var blade = Lit("Blade", "#1E2433");
        var rotor = new SceneObject("Main rotor", t);
        rotor.Transform.LocalPosition = new Vector3(0, 0.85f, 0);
        rotor.AddComponent<Rotors>(r => { r.m_spinSpeed = 14f; r.m_rotateAround = Vector3.UnitY; });
        Part(rotor.Transform, "Blade A", Vector3.Zero, new Vector3(7f, 0.05f, 0.28f), Mesh.Box, blade);
        Part(rotor.Transform, "Blade B", Vector3.Zero, new Vector3(0.28f, 0.05f, 7f), Mesh.Box, blade);
        Part(rotor.Transform, "Hub", Vector3.Zero, new Vector3(0.35f, 0.3f, 0.35f), Mesh.Cylinder, paint);
        var tailRotor = new SceneObject("Tail rotor", t);
        tailRotor.Transform.LocalPosition = new Vector3(0.12f, 0.6f, -3.6f);
        tailRotor.AddComponent<Rotors>(r => { r.m_spinSpeed = 22f; r.m_rotateAround = Vector3.UnitX; });
        Part(tailRotor.Transform, "Tail blade", Vector3.Zero, new Vector3(0.04f, 1.2f, 0.16f), Mesh.Box, blade);

        var animator = body.AddComponent<Animator>();
        animator.AddState("Hover");
        animator.AddState(Helicopter.ANIM_HELICOPTER_BANKRIGHT, BankClip());
        var helper = body.AddComponent<AnimatorHelper>(h => h.SetStates(["Hover", Helicopter.ANIM_HELICOPTER_BANKRIGHT]));
        body.AddComponent<HelicopterLivery>(l =>
        {
            l.m_paint = paint;
            l.m_stripe = stripe;
        });
        return (t, helper);
    }

    // Rolls into the turn and out again; curves are keyed in normalised clip time.
    private static AnimationClip BankClip()
    {
        var clip = new AnimationClip(Helicopter.ANIM_HELICOPTER_BANKRIGHT, 3f);
        var roll = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -18f), new Keyframe(0.75f, -18f), new Keyframe(1f, 0f));
        clip.AnimateTransform("", TransformProperty.LocalEulerAngles, z: roll);
        return clip;
    }

    private static HelicopterLight BuildLight(Transform heli, Transform spotlightStart, float groundHeight)
    {
        var disc = new SceneObject("Searchlight", heli);
        var ahead = heli.Position + heli.Forward * LIGHT_LEAD;
        disc.Transform.Position = new Vector3(ahead.X, groundHeight, ahead.Z);
        disc.AddComponent<SphereCollider>(c => { c.Radius = LIGHT_RADIUS; c.IsTrigger = true; });

        var fillMaterial = Translucent("Searchlight fill", s_idleLight, RADIAL_FILL_SHADER);
        fillMaterial.SetFloat(HelicopterLight.FILL_AMOUNT, 0f);
        fillMaterial.SetColor(HelicopterLight.MAIN_COLOR, s_idleLight);
        fillMaterial.SetColor(HelicopterLight.RIM_COLOR, new Color(1f, 0.98f, 0.9f, 0.75f));
        var fill = Part(disc.Transform, "Radial fill", new Vector3(0f, 0.01f, 0f), new Vector3(2f * LIGHT_RADIUS, 1f, 2f * LIGHT_RADIUS), Mesh.Disc, fillMaterial);

        // The light on the road: brighter than any street lamp's pool, with a soft edge; the meter fills over it.
        var pool = new Mesh.Builder();
        for (int i = 0; i < s_poolLayers.Length; i++)
        {
            MeshKit.FlatDisc(pool, new Vector3(0f, 0.002f * i, 0f), LIGHT_RADIUS * s_poolLayers[i], 32);
        }
        var poolObject = new SceneObject("Light pool", disc.Transform);
        poolObject.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = pool.Build("Searchlight pool");
            r.SharedMaterial = new Material("Searchlight pool", s_poolLight, Material.UnlitShader) { Transparent = true, Additive = true };
        });

        var beam = Part(disc.Transform, "Ground spotlight", Vector3.Zero, Vector3.One, Mesh.Cone, Translucent("Searchlight beam", s_idleLight with { A = 0.14f }, BEAM_SHADER));
        beam.AddComponent<BeamBetween>(b => { b.Source = spotlightStart; b.Target = disc.Transform; b.Width = 2f * LIGHT_RADIUS; });

        var fillRenderer = fill.GetComponent<MeshRenderer>()!;
        var beamRenderer = beam.GetComponent<MeshRenderer>()!;
        return disc.AddComponent<HelicopterLight>(l =>
        {
            // The suspect stays within 25 to 40 m of the resting place; further out only loses the car behind the view.
            l.m_maxReach = LIGHT_REACH;
            l.m_fillSprite = fillRenderer;
            l.m_spotlightBeamMesh = beamRenderer;
        });
    }

    private static GameplayCamera BuildGameplayCamera(Transform parent, Transform heli, Transform disc)
    {
        var obj = new SceneObject(GameplayCameraName, parent);
        obj.Transform.Position = heli.TransformPoint(GameplayCameraOffset);
        obj.Transform.LookAt(disc.Position);
        obj.AddComponent<VirtualCamera>(c =>
        {
            c.Follow = heli;
            c.FollowSpace = FollowOffsetSpace.TargetLocal;
            c.FollowOffset = GameplayCameraOffset;
            c.FollowDamping = 0.3f;
            c.LookAt = disc;
            c.LookAtDamping = 0.15f;
            c.FieldOfView = 60f;
        });
        obj.AddComponent<GameCamera>(g => g.m_cameraId = GameCamera.GAMEPLAY);
        return obj.AddComponent<GameplayCamera>();
    }

    private static SniperCamera BuildSniperCamera(Transform parent, Transform gameplayCamera)
    {
        var obj = new SceneObject(SniperCameraName, parent);
        obj.Transform.SetPositionAndRotation(gameplayCamera.Position, gameplayCamera.Rotation);
        obj.AddComponent<VirtualCamera>(c => c.FieldOfView = 40f);
        obj.AddComponent<ImpulseSource>();
        obj.AddComponent<GameCamera>(g => g.m_cameraId = GameCamera.SNIPER);
        return obj.AddComponent<SniperCamera>(s =>
        {
            s.m_hitMark = ShotMarks.Hit;
            s.m_missMark = ShotMarks.Miss;
        });
    }
}
