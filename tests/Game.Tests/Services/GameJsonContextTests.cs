/*
 * Serialises the same records with two option sets, one resolving types by reflection and one
 * through GameJsonContext, and demands equal text, equal reads and the same exception type on bad
 * input. Records supplies the samples, and the packaged recordings add real data. Results are
 * compared as JSON text, which spares the record types any equality of their own. The last test
 * turns to JsonUtility and checks the order in which it consults a registered resolver and its
 * fallback.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using HVCore;
using HVCore.SaveData;
using HVCore.UnitTest;
using HVGameplay;
using HVServer;
using Searchlight.Engine;
using Searchlight.Game.Tests.Competition;
using GameSettings = HVGameSettings.GameSettings.GameSettings;

namespace Searchlight.Game.Tests.Services;

/// <summary>
/// The record shapes made at compile time against reflection's: the same text written, the same records read, the
/// same refusals. The natively compiled build has only the former, every other build the latter.
/// </summary>
public class GameJsonContextTests
{
    /// <summary>
    /// The two option sets must stay alike except for the resolver; any other difference would show
    /// up as a mismatch that has nothing to do with the record shapes.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new() { IncludeFields = true, MaxDepth = 64 };
    private static readonly JsonSerializerOptions Compiled = new() { IncludeFields = true, MaxDepth = 64, TypeInfoResolver = GameJsonContext.Default };

    public static TheoryData<string, object> Records()
    {
        // The metadata holds a vector, an int and a float, so one list covers values of three
        // different types. The recording below adds a second frame with default values and no
        // metadata set.
        var frame = new GhostManager.Frame(new(1.5f, -2f, 3.25f), new(0.1f, 0.2f, 0.3f, 0.9f), 5)
        {
            metadata = [new GhostManager.Metadata(1, new System.Numerics.Vector3(4f, 5f, 6f)), new GhostManager.Metadata(2, 7), new GhostManager.Metadata(3, 0.5f)],
        };
        return new TheoryData<string, object>
        {
            { "recording", new GhostManager.GhostData { m_fileName = "Track_l1_g2", m_recordingTime = 12.5f, m_frameRate = 30f, m_frames = [frame, new GhostManager.Frame(default, default, 0)] } },
            { "list of strings", new SaveDataManager.ListSaveHolder<string> { savedList = ["a", "é\"\\", ""] } },
            { "list of rivals", new SaveDataManager.ListSaveHolder<TournamentCompetitorBase> { savedList = [new("Mila", 3), new("", -1)] } },
            { "analytics event", new Dictionary<string, object> { ["i"] = 7, ["l"] = 1L << 40, ["f"] = 0.1f, ["d"] = 0.1, ["b"] = true, ["s"] = "x y", ["event_name"] = "game_loaded" } },
            { "game settings", new GameSettings { tournamentSettings = new() { tournamentIsActive = true, tournamentResetIndex = 2, tournaments = [new() { tournamentClientID = "cup", playersEliminatedPerRound = 2, playerStartAmount = 8, numberOfRounds = 3 }] } } },
            { "project starter", new ProjectStarterData { projectConfigSettings = [new() { configName = "c", generateNewKeyStore = true }], desktopToolSettings = new() { enabled = true, tools = ["a", "b"] } } },
            { "unit test results", new NodeList { UnitTestInfo = [new() { GroupName = "g", TestName = "t", Priority = 1, Result = true }] } },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_written_and_read_back_as_reflection_does(string name, object record)
    {
        // The parameter is declared as object, so the runtime type is taken and passed on
        // explicitly; both option sets then look up the shape of the record itself.
        var type = record.GetType();
        string expected = JsonSerializer.Serialize(record, type, Reflection);
        Assert.Equal(expected, JsonSerializer.Serialize(record, type, Compiled));
        // Options become read-only once used for serialising, so the indented variants are copies.
        // The copy keeps the resolver.
        var pretty = new JsonSerializerOptions(Compiled) { WriteIndented = true };
        Assert.Equal(JsonSerializer.Serialize(record, type, new JsonSerializerOptions(Reflection) { WriteIndented = true }), JsonSerializer.Serialize(record, type, pretty));
        // Values declared as object are read back as JsonElement and not as the int, float or bool
        // that was written, so the analytics event is checked for writing only.
        if (type != typeof(Dictionary<string, object>))
        {
            // Read with the compiled shapes but written again with reflection: a member lost or
            // misread by the compiled side changes the text and fails the comparison.
            var read = JsonSerializer.Deserialize(expected, type, Compiled);
            Assert.True(read != null, name);
            Assert.Equal(expected, JsonSerializer.Serialize(read, type, Reflection));
        }
    }

    [Fact]
    public void Every_packaged_recording_reads_as_reflection_reads_it()
    {
        foreach (string text in PackagedRecordings.Texts())
        {
            var byReflection = JsonSerializer.Deserialize<GhostManager.GhostData>(text, Reflection);
            var compiled = JsonSerializer.Deserialize<GhostManager.GhostData>(text, Compiled);
            // Both objects are written by the same reflection options, so a difference in text can
            // only come from the reading.
            Assert.Equal(JsonSerializer.Serialize(byReflection, Reflection), JsonSerializer.Serialize(compiled, Reflection));
        }
    }

    /// <summary>
    /// In order: text for an int, a fraction for an int, a number for a string, a trailing comma,
    /// and 2147483648, which is one more than an int can hold. Assert.Throws wants JsonException
    /// exactly, so a different exception from either side fails.
    /// </summary>
    [Theory]
    [InlineData(typeof(GameSettings), "{\"tournamentSettings\":{\"tournamentResetIndex\":\"two\"}}")]
    [InlineData(typeof(GameSettings), "{\"tournamentSettings\":{\"tournaments\":[{\"numberOfRounds\":1.5}]}}")]
    [InlineData(typeof(SaveDataManager.ListSaveHolder<string>), "{\"savedList\":[1]}")]
    [InlineData(typeof(SaveDataManager.ListSaveHolder<string>), "{\"savedList\":[\"a\",]}")]
    [InlineData(typeof(GhostManager.GhostData), "{\"m_frames\":[{\"events\":2147483648}]}")]
    public void A_text_that_does_not_fit_is_refused_as_reflection_refuses_it(Type type, string text)
    {
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(text, type, Reflection));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize(text, type, Compiled));
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_refused_by_both()
    {
        // The outer object and 70 arrays make 71 levels, against the MaxDepth of 64 in both option
        // sets.
        string deep = "{\"savedList\":" + new string('[', 70) + new string(']', 70) + "}";
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SaveDataManager.ListSaveHolder<string>>(deep, Reflection));
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<SaveDataManager.ListSaveHolder<string>>(deep, Compiled));
    }

    public sealed class Probe
    {
        public int value = 3;
    }

    /// <summary>Answers for <see cref="Probe"/> alone, with its member renamed, so that its use shows.</summary>
    private sealed class ProbeResolver : IJsonTypeInfoResolver
    {
        /// <summary>
        /// Properties[0] relies on Probe having its one member and on the caller's options
        /// including fields; value is a field, and without IncludeFields the list would be empty
        /// and the index would throw.
        /// </summary>
        private readonly DefaultJsonTypeInfoResolver m_inner = new() { Modifiers = { info => { if (info.Type == typeof(Probe)) { info.Properties[0].Name = "renamed"; } } } };

        /// <summary>
        /// Null means "not mine" in a resolver chain and lets the next resolver answer.
        /// </summary>
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options) => type == typeof(Probe) ? m_inner.GetTypeInfo(type, options) : null;
    }

    [Fact]
    public void A_registered_resolver_is_asked_before_reflection_and_others_still_fall_through()
    {
        // Registration is static and isn't undone here. That leaves other types alone, because
        // this resolver answers for Probe only.
        JsonUtility.Register(new ProbeResolver());
        Assert.Equal("{\"renamed\":3}", JsonUtility.ToJson(new Probe()));
        Assert.True(JsonUtility.TryFromJson<Probe>("{\"renamed\":9}", out var read));
        Assert.Equal(9, read!.value);
        // ProbeResolver returns null for this type, so the text keeps the member's own name: the
        // fallback has answered.
        Assert.Equal("{\"savedList\":[\"a\"]}", JsonUtility.ToJson(new SaveDataManager.ListSaveHolder<string> { savedList = ["a"] }));
    }
}
