using System.Numerics;
using Searchlight.Engine;

namespace Searchlight.Desktop.Window;

/// <summary>What the window saw of the primary pointer in one frame.</summary>
/// <param name="Position">Pointer position in pixels from the bottom left of the window.</param>
/// <param name="Pressed">The window library reported a press of the left button this frame.</param>
/// <param name="Released">The window library reported a release this frame.</param>
/// <param name="Held">The window library sees the button down now.</param>
/// <param name="RawPresses">Raw left-button presses read from the display server since the last frame.</param>
/// <param name="RawReleases">Raw left-button releases read since the last frame.</param>
/// <param name="Focused">Our window has the keyboard focus.</param>
/// <param name="Inside">The pointer is inside our window.</param>
public readonly record struct PointerSample(
    Vector2 Position,
    bool Pressed,
    bool Released,
    bool Held,
    int RawPresses = 0,
    int RawReleases = 0,
    bool Focused = true,
    bool Inside = true);

/// <summary>
/// Turns per-frame pointer samples into engine pointer events. The window library samples the button once per
/// frame, so a press and release that arrive within one poll (a touchpad tap) leave no trace there; raw button
/// events from the display server still show them. Raw events are matched against what the library reported
/// (either side may be a frame ahead); a raw press and release that the library never reported, seen while our
/// window is focused and the pointer is inside it, become a Down then an Up at the pointer one frame later. Unmatched raw
/// events older than <see cref="MatchWindowFrames"/> frames are dropped.
/// </summary>
internal sealed class PointerBridge
{
    /// <summary>Frames an unmatched raw press or release waits for its counterpart before it is forgotten.</summary>
    public const int MatchWindowFrames = 2;

    private Vector2? m_lastPosition;
    private int m_unmatchedPresses;
    private int m_unmatchedReleases;
    private int m_unmatchedAge;

    /// <summary>Taps the window library lost and this bridge restored.</summary>
    public int RecoveredTaps { get; private set; }

    /// <summary>Appends this frame's events to <paramref name="events"/>, in the order the engine should see them.</summary>
    public void Update(in PointerSample sample, List<PointerEvent> events)
    {
        var at = sample.Position;
        if (m_lastPosition != at)
        {
            m_lastPosition = at;
            events.Add(new PointerEvent(PointerEventKind.Move, at));
        }
        if (sample.Pressed && sample.Released && sample.Held)
        {
            // Released the old hold and pressed again within the frame.
            events.Add(new PointerEvent(PointerEventKind.Up, at));
            events.Add(new PointerEvent(PointerEventKind.Down, at));
        }
        else
        {
            if (sample.Pressed)
            {
                events.Add(new PointerEvent(PointerEventKind.Down, at));
            }
            if (sample.Released)
            {
                events.Add(new PointerEvent(PointerEventKind.Up, at));
            }
        }

        if (sample.Focused && sample.Inside)
        {
            m_unmatchedPresses += sample.RawPresses;
            m_unmatchedReleases += sample.RawReleases;
        }
        if (sample.Pressed)
        {
            m_unmatchedPresses--;
        }
        if (sample.Released)
        {
            m_unmatchedReleases--;
        }
        // Raw events reach us a frame before the library's own poll sees the pointer motion that came with them
        // (a move and a click sent together), so a restored tap waits one frame and lands where the pointer is then.
        bool libraryQuiet = !sample.Pressed && !sample.Released && !sample.Held;
        if (libraryQuiet && m_unmatchedPresses > 0 && m_unmatchedReleases > 0 && m_unmatchedAge >= 1)
        {
            events.Add(new PointerEvent(PointerEventKind.Down, at));
            events.Add(new PointerEvent(PointerEventKind.Up, at));
            m_unmatchedPresses--;
            m_unmatchedReleases--;
            RecoveredTaps++;
        }
        if (m_unmatchedPresses == 0 && m_unmatchedReleases == 0)
        {
            m_unmatchedAge = 0;
        }
        else if (++m_unmatchedAge > MatchWindowFrames)
        {
            m_unmatchedPresses = 0;
            m_unmatchedReleases = 0;
            m_unmatchedAge = 0;
        }
    }
}
