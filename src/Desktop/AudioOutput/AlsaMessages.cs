using System.Runtime.InteropServices;

namespace Searchlight.Desktop.AudioOutput;

/// <summary>
/// The ALSA sound library prints every failed probe of a missing sound card to standard error, some forty lines
/// before the game's own "running silently". A handler that drops them is installed before the device is opened; the
/// library is shared by the whole process, so the sound backend's later use of it is quiet too.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Drop);
        }
        // The library stays loaded: it must keep the handler for the backend's own use.
    }

    /// <summary>ALSA's handler takes printf-style arguments after these; they are left unread.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
