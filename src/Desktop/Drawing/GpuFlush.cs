using System.Runtime.InteropServices;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Hands the drawing commands so far to the GPU without waiting for them. A software rasteriser only starts on a
/// frame's pixels when told to (normally at the buffer swap); handing the opaque pass over as soon as it is
/// submitted lets its threads rasterise it while the main thread goes on with the see-through pass and the
/// interface. Handing work over more often than once a frame costs more than it overlaps: every hand-over wakes
/// all the rasteriser's threads, which then compete with the main thread for the cores while it submits.
/// </summary>
internal static partial class GpuFlush
{
    private static bool s_unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();

    public static void Now()
    {
        if (s_unavailable)
        {
            return;
        }
        try
        {
            Flush();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a system OpenGL library under that name: the swap hands the work over as before.
            s_unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
