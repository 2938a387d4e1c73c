/*
 * Reads the screen back into a native image, encodes it to PNG in memory and writes the bytes with
 * .NET file calls, so a failed encoding or a listed file error becomes a log line and a false
 * result.
 */
using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.Drawing;

/// <summary>Writes what has been drawn so far in this frame as a PNG; call before the frame's buffers swap.</summary>
internal static unsafe class Screenshot
{
    public static bool Write(string path, EngineLog log)
    {
        // Raylib queues its draws; without this flush, those still waiting would be missing from
        // the pixels read next.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            if (png == null || size <= 0)
            {
                log.Error($"Screenshot: the {image.Width} × {image.Height} picture could not be encoded as PNG.");
                return false;
            }
            // From here the native PNG buffer exists and must be freed on success and failure
            // alike; path errors also land in the catch below.
            try
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size));
                log.Info($"Screenshot: wrote {image.Width} × {image.Height} to {full}.");
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Other exception types pass to the caller, after both finally blocks have
                // released the native memory.
                log.Error($"Screenshot: could not write '{path}': {ex.Message}");
                return false;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
