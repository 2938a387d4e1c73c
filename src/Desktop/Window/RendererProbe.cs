using System.Runtime.InteropServices;

namespace Searchlight.Desktop.Window;

/// <summary>
/// Asks the current OpenGL context which renderer draws it, and tells a software rasteriser from a GPU by that
/// name. Software rasterisers pay for every multisample in full, on the CPU, so the window leaves MSAA off there.
/// </summary>
internal static partial class RendererProbe
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>Names that software rasterisers put in their renderer string (compared ignoring case).</summary>
    public static readonly IReadOnlyList<string> SoftwareNames = ["llvmpipe", "softpipe", "swiftshader", "swrast", "software rasterizer"];

    /// <summary>Whether a renderer string names a software rasteriser; an unknown (null or empty) name is not one.</summary>
    public static bool IsSoftware(string? renderer) =>
        !string.IsNullOrWhiteSpace(renderer)
        && SoftwareNames.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The renderer string of the context current on this thread, or null when it cannot be read.</summary>
    public static string? CurrentRenderer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        try
        {
            var text = GetString(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);
}
