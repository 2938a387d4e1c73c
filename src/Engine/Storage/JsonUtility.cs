using System.Text.Json;

namespace Searchlight.Engine;

/// <summary>
/// Writes and reads plain records as JSON: public fields and properties by name, nested records as objects,
/// lists as arrays. Reading text that does not fit gives false, never an exception.
/// </summary>
public static class JsonUtility
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
    };

    private static readonly JsonSerializerOptions s_prettyOptions = new(s_options) { WriteIndented = true };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);

    /// <summary>The JSON text of <paramref name="value"/>, indented for a reader when <paramref name="prettyPrint"/> is set.</summary>
    public static string ToJson<T>(T value, bool prettyPrint) => JsonSerializer.Serialize(value, prettyPrint ? s_prettyOptions : s_options);

    public static bool TryFromJson<T>(string json, out T? value)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, s_options);
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            value = default;
            return false;
        }
    }

    /// <summary>Reads <paramref name="json"/> into a new object of <paramref name="type"/>; false when the text does not fit.</summary>
    public static bool TryFromJson(string json, Type type, out object? value)
    {
        try
        {
            value = JsonSerializer.Deserialize(json, type, s_options);
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = null;
            return false;
        }
    }
}
