using System.Numerics;
using System.Text;
using HVCore.SaveData;
using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Desktop.Startup;

/// <summary>
/// Runs the JSON serializer once over each kind of record the game reads or writes at boot and in the first
/// stage, on a background thread while the boot scene builds. The serializer builds converters and type
/// metadata on first use, and its generic code over the game's value types is compiled then too: the first
/// analytics event, the first saved list and the first rival's recording otherwise paid 40–90 ms each on the
/// main thread. A recording is written with the serializer, as a finished run's is, and read back with the
/// recordings' own reader, which compiles that too. What it writes is thrown away.
/// </summary>
internal static class SerializerWarmer
{
    public static Task Start() => Task.Run(static () =>
    {
        _ = JsonUtility.ToJson(new Dictionary<string, object> { ["count"] = 1, ["name"] = "", ["share"] = 0.5f, ["on"] = true });
        string list = JsonUtility.ToJson(new SaveDataManager.ListSaveHolder<string> { savedList = [""] });
        _ = JsonUtility.TryFromJson<SaveDataManager.ListSaveHolder<string>>(list, out _);
        string rivals = JsonUtility.ToJson(new SaveDataManager.ListSaveHolder<TournamentCompetitorBase> { savedList = [new("", -1)] });
        _ = JsonUtility.TryFromJson<SaveDataManager.ListSaveHolder<TournamentCompetitorBase>>(rivals, out _);
        _ = GhostManager.Parse(Encoding.UTF8.GetBytes(JsonUtility.ToJson(SampleRecording())), out _);
    });

    private static GhostManager.GhostData SampleRecording()
    {
        var frame = new GhostManager.Frame(Vector3.One, Quaternion.Identity, 1)
        {
            metadata = [new GhostManager.Metadata(1, Vector3.One), new GhostManager.Metadata(2, 3)],
        };
        return new GhostManager.GhostData { m_fileName = "warm", m_recordingTime = 0.1f, m_frameRate = 30f, m_frames = [frame, frame, frame] };
    }
}
