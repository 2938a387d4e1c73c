/*
 * Watches the left mouse button by reading raw events from a private X connection that the window
 * library does not share. TryOpen does all the setup (connect, check the extension, select two
 * event types on the root window) and hands out an instance only when it succeeds, so a caller
 * must accept null. The instance then holds the connection, the extension's opcode and one
 * unmanaged event buffer. Drain empties the queue into that buffer one event at a time and returns
 * the counts, and Dispose ends the use of both resources.
 */
using System.Runtime.InteropServices;
using Searchlight.Engine;

namespace Searchlight.Desktop.Window;

/// <summary>
/// Counts raw left-button presses and releases from the X server over a second connection, through the X Input
/// extension (version 2.2 raw events on the root window, from the master pointer). Raw events arrive one by one
/// even when a press and release land within one poll of the window library. Read on the main thread, once per
/// frame; nothing is blocked on. Where there is no X server or no XInput2, <see cref="TryOpen"/> logs one info
/// line and returns null.
/// </summary>
internal sealed unsafe class RawButtonReader : IDisposable
{
    /// <summary>
    /// The event and offset numbers below mirror Xlib's C declarations as laid out with 8-byte
    /// longs and pointers. The Cookie offsets count from the start of the event buffer,
    /// RawEventDetailOffset from the separate block that the cookie's data pointer leads to.
    /// </summary>
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawEventDetailOffset = 56;
    private const int XEventSize = 192;

    private readonly IntPtr m_display;
    /// <summary>
    /// The server assigns this number to the extension at run time, so it is queried rather than a
    /// constant; Drain uses it to tell XInput's generic events from other extensions'.
    /// </summary>
    private readonly int m_opcode;
    /// <summary>
    /// One buffer serves every Drain call, each event overwriting the one before, so nothing may
    /// keep a pointer into it.
    /// </summary>
    private readonly IntPtr m_event;

    private RawButtonReader(IntPtr display, int opcode)
    {
        m_display = display;
        m_opcode = opcode;
        m_event = Marshal.AllocHGlobal(XEventSize + 64);
    }

    public static RawButtonReader? TryOpen(EngineLog log)
    {
        // This path returns null without logging.
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = X11.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                log.Info("Input: no X display for raw button events; quick taps may be missed.");
                return null;
            }
            int opcode, firstEvent, firstError;
            // In and out: the version asked for goes in, and the version the server answers with
            // comes back and is logged below.
            int major = 2, minor = 2;
            if (X11.XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0 ||
                XInput.XIQueryVersion(display, &major, &minor) != 0)
            {
                X11.XCloseDisplay(display);
                log.Info("Input: the X server has no XInput2; quick taps may be missed.");
                return null;
            }
            byte* mask = stackalloc byte[4];
            // One bit per event type: type 15 sets bit 7 of byte 1, type 16 sets bit 0 of byte 2.
            // Four bytes cover types 0 to 31.
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XInput.XISelectEvents(display, X11.XDefaultRootWindow(display), &eventMask, 1);
            // Xlib only buffers the selection request; flushing sends it now, so presses count
            // from here on rather than from the first Drain.
            X11.XFlush(display);
            log.Info($"Input: reading raw button events through XInput {major}.{minor}.");
            return new RawButtonReader(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // The imports bind at their first call, so a missing library or function shows up here
            // as an exception.
            log.Info($"Input: no X11/XInput2 libraries ({ex.GetType().Name}); quick taps may be missed.");
            return null;
        }
    }

    /// <summary>Left-button presses and releases that arrived since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        byte* ev = (byte*)m_event;
        // XNextEvent blocks on an empty queue, so it is called only after XPending has reported an
        // event.
        while (X11.XPending(m_display) > 0)
        {
            X11.XNextEvent(m_display, m_event);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtensionOffset) != m_opcode)
            {
                continue;
            }
            int type = *(int*)(ev + CookieEvtypeOffset);
            // XGetEventData comes last so that data is fetched only for the two wanted types; when
            // it returns 0 there is nothing to free.
            if ((type != XIRawButtonPress && type != XIRawButtonRelease) || X11.XGetEventData(m_display, m_event) == 0)
            {
                continue;
            }
            var data = *(byte**)(ev + CookieDataOffset);
            if (data != null && *(int*)(data + RawEventDetailOffset) == LeftButton)
            {
                if (type == XIRawButtonPress)
                {
                    presses++;
                }
                else
                {
                    releases++;
                }
            }
            // Pairs with the successful XGetEventData above, and so must run for other buttons
            // too, not just the left one.
            X11.XFreeEventData(m_display, m_event);
        }
        // Press, release, press since the last call gives (2, 1); the order of the events is not
        // kept.
        return (presses, releases);
    }

    public void Dispose()
    {
        // Drain uses both the connection and the buffer, so it must not be called after this.
        X11.XCloseDisplay(m_display);
        Marshal.FreeHGlobal(m_event);
    }

    /// <summary>
    /// Passed to native code by pointer, so field order and sizes must match the C struct. Mask
    /// points at TryOpen's stack and is valid only during that call.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private static class X11
    {
        private const string Lib = "libX11.so.6";

        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(IntPtr display);
        [DllImport(Lib, CharSet = CharSet.Ansi, BestFitMapping = false)]
        public static extern int XQueryExtension(IntPtr display, string name, int* opcode, int* firstEvent, int* firstError);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, IntPtr ev);
        [DllImport(Lib)] public static extern int XGetEventData(IntPtr display, IntPtr cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    }

    private static class XInput
    {
        private const string Lib = "libXi.so.6";

        [DllImport(Lib)] public static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
        [DllImport(Lib)] public static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    }
}
