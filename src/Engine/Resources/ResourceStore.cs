namespace Searchlight.Engine;

/// <summary>
/// Object templates and data assets registered under paths such as "Prefabs/Screens/StartScreen".
/// A path that holds nothing, or something of another type, loads as null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> m_assets = new(StringComparer.Ordinal);

    public void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        m_assets[Normalise(path)] = asset;
    }

    public ObjectTemplate RegisterTemplate(string path, Func<SceneObject> build)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        var template = new ObjectTemplate(name, build);
        Register(path, template);
        return template;
    }

    public T? Load<T>(string path) where T : class =>
        m_assets.TryGetValue(Normalise(path), out var asset) ? asset as T : null;

    public bool Contains(string path) => m_assets.ContainsKey(Normalise(path));

    public IEnumerable<string> Paths => m_assets.Keys;

    private static string Normalise(string path) => path.Replace('\\', '/').Trim('/');
}
