/*
 * Puts templates into the world's resource store first, then registers scenes, with the sounds and
 * the cup content added among and after them. The order of the scene calls is part of the
 * behaviour, since it sets the build indices.
 */
using Searchlight.Content.Data;
using Searchlight.Content.Scenes;
using Searchlight.Content.Ui;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Content;

/// <summary>Registers the game's scenes with a world, in build order: the host loads build index 0 first.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        Tunables.Register(world.Resources);
        HangarItems.Register(world.Resources);
        ScreenTemplates.Register(world.Resources);
        EconomyTemplates.Register(world.Resources);
        Pursuit.SuspectCarTemplate.Register(world.Resources);
        Police.PoliceContent.Register(world.Resources);
        world.Resources.RegisterTemplate(BootScene.SplashPath, BootScene.BuildSplash);

        // Has to stay ahead of every other scene registration, or the game would start somewhere
        // else.
        world.Scenes.Register(BootScene.Name, BootScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
        // Builder is called here once per stage, giving each name a build function tied to its
        // level and stage.
        foreach (var (name, level, stage) in LevelList.AllStages())
        {
            world.Scenes.Register(name, StageScene.Builder(level, stage));
        }
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        GameSounds.Register(world);
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(CaptureScene.Name, CaptureScene.Build);
        Cup.CupContent.Register(world);
    }
}
