using HVCore.SaveData;
using Searchlight.Engine;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Runs the JSON serializer once on a background thread while the window opens: it builds its converters and the
/// metadata of each type on first use, which the first analytics event and the first saved list otherwise paid for
/// on the main thread in the first frame. What it writes is thrown away.
/// </summary>
internal static class SerializerWarmer
{
    public static Task Start() => Task.Run(static () =>
    {
        _ = JsonUtility.ToJson(new Dictionary<string, object> { ["count"] = 1, ["name"] = "", ["share"] = 0.5f, ["on"] = true });
        string list = JsonUtility.ToJson(new SaveDataManager.ListSaveHolder<string> { savedList = [""] });
        _ = JsonUtility.TryFromJson<SaveDataManager.ListSaveHolder<string>>(list, out _);
    });
}
