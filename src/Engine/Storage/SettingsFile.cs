using System.Text;
using System.Text.Json;

namespace Searchlight.Engine;

internal enum SettingKind
{
    String,
    Int,
    Float,
}

internal readonly record struct Setting(SettingKind Kind, string? Text, int Int, float Float);

/// <summary>How reading one settings file went.</summary>
internal enum SettingsFileStatus
{
    Missing,
    Loaded,

    /// <summary>A file that could not be read as settings: bad bytes, not JSON, not an object, or too large.</summary>
    Unreadable,

    /// <summary>A directory, FIFO, device or socket where the file should be; never opened.</summary>
    NotAFile,
}

/// <summary>The values of one settings file, or why there are none.</summary>
internal sealed class SettingsFileContent
{
    public SettingsFileStatus Status { get; init; }
    public string Problem { get; init; } = string.Empty;
    public Dictionary<string, Setting> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys whose value is neither a string nor a number, with what they hold ("true", "an array").</summary>
    public Dictionary<string, string> OtherKinds { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Reads a settings file: a JSON object of strings and numbers, in UTF-8 (a byte-order mark is allowed) or UTF-16
/// with its mark. Only regular files up to <see cref="SettingsStore.MaxFileBytes"/> are opened.
/// </summary>
internal static class SettingsFile
{
    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static SettingsFileContent Read(string path)
    {
        var info = FileInfoOfPath.Of(path);
        switch (info.Kind)
        {
            case FileKind.Missing:
                return new SettingsFileContent { Status = SettingsFileStatus.Missing };
            case FileKind.Directory:
            case FileKind.Special:
                return new SettingsFileContent { Status = SettingsFileStatus.NotAFile, Problem = $"it is {info.Description}, not a file" };
        }
        if (info.Size > SettingsStore.MaxFileBytes)
        {
            return Unreadable($"it is {info.Size / (1024.0 * 1024.0):0.0} MiB, more than the {SettingsStore.MaxFileBytes / (1024 * 1024)} MiB a settings file may be");
        }
        byte[] bytes;
        try
        {
            bytes = ReadAtMost(path, SettingsStore.MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Unreadable(ex.Message);
        }
        if (bytes.Length > SettingsStore.MaxFileBytes)
        {
            return Unreadable($"it grew past the {SettingsStore.MaxFileBytes / (1024 * 1024)} MiB a settings file may be while it was read");
        }
        return Parse(bytes);
    }

    internal static SettingsFileContent Parse(byte[] bytes)
    {
        string text;
        try
        {
            text = Decode(bytes);
        }
        catch (DecoderFallbackException)
        {
            return Unreadable("it is not UTF-8 text");
        }
        var content = new SettingsFileContent { Status = SettingsFileStatus.Loaded };
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Unreadable("the file does not hold a JSON object");
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        content.Values[p.Name] = new Setting(SettingKind.String, p.Value.GetString(), 0, 0f);
                        break;
                    case JsonValueKind.Number when TryReadNumber(p.Value, out var number):
                        content.Values[p.Name] = number;
                        break;
                    case JsonValueKind.Number:
                        content.OtherKinds[p.Name] = "a number out of range";
                        break;
                    default:
                        content.OtherKinds[p.Name] = Describe(p.Value.ValueKind);
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            return Unreadable(ex.Message);
        }
        catch (InvalidOperationException)
        {
            // A \u escape that is half of a surrogate pair names no character.
            return Unreadable("it holds a \\u escape that is not a character");
        }
        return content;
    }

    /// <summary>The text of the file: UTF-16 when it starts with that mark (or with "{" and a zero byte), else strict UTF-8 without its mark.</summary>
    private static string Decode(byte[] bytes)
    {
        if (bytes.Length >= 2 && bytes[0] == 0xFF && bytes[1] == 0xFE)
        {
            return new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2);
        }
        if (bytes.Length >= 2 && bytes[0] == 0xFE && bytes[1] == 0xFF)
        {
            return new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes, 2, bytes.Length - 2);
        }
        if (bytes.Length >= 2 && bytes[0] == (byte)'{' && bytes[1] == 0)
        {
            return new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        if (bytes.Length >= 2 && bytes[0] == 0 && bytes[1] == (byte)'{')
        {
            return new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return s_strictUtf8.GetString(bytes, skip, bytes.Length - skip);
    }

    private static byte[] ReadAtMost(string path, long limit)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var ms = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            ms.Write(buffer, 0, read);
            if (ms.Length > limit)
            {
                break;
            }
        }
        return ms.ToArray();
    }

    private static SettingsFileContent Unreadable(string problem) => new() { Status = SettingsFileStatus.Unreadable, Problem = problem };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        _ => "an object",
    };

    private static bool TryReadNumber(JsonElement e, out Setting setting)
    {
        var raw = e.GetRawText();
        bool looksInt = raw.IndexOfAny(['.', 'e', 'E']) < 0;
        if (looksInt && e.TryGetInt32(out var i))
        {
            setting = new Setting(SettingKind.Int, null, i, 0f);
            return true;
        }
        bool finite = e.TryGetDouble(out var d) && float.IsFinite((float)d);
        setting = new Setting(SettingKind.Float, null, 0, finite ? (float)d : 0f);
        return finite;
    }
}
