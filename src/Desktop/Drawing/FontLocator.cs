/*
 * Resolves each kind of font to a file path, or null when none is found, without opening the font.
 * A fixed list is tried first, and only if none of its files exist does FcMatch start a process.
 * Results are not kept, so each call repeats the search.
 */
using System.Diagnostics;

namespace Searchlight.Desktop.Drawing;

/// <summary>Finds TrueType fonts on the system: a Latin one (and its bold) for most text and a fallback that covers CJK.</summary>
internal static class FontLocator
{
    /// <summary>
    /// Order matters: the first path that exists wins.
    /// </summary>
    private static readonly string[] s_latin =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:/Windows/Fonts/segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] s_latinBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:/Windows/Fonts/segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private static readonly string[] s_cjk =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
    ];

    public static string? Latin() => s_latin.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif");

    public static string? LatinBold() => s_latinBold.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif:bold");

    public static string? Cjk() => s_cjk.FirstOrDefault(File.Exists) ?? FcMatch("sans-serif:lang=zh-cn");

    /// <summary>Asks fontconfig, where there is one, for the file of a pattern; only TrueType files are taken.</summary>
    private static string? FcMatch(string pattern)
    {
        try
        {
            // The arguments go as a list without a shell, so the pattern needs no quoting; the
            // format makes fc-match print just the path.
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }
            // Output is read before waiting, because a child blocked on a full pipe would not
            // exit.
            string file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(2000);
            // Fontconfig answers with its nearest match even when nothing fits well, so the result
            // can be an .otf or .ttc file, which counts as not found.
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed, so that case
            // ends as an ordinary null.
            return null;
        }
    }
}
