/*
 * Drives two screenshot triggers by hand, one without a name and one waiting for a component type,
 * and checks on which frame each returns true to end the run.
 */
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

/// <summary>When the window's screenshot is taken and ends the run.</summary>
public class ScreenshotTriggerTests
{
    private sealed class Panel : Component;

    [Fact]
    public void Without_a_name_the_shot_is_the_last_frame_and_with_one_it_waits_for_half_a_second_of_showing()
    {
        var host = new HeadlessHost();
        IFrameObserver plain = new ScreenshotTrigger(host.World, "shot.png", null);
        IFrameObserver named = new ScreenshotTrigger(host.World, "shot.png", nameof(Panel));

        Assert.False(plain.BeforeFrame(1, last: false));
        Assert.True(plain.BeforeFrame(60, last: true));

        Assert.False(named.BeforeFrame(1, last: false));
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        // ToList runs the calls once each, in order, for frames 2 to 31. The panel shows
        // throughout, so 29 calls return false and the 30th, half a second at 60 frames a second,
        // returns true.
        var ends = Enumerable.Range(2, 30).Select(frame => named.BeforeFrame(frame, last: false)).ToList();
        Assert.Equal(29, ends.Count(e => !e));
        Assert.True(ends[^1]);

        // Hidden again, the count starts over; the frame limit still ends the run.
        panel.SceneObject.SetActive(false);
        Assert.False(named.BeforeFrame(40, last: false));
        Assert.True(named.BeforeFrame(41, last: true));
    }
}
