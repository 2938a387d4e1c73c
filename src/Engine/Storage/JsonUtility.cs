using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Searchlight.Engine;

/// <summary>
/// Writes and reads plain records as JSON: public fields and properties by name, nested records as objects,
/// lists as arrays. Reading text that does not fit gives false, never an exception.
/// <para>A record's shape comes first from the resolvers given to <see cref="Register"/>, which the game makes at
/// compile time, then from reflection where the runtime allows it. A natively compiled build has no reflection
/// over generic code made at run time, so there every record it writes or reads must come from a registered
/// resolver; both give the same text.</para>
/// </summary>
public static class JsonUtility
{
    private static volatile IJsonTypeInfoResolver[] s_registered = [];

    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        MaxDepth = 64,
        TypeInfoResolver = new RegisteredFirst(),
    };

    private static readonly JsonSerializerOptions s_prettyOptions = new(s_options) { WriteIndented = true };

    /// <summary>
    /// Adds a resolver of record shapes, asked before those added earlier and before reflection. A type whose
    /// shape was already looked up keeps it, so register at start-up, before the first record is written or read.
    /// </summary>
    public static void Register(IJsonTypeInfoResolver resolver)
    {
        lock (s_options)
        {
            s_registered = [resolver, .. s_registered];
        }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, TypeInfo<T>(s_options));

    /// <summary>The JSON text of <paramref name="value"/>, indented for a reader when <paramref name="prettyPrint"/> is set.</summary>
    public static string ToJson<T>(T value, bool prettyPrint) => JsonSerializer.Serialize(value, TypeInfo<T>(prettyPrint ? s_prettyOptions : s_options));

    public static bool TryFromJson<T>(string json, out T? value)
    {
        var shape = TypeInfo<T>(s_options);
        try
        {
            value = JsonSerializer.Deserialize(json, shape);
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
        var shape = Shape(s_options, type);
        try
        {
            value = JsonSerializer.Deserialize(json, shape);
            return value != null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = null;
            return false;
        }
    }

    private static JsonTypeInfo<T> TypeInfo<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)Shape(options, typeof(T));

    /// <summary>
    /// A type without a shape is the program's fault, not the text's: it fails loudly, so that a read never passes
    /// it off as a text that does not fit (a saved list read as empty, then saved over).
    /// </summary>
    private static JsonTypeInfo Shape(JsonSerializerOptions options, Type type) =>
        options.TryGetTypeInfo(type, out var info)
            ? info
            : throw new InvalidOperationException($"JSON: no record shape for '{type.FullName}'; a natively compiled build knows only the registered ones, so list it among them.");

    /// <summary>The registered resolvers in turn, then reflection where the runtime has it.</summary>
    private sealed class RegisteredFirst : IJsonTypeInfoResolver
    {
        private readonly IJsonTypeInfoResolver? m_reflection =
            JsonSerializer.IsReflectionEnabledByDefault ? new DefaultJsonTypeInfoResolver() : null;

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            foreach (var resolver in s_registered)
            {
                if (resolver.GetTypeInfo(type, options) is { } info)
                {
                    return info;
                }
            }
            return m_reflection?.GetTypeInfo(type, options);
        }
    }
}
