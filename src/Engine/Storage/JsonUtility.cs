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

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);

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
}
