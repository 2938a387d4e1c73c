using Searchlight.Desktop.Autoplay;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>The pilot's kept search sees the interface as it is now: new, moved and destroyed buttons, and only active ones first.</summary>
public class KeptSearchTests
{
    [Fact]
    public void A_kept_search_follows_the_hierarchy_and_leaves_activity_to_the_caller()
    {
        var host = new HeadlessHost(540, 960, new SettingsStore(new EngineLog()));
        var search = new KeptSearch<Button>(host.World);
        var panel = new SceneObject("Panel");
        var first = new SceneObject("First").AddComponent<Button>();
        first.Transform.SetParent(panel.Transform, false);
        Assert.Same(first, search.FirstActive());

        // Turned off: still listed, no longer the first active one.
        panel.SetActive(false);
        Assert.Contains(first, search.All());
        Assert.Null(search.FirstActive());

        // A button that appears later, as a pop-up's does, is found.
        var second = new SceneObject("Second").AddComponent<Button>();
        Assert.Same(second, search.FirstActive());

        // A destroyed one is never the answer, even before it leaves the list.
        SceneObject.DestroyImmediate(second.SceneObject);
        panel.SetActive(true);
        Assert.Same(first, search.FirstActive());

        // Moved under another parent: found in its new place in the world's order.
        var front = new SceneObject("Front").AddComponent<Button>();
        first.Transform.SetParent(front.Transform, false);
        Assert.Equal([front, first], search.All().Where(KeptSearch<Button>.IsActive));
    }
}
