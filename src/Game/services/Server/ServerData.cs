using Searchlight.Engine;

namespace HVServer;

/// <summary>
/// Base of every data object the game's server hands over. <see cref="CreateFromJSON"/> makes a new object of the
/// receiver's own class from the text's public fields by name; fields the text leaves out keep their defaults,
/// and a text that does not fit the class (not JSON, wrong types, nested too deep) gives none.
/// </summary>
public class ServerData
{
    public virtual ServerData? CreateFromJSON(string jsonString) =>
        JsonUtility.TryFromJson(jsonString ?? string.Empty, GetType(), out var value) ? value as ServerData : null;
}

/// <summary>One project configuration a developer tool sets a build up from.</summary>
public sealed class ProjectConfigSettings
{
    public string configName = string.Empty;
    public string companyName = string.Empty;
    public string bundleIDAndroid = string.Empty;
    public string bundleIDIOS = string.Empty;
    public string projectDefinitions = string.Empty;
    public bool generateNewKeyStore;
}

/// <summary>Which developer tools are switched on, and with which options.</summary>
public sealed class DeveloperToolSettings
{
    public bool enabled;
    public string[] tools = [];
}

/// <summary>What a developer tool needs to start a project: its configurations and the desktop and editor tool settings.</summary>
public sealed class ProjectStarterData : ServerData
{
    public ProjectConfigSettings[] projectConfigSettings = [];
    public DeveloperToolSettings desktopToolSettings = new();
    public DeveloperToolSettings editorToolSettings = new();

    public override ServerData? CreateFromJSON(string jsonString) =>
        JsonUtility.TryFromJson<ProjectStarterData>(jsonString ?? string.Empty, out var value) ? value : null;
}
