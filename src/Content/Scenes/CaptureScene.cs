/*
 * Assembles a filmed chase whose motion comes from one timeline clip and not from gameplay. Build
 * puts the camera, moon, city, vehicles and beacons under an "Action" object, gives that object
 * the timeline player, and signals the completion event at the clip's end. BuildInterface then
 * lays out the canvas from back to front: touch area, news feed, finger hint, level-complete
 * overlay. The capture player comes last and receives the Action object and the news feed as the
 * things it controls, so whatever should freeze must be under one of those two.
 */
using System.Numerics;
using HVGameplay;
using Searchlight.Content.Behaviours;
using Searchlight.Content.City;
using Searchlight.Content.Ui;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// The capture scene for filming advertisements: a short scripted chase down the avenue (the camera, the suspect's
/// car, a patrol car and the helicopter on one timeline), rooftop beacons pulsing on a state machine and a news
/// feed playing in a corner. Holding the finger down freezes it all smoothly; lifting it runs it on. At the end the
/// level-complete overlay shows, and CONTINUE starts the scene again.
/// </summary>
public static class CaptureScene
{
    /// <summary>The scene the scene handler's capture path names ("CPIScene").</summary>
    public static readonly string Name = Path.GetFileNameWithoutExtension(SceneHandler.CPI_SCENE_PATH);

    /// <summary>
    /// Seconds. It sets the clip's duration, the camera's last key and the moment of the completion
    /// signal, so those three move together. The vehicles' keys are fixed numbers, the latest at
    /// 10, so a value below that would leave keys beyond the end of the clip.
    /// </summary>
    public const float SequenceLength = 11f;
    public const float PlayStopTime = 0.5f;
    /// <summary>
    /// The beacon positions in BuildBeacons are fixed coordinates and do not follow the layout, so
    /// check them against the roofs after changing this seed.
    /// </summary>
    private const int LayoutSeed = 20261223;

    public static void Build(Scene scene)
    {
        var world = World.Current;
        world.Rendering.AmbientColor = new Color(0.16f, 0.18f, 0.28f);
        world.Rendering.FogColor = CityPalette.Night.Sky;
        world.Rendering.FogDensity = 0.011f;

        // This is the parent of the world side of the scene. It is also one of the two objects
        // given to the capture player, so an animated object placed outside it would not be
        // covered by that entry.
        var action = new SceneObject("Action");
        var camera = new SceneObject("Main Camera", action.Transform) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClip = 0.5f;
            c.FarClip = 400f;
            c.BackgroundColor = CityPalette.Night.Sky;
        });
        var moon = new SceneObject("Moon", action.Transform);
        moon.Transform.Rotation = Rotation.Euler(52f, -35f, 0f);
        moon.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.62f, 0.7f, 0.95f); l.Intensity = 0.75f; });

        new CityBlockBuilder(LayoutSeed).Build().Transform.SetParent(action.Transform);
        var suspect = ScriptedCar("Suspect car", Color.FromHex("#E0402A"), action);
        var police = ScriptedCar("Patrol car", Color.FromHex("#E8ECF2"), action);
        ModelPartsOnPolice(police);
        var helicopter = VehicleBuilder.Helicopter(new Vector3(3f, 16f, -40f));
        helicopter.Transform.SetParent(action.Transform);
        BuildBeacons(action);

        // The clip's tracks hold the transforms of these four objects, so all of them must exist
        // before this line.
        var director = action.AddComponent<TimelinePlayer>(p => p.Clip = Sequence(camera, suspect, police, helicopter));
        var completed = action.AddComponent<CPICompletedEvent>();
        // Clip was assigned in the lambda just above, hence the null-forgiving mark. The signal
        // time equals the clip's duration, so completion is raised at 11 seconds, on the last
        // camera key.
        director.Clip!.Signal(SequenceLength, completed.TriggerCompleteEvent);

        BuildInterface(action);
    }

    /// <summary>The chase: the suspect races up the avenue, the patrol car closes in, the suspect spins out at the crossing.</summary>
    private static TimelineClip Sequence(SceneObject camera, SceneObject suspect, SceneObject police, SceneObject helicopter)
    {
        // Sideways offset of the northbound lane. The patrol car's last key uses the negative
        // value, which leaves it in the opposite lane beside the wreck and not on top of it.
        float lane = 1.75f;
        var north = Quaternion.Identity;
        var spun = Rotation.Euler(0f, 70f, 0f);
        // This is the wreck's resting place, x = 3.25 and z = 35. The suspect's last key and the
        // camera's last two aim points share it, so moving it keeps the shot on the car.
        var crash = new Vector3(lane + 1.5f, 0f, 35f);
        // Both cars cover 50 units by 7.5 seconds, so the gap of 10 they start with is still there
        // at that key. Only then does it narrow, to 6 along the road (29 against 35). The camera
        // already aims at the crash point at 8 seconds, before the suspect comes to rest there at
        // 8.6. Change one track's times and the others need checking against it.
        return new TimelineClip { Name = "Capture chase", Duration = SequenceLength }
            .Add(new PoseTrack(suspect.Transform)
                .Key(0f, new Vector3(lane, 0f, -20f), north)
                .Key(7.5f, new Vector3(lane, 0f, 30f), north)
                .Key(8.6f, crash, spun))
            .Add(new PoseTrack(police.Transform)
                .Key(0f, new Vector3(lane, 0f, -30f), north)
                .Key(7.5f, new Vector3(lane, 0f, 20f), north)
                .Key(9f, new Vector3(-lane, 0f, 29f), Rotation.Euler(0f, 25f, 0f)))
            .Add(new PoseTrack(helicopter.Transform)
                .Key(0f, new Vector3(6f, 17f, -34f), north)
                .Key(8f, new Vector3(4f, 16f, 22f), north)
                .Key(10f, new Vector3(5f, 15f, 27f), Rotation.Euler(0f, -15f, 0f)))
            .Add(new PoseTrack(camera.Transform)
                .KeyLookingAt(0f, new Vector3(-8f, 24f, -44f), new Vector3(lane, 0f, -6f))
                .KeyLookingAt(4f, new Vector3(-10f, 26f, -22f), new Vector3(lane, 0f, 6f))
                .KeyLookingAt(8f, new Vector3(-8f, 24f, 8f), crash)
                .KeyLookingAt(SequenceLength, new Vector3(-12f, 19f, 14f), crash));
    }

    /// <summary>
    /// Reuses the ordinary car model for a car that the timeline moves. The zero start position is
    /// only a placeholder, because the pose track's first key supplies the real one.
    /// </summary>
    private static SceneObject ScriptedCar(string name, Color paint, SceneObject parent)
    {
        var car = VehicleBuilder.Car(name, paint, Vector3.Zero, Vector3.UnitZ, 0f, 1f, 0f);
        // The builder's cars carry their own driving component. It is removed so that the pose
        // track is left as the one that places the car; otherwise two writers would compete for
        // the same transform.
        SceneObject.DestroyImmediate(car.GetComponent<DriveStraight>());
        car.Transform.SetParent(parent.Transform);
        return car;
    }

    /// <summary>
    /// Adds a two-colour light bar as children of the car, so it follows the car through the
    /// timeline. Each half is 0.6 wide and centred 0.35 from the middle, which leaves a gap of 0.1
    /// between them.
    /// </summary>
    private static void ModelPartsOnPolice(SceneObject police)
    {
        var blue = CityPalette.Night.Glowing("Capture bar blue", Color.FromHex("#2F6BFF"), 1.6f);
        var red = CityPalette.Night.Glowing("Capture bar red", Color.FromHex("#FF3B3B"), 1.6f);
        Kit.ModelParts.Part(police.Transform, "Bar blue", new Vector3(-0.35f, 1.42f, -0.25f), new Vector3(0.6f, 0.18f, 0.3f), Mesh.Box, blue);
        Kit.ModelParts.Part(police.Transform, "Bar red", new Vector3(0.35f, 1.42f, -0.25f), new Vector3(0.6f, 0.18f, 0.3f), Mesh.Box, red);
    }

    /// <summary>Red warning beacons on a few roofs, pulsing on a looping state-machine clip that the finger freezes.</summary>
    private static void BuildBeacons(SceneObject parent)
    {
        var beacons = new SceneObject("Beacons", parent.Transform);
        var glow = CityPalette.Night.Glowing("Roof beacon", Color.FromHex("#FF4A3D"), 2.2f);
        // One beacon is made per entry and the loop takes its count from the array, so adding a
        // position here is enough to add a beacon.
        var spots = new[] { new Vector3(-14f, 24f, 18f), new Vector3(15f, 30f, 46f), new Vector3(-18f, 20f, 52f), new Vector3(13f, 18f, -6f) };
        // A single clip holds the curves of all the beacons, so they pulse in step and one state
        // is enough to play them.
        var clip = new AnimationClip("Pulse", 1.2f, loop: true);
        for (int i = 0; i < spots.Length; i++)
        {
            var beacon = Kit.ModelParts.Part(beacons.Transform, $"Beacon {i}", spots[i], new Vector3(0.9f), Mesh.Sphere, glow);
            // The curve drives the scale itself, so once the clip plays, the built size of 0.9
            // gives way to values between 0.4 and 1.6. It starts and ends at 0.4, so the loop
            // repeats without a jump.
            var pulse = new AnimationCurve(new Keyframe(0f, 0.4f), new Keyframe(0.15f, 1.6f), new Keyframe(0.5f, 0.5f), new Keyframe(1f, 0.4f));
            // The clip finds its target by object name, so each beacon needs a unique name, which
            // the index provides. The beacons must also stay children of the object that carries
            // the animator.
            clip.AnimateTransform(beacon.Name, TransformProperty.LocalScale, pulse, pulse, pulse);
        }
        var animator = beacons.AddComponent<Animator>();
        var controller = new AnimatorController("Beacons");
        controller.AddLayer("Base");
        controller.Layers[0].AddState(clip.Name, clip);
        animator.Controller = controller;
    }

    /// <summary>
    /// Creation order matters here: later children of the canvas draw over earlier ones, so the
    /// overlay is built after the feed and the hint.
    /// </summary>
    private static void BuildInterface(SceneObject action)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Capture canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;

        // The touch area lies under everything else, so the overlay's button takes its own press.
        var touch = UiKit.Fill("Touch area", root);
        // Zero alpha keeps the image out of the picture while it still gives the touch area a
        // full-screen surface to be pressed.
        UiKit.Image(touch, new Color(0f, 0f, 0f, 0f));
        touch.SceneObject.AddComponent<TouchArea>();

        BuildNewsFeed(root);
        BuildFingerHint(root);
        var overlay = BuildLevelComplete(root);
        canvasObject.AddComponent<CPICanvas>(c => c.m_levelCompleteScreen = overlay);

        // The lookup goes by the name given in BuildNewsFeed. Renaming the frame there without
        // changing this string makes Find fail and the scene build stop here.
        var videos = root.Find("News feed")!.SceneObject;
        // Made last, so that it finds the timeline, the beacons' state machine and the news feed already built.
        new SceneObject("Capture player").AddComponent<CPIAnimationPlayer>(p =>
        {
            // The timeline and the beacons' animator are reached through the Action object, and
            // the video player through the feed. The finger hint is left out, since it has to fade
            // in while the rest is frozen.
            p.m_gameObjects = [action, videos];
            p.m_playStopTime = PlayStopTime;
        });
    }

    /// <summary>A "LIVE" news inset in the top corner, an image sequence of a scanning sweep.</summary>
    private static void BuildNewsFeed(Transform root)
    {
        // Anchoring to the top right corner makes the offset of -40 an inset from both screen
        // edges.
        var frame = UiKit.Rect("News feed", root, new Vector2(1f, 1f), new Vector2(-40f, -40f), new Vector2(300f, 200f), new Vector2(1f, 1f));
        // The images and label of the feed refuse raycasts, so a finger put down on the inset
        // still reaches the touch area behind it.
        UiKit.Image(frame, UiKit.Panel, cornerRadius: 18f).RaycastTarget = false;
        var screen = UiKit.Rect("Screen", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -14f), new Vector2(272f, 150f));
        var image = UiKit.Image(screen, Color.White, cornerRadius: 10f);
        image.RaycastTarget = false;
        UiKit.Label(frame.Transform, "Live", "● LIVE  CHOPPER 7", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(280f, 30f), 24f, UiKit.Red, bold: true).RaycastTarget = false;
        frame.SceneObject.AddComponent<VideoPlayer>(v =>
        {
            // Sixteen frames at 10 per second make one sweep last 1.6 seconds.
            v.Frames = NewsFrames(16);
            v.FrameRate = 10f;
            v.TargetImage = image;
        });
    }

    /// <summary>Frames of a thermal-camera look: a dark street grid with a bright car blob and a sweeping scan line.</summary>
    private static Texture2D[] NewsFrames(int count)
    {
        var frames = new Texture2D[count];
        for (int f = 0; f < count; f++)
        {
            var t = new Texture2D(96, 54, Color.FromHex("#0E1626")) { Name = $"News frame {f}" };
            // Steps of 24 across 96 pixels give four vertical streets, starting at x = 10, 34, 58
            // and 82.
            for (int x = 0; x < 96; x += 24)
            {
                t.FillRect(x + 10, 0, 4, 54, Color.FromHex("#24324C"));
            }
            t.FillRect(0, 24, 96, 4, Color.FromHex("#24324C"));
            // The cast avoids integer division, which would give 0 for every frame. The result
            // stays below 1: with 16 frames the last is 15/16 = 0.9375, which puts the scan line
            // at x = 90, still inside the 96-pixel image.
            float u = f / (float)count;
            t.FillEllipse(12f + 70f * u, 26f, 5f, 3f, Color.FromHex("#FFD27A"));
            // Drawn after the streets and the car so that the translucent line passes over both.
            t.FillRect((int)(u * 96f), 0, 2, 54, new Color(0.6f, 1f, 0.7f, 0.55f));
            frames[f] = t;
        }
        return frames;
    }

    /// <summary>The finger hint: a ring and a caption that fade in while the finger is down and out when it lifts.</summary>
    private static void BuildFingerHint(Transform root)
    {
        var hint = UiKit.Rect("Finger hint", root, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(700f, 300f));
        // The hint starts invisible, and it lets presses through to the touch area that makes it
        // appear.
        hint.SceneObject.AddComponent<CanvasGroup>(g => { g.BlocksRaycasts = false; g.Alpha = 0f; });
        // The fade clips below animate this component's alpha property, so it must be on the same
        // object as the animator.
        hint.SceneObject.AddComponent<HVCore.UI.UiAnimatedProperties>();
        UiKit.Dot(hint.Transform, "Ring", new Vector2(0.5f, 1f), new Vector2(0f, -80f), 150f, new Color(1f, 1f, 1f, 0.22f));
        UiKit.Dot(hint.Transform, "Finger", new Vector2(0.5f, 1f), new Vector2(0f, -80f), 70f, new Color(1f, 1f, 1f, 0.85f));
        UiKit.Label(hint.Transform, "Caption", "HOLD TO FREEZE", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(680f, 80f), 54f, bold: true)
            .RaycastTarget = false;
        // The clip names come from CPIFTUE's constants, which ties them to the component added at
        // the end of this method; a literal name here could drift away from it.
        var fadeIn = new AnimationClip(CPIFTUE.ANIM_CPI_FTUE_IN, 0.25f);
        fadeIn.AnimateFloat("", HVCore.UI.UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        var fadeOut = new AnimationClip(CPIFTUE.ANIM_CPI_FTUE_OUT, 0.35f);
        fadeOut.AnimateFloat("", HVCore.UI.UiAnimatedProperties.ALPHA, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // The idle clip is passed ahead of the two fades, and the animator is in place before
        // CPIFTUE is added.
        UiMotion.AddUIAnimator(hint.SceneObject, UiMotion.Idle(), fadeIn, fadeOut);
        hint.SceneObject.AddComponent<CPIFTUE>();
    }

    /// <summary>
    /// Builds the end card over a full-screen backdrop and returns its root, which BuildInterface
    /// hands to CPICanvas as the level-complete screen.
    /// </summary>
    private static SceneObject BuildLevelComplete(Transform root)
    {
        var overlay = UiKit.Fill("Level complete", root);
        UiKit.Backdrop(overlay.Transform);
        var card = UiKit.Card(overlay.Transform, new Vector2(0f, 60f), new Vector2(860f, 760f));
        UiKit.Label(card.Transform, "Headline", "LEVEL COMPLETE", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(780f, 130f), 96f, UiKit.Accent, bold: true);
        UiKit.Label(card.Transform, "Subtitle", "SUSPECT IN CUSTODY", new Vector2(0.5f, 1f), new Vector2(0f, -280f), new Vector2(760f, 70f), 48f, UiKit.Muted);
        // Created before the button because the button's handler is a method of this very
        // instance.
        var screen = overlay.SceneObject.AddComponent<CPILevelCompleteScreen>();
        UiKit.Button(card.Transform, "Continue", "CONTINUE", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(600f, UiKit.MinTouchHeight), screen.PressedContinue);
        return overlay.SceneObject;
    }
}
