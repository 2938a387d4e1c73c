using System.Text.Json.Serialization;
using HVCore.SaveData;
using HVCore.UnitTest;
using HVGameplay;
using HVServer;

namespace HVCore;

/// <summary>
/// The shape of every record the game writes or reads through <see cref="Searchlight.Engine.JsonUtility"/>, made
/// at compile time. The natively compiled build cannot make it by reflection at run time, so a record missing here
/// fails there; the values an analytics event may carry are listed among them. The program registers it at start.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, MaxDepth = 64)]
[JsonSerializable(typeof(GhostManager.GhostData))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<string>))]
[JsonSerializable(typeof(SaveDataManager.ListSaveHolder<TournamentCompetitorBase>))]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(ServerData))]
[JsonSerializable(typeof(HVGameSettings.GameSettings.GameSettings))]
[JsonSerializable(typeof(ProjectStarterData))]
[JsonSerializable(typeof(NodeList))]
public sealed partial class GameJsonContext : JsonSerializerContext;
