/*
 * Builds the start-up scene in two parts: a camera that clears to the night sky, and one "Boot"
 * object that carries the save, input, splash, audio and bootstrap components. The save and input
 * components are made first because the bootstrap is handed references to them. BuildSplash is
 * separate from Build: it assembles the splash hierarchy in code and returns its root, leaving the
 * caller to decide what to do with it.
 */
using System.Numerics;
using HVCore;
using HVCore.Interface;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>The first scene: the service layer boots here and its splash hands over to the main scene.</summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string SplashPath = "Prefabs/Popups/Splash";
    public const float SplashSeconds = 0.8f;

    public static void Build(Scene scene)
    {
        var camera = new SceneObject("Boot Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.BackgroundColor = CityPalette.Night.Sky);

        var boot = new SceneObject("Boot");
        var buckets = boot.AddComponent<ProjectSaveDataInterface>();
        var input = boot.AddComponent<CoreInputInterface>();
        boot.AddComponent<SplashScreenInterface>(s =>
        {
            s.m_mainSceneName = MainScene.Name;
            s.m_splashLength = SplashSeconds;
            // The template is looked up by path while the scene is being built, so SplashPath has
            // to resolve before Build runs.
            s.m_splashTemplate = World.Current.Resources.Load<ObjectTemplate>(SplashPath);
        });
        Sounds.GameSounds.AddAudioInterface(boot);
        boot.AddComponent<Bootstrap>(b =>
        {
            b.m_saveDataInterface = buckets;
            b.m_inputSettings = input;
        });
    }

    /// <summary>The splash pop-up: the logo on the night sky; its canvas group fades in and out.</summary>
    public static SceneObject BuildSplash()
    {
        var root = new SceneObject("Splash");
        root.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        root.AddComponent<Canvas>(c => c.SortOrder = 100);
        var backdrop = Ui.UiKit.Fill("Backdrop", root.Transform);
        Ui.UiKit.Image(backdrop, CityPalette.Night.Sky);
        var logo = Ui.UiKit.Fill("Logo", root.Transform);
        // The group sits on the logo and not on the root, so fading it affects the beam, title and
        // tagline while the backdrop stays solid.
        logo.SceneObject.AddComponent<CanvasGroup>();
        var beam = Ui.UiKit.Rect("Beam", logo.Transform, new Vector2(0.5f), new Vector2(0, 40), new Vector2(560, 560));
        // A corner radius of 280 is half of the 560 side, which turns the square into a circle.
        Ui.UiKit.Image(beam, new Color(1f, 0.95f, 0.8f, 0.12f), cornerRadius: 280);
        Ui.UiKit.Label(logo.Transform, "Title", "SEARCHLIGHT", new Vector2(0.5f), new Vector2(0, 60), new Vector2(980, 170), 140, Color.FromHex("#FFE6B0"), bold: true);
        Ui.UiKit.Label(logo.Transform, "Tagline", "NIGHT PATROL", new Vector2(0.5f), new Vector2(0, -70), new Vector2(800, 70), 48, new Color(0.75f, 0.8f, 0.95f, 0.9f));
        return root;
    }
}
