/*
 * Feeds hand-made pointer samples to a PointerBridge and checks the events it pushes. A sample
 * holds what the window library reported in one poll together with counts of raw button events,
 * and the bridge has to restore taps that the poll missed without doubling those it saw. The table
 * of cases goes through Run, which keeps one bridge over all frames of a case; the last fact
 * carries the events on into a headless host to see what the game reads.
 */
using System.Numerics;
using Searchlight.Desktop.Window;
using Searchlight.Engine;

namespace Searchlight.EndToEnd.Tests;

public class PointerBridgeTests
{
    private static readonly Vector2 At = new(100, 200);

    /// <summary>
    /// A poll in which the library saw no button at all; raw counts above zero then describe a
    /// click that it may have missed.
    /// </summary>
    private static PointerSample Quiet(int rawPresses = 0, int rawReleases = 0, bool focused = true, bool inside = true) =>
        new(At, Pressed: false, Released: false, Held: false, rawPresses, rawReleases, focused, inside);

    /// <summary>
    /// The library reports the press, normally with one raw press beside it. Passing 0 makes the
    /// raw event arrive in another frame.
    /// </summary>
    private static PointerSample Press(int rawPresses = 1) => new(At, Pressed: true, Released: false, Held: true, RawPresses: rawPresses);
    private static PointerSample Hold() => new(At, Pressed: false, Released: false, Held: true);
    private static PointerSample Release(int rawReleases = 1) => new(At, Pressed: false, Released: true, Held: false, RawReleases: rawReleases);

    /// <summary>Runs samples through a bridge; one string per frame of the kinds pushed, Move left out.</summary>
    private static string[] Run(params PointerSample[] frames)
    {
        // One bridge for the whole sequence, because it remembers raw events from one frame to the
        // next; a new bridge per frame would never restore a tap.
        var bridge = new PointerBridge();
        var result = new List<string>();
        foreach (var f in frames)
        {
            // Update adds to the list it is given, so a fresh list keeps each frame's events
            // apart.
            var events = new List<PointerEvent>();
            bridge.Update(f, events);
            result.Add(string.Join(",", events.Where(e => e.Kind != PointerEventKind.Move).Select(e => e.Kind)));
        }
        return result.ToArray();
    }

    /// <summary>
    /// Entry n of the expected strings is what frame n pushed, with "" for nothing. For two lost
    /// taps, the frame with raw counts 2 and 2 pushes nothing, the next two push "Down,Up" each and
    /// the fourth is empty again. The wait of a frame is what lets a library that lags behind the
    /// raw events claim the click first.
    /// </summary>
    public static TheoryData<string, PointerSample[], string[]> Cases => new()
    {
        { "a click the library saw is passed on once", [Press(), Hold(), Release()], ["Down", "", "Up"] },
        { "a tap lost within one poll is restored a frame later", [Quiet(), Quiet(rawPresses: 1, rawReleases: 1), Quiet()], ["", "", "Down,Up"] },
        { "two lost taps in one frame: one per frame", [Quiet(2, 2), Quiet(), Quiet(), Quiet()], ["", "Down,Up", "Down,Up", ""] },
        { "raw press and release split over two frames", [Quiet(rawPresses: 1), Quiet(rawReleases: 1), Quiet()], ["", "Down,Up", ""] },
        { "library a frame ahead of the raw events", [Press(rawPresses: 0), Release(rawReleases: 0), Quiet(1, 1), Quiet()], ["Down", "Up", "", ""] },
        { "raw events a frame ahead of the library", [Quiet(1, 0), Press(rawPresses: 0), Release(rawReleases: 1), Quiet()], ["", "Down", "Up", ""] },
        { "unfocused window: raw tap ignored", [Quiet(1, 1, focused: false), Quiet()], ["", ""] },
        { "pointer outside: raw tap ignored", [Quiet(1, 1, inside: false), Quiet()], ["", ""] },
        { "a lone raw press is forgotten before a later release", [Quiet(rawPresses: 1), Quiet(), Quiet(), Quiet(), Quiet(rawReleases: 1), Quiet()], ["", "", "", "", "", ""] },
        { "raw events while the library holds the button are not taps", [Press(), new PointerSample(At, false, false, true, 1, 1), Release()], ["Down", "", "Up"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TurnsSamplesIntoEvents(string because, PointerSample[] frames, string[] expected)
    {
        // The message runs the case a second time, which gives the same answer because Run builds
        // a new bridge on each call.
        Assert.True(expected.SequenceEqual(Run(frames)), $"{because}: got [{string.Join(" | ", Run(frames))}]");
    }

    /// <summary>
    /// The first sample pushes a Move to (100, 200), the second, at the same place, nothing, and
    /// the third a Move to (5, 6) followed by its Down. A Down before its Move would press at the
    /// old place.
    /// </summary>
    [Fact]
    public void MovesArePushedOnlyWhenThePointerMovesAndComeBeforeTheButton()
    {
        var bridge = new PointerBridge();
        var events = new List<PointerEvent>();
        bridge.Update(Quiet(), events);
        bridge.Update(Quiet(), events);
        bridge.Update(new PointerSample(new Vector2(5, 6), Pressed: true, Released: false, Held: true), events);

        Assert.Equal(
            [new(PointerEventKind.Move, At), new(PointerEventKind.Move, new Vector2(5, 6)), new(PointerEventKind.Down, new Vector2(5, 6))],
            events);
    }

    [Fact]
    public void ARestoredTapLandsWhereThePointerMovedWithItAndReachesTheGameAsAPressThenARelease()
    {
        // xdotool's "mousemove X Y click 1": the raw click arrives a frame before the library sees the motion.
        var host = new HeadlessHost(540, 960);
        var bridge = new PointerBridge();
        var events = new List<PointerEvent>();
        var button = new Vector2(270, 180);
        // The raw click comes while the pointer still reads (100, 200); the next sample has it at
        // (270, 180), and the restored tap must carry that second position.
        bridge.Update(Quiet(rawPresses: 1, rawReleases: 1), events);
        bridge.Update(new PointerSample(button, Pressed: false, Released: false, Held: false), events);
        // Down and Up are pushed together before any step, so the two steps below show that the
        // input hands them to the game in separate frames.
        events.ForEach(host.World.Input.Push);

        host.Step();
        var first = (host.World.Input.Down, host.World.Input.Up, host.World.Input.Position);
        host.Step();
        var second = (host.World.Input.Down, host.World.Input.Up);

        Assert.Equal((true, false, button), first);
        Assert.Equal((false, true), second);
        Assert.Equal(1, bridge.RecoveredTaps);
        // Only moves may carry the old position; a button event there would press whatever lies
        // under (100, 200).
        Assert.DoesNotContain(events, e => e.Kind != PointerEventKind.Move && e.Position != button);
    }
}
