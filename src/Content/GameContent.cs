using Searchlight.Content.Scenes;
using Searchlight.Content.Sounds;
using Searchlight.Engine;

namespace Searchlight.Content;

/// <summary>Registers the game's scenes with a world, in build order: the host loads build index 0 first.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        world.Scenes.Register(DemoScene.Name, DemoScene.Build);
        GameSounds.Register(world);
    }
}
