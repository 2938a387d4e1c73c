using System.Numerics;
using HVGameplay;
using Searchlight.Content.Data;
using Searchlight.Content.Economy;
using Searchlight.Content.Pursuit;
using Searchlight.Content.City;
using Searchlight.Engine;

namespace Searchlight.Content.Scenes;

/// <summary>
/// The always-loaded scene: the real camera and its brain, the managers and the root canvas with the screens.
/// Stages load on top of it and bring their own moon and mood.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static void Build(Scene scene)
    {
        var world = World.Current;
        world.Rendering.AmbientColor = new Color(0.16f, 0.18f, 0.28f);
        world.Rendering.FogColor = CityPalette.Night.Sky;
        world.Rendering.FogDensity = 0.009f;

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 60f;
            c.NearClip = 0.5f;
            // Where the clearest night's fog has left a tenth of a surface's light. The start screen looks down the
            // avenue to the horizon, and the last hundred metres to 400 cost a software rasteriser a sixth of that
            // view's frame for a few dim windows under the title.
            c.FarClip = 300f;
            c.BackgroundColor = CityPalette.Night.Sky;
        });
        var brain = cameraObject.AddComponent<CameraBrain>(b =>
        {
            b.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.2f);
            // Rules name the virtual cameras' objects, as the stage rig names them.
            b.CustomBlends.Add(new CameraBlendRule(PursuitRig.StartCameraName, PursuitRig.GameplayCameraName, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.5f)));
            b.CustomBlends.Add(new CameraBlendRule(PursuitRig.GameplayCameraName, PursuitRig.SniperCameraName, new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 0.8f)));
            b.CustomBlends.Add(new CameraBlendRule("*", PursuitRig.StartCameraName, CameraBlendDefinition.Cut));
        });

        var managers = new SceneObject("Managers");
        managers.AddComponent<CameraManager>(m => m.m_brain = brain);
        managers.AddComponent<SceneHandler>(h =>
        {
            h.m_sceneStartOffset = Vector3.Zero;
            h.m_useOrientation = false;
        });
        managers.AddComponent<LevelDataLocal>(d =>
        {
            d.m_multiList = LevelList.Create();
            d.m_loopedLevelBuffer = LevelList.LoopedLevelBuffer;
        });
        managers.AddComponent<LevelOrderManager>(m => m.m_order = LevelOrderManager.OrderType.LEVELS_WITH_STAGES);
        managers.AddComponent<LevelManager>();
        managers.AddComponent<LocalBank>();
        GameUpgrades.Register(managers.AddComponent<UpgradeManager>());
        managers.AddComponent<StagePay>();
        managers.AddComponent<UpgradeEffects>();
        managers.AddComponent<EconomyStart>();
        Cup.CupContent.AddManagers(managers);

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        var canvas = canvasObject.AddComponent<Canvas>();

        new SceneObject("GameManager").AddComponent<GameManager>(g => g.m_canvas = canvas);
    }
}
