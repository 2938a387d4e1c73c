using Searchlight.Content;
using Searchlight.Content.Scenes;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The real game in a headless host of the given size, its content registered and its boot scene loading.</summary>
internal static class GameBoot
{
    public static HeadlessHost Host(int width = 540, int height = 960)
    {
        var host = new HeadlessHost(width, height, new SettingsStore(new EngineLog()));
        GameContent.Register(host.World);
        host.World.Scenes.LoadScene(BootScene.Name);
        return host;
    }
}
