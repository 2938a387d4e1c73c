using System.Runtime.InteropServices;

namespace Searchlight.Desktop.Drawing;

/// <summary>
/// Hands the drawing commands so far to the GPU without waiting for them. A software rasteriser only starts on a
/// frame's pixels when told to (normally at the buffer swap); handing work over every few dozen draws lets its
/// threads rasterise while the main thread goes on submitting, instead of all of it waiting for the swap.
/// </summary>
internal static partial class GpuFlush
{
    /// <summary>Draw calls between two hand-overs: often enough to overlap, rare enough to cost nothing.</summary>
    public const int DrawsPerFlush = 48;

    private static bool s_unavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD();
    private static int s_draws;

    /// <summary>Counts one draw call and hands the work over when <see cref="DrawsPerFlush"/> have gone by.</summary>
    public static void CountDraw()
    {
        if (++s_draws >= DrawsPerFlush)
        {
            Now();
        }
    }

    public static void Now()
    {
        s_draws = 0;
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
