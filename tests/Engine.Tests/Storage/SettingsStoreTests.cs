using System.Text.Json;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "searchlight-settings-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog m_log = new();

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    private string FilePath => Path.Combine(m_dir, SettingsStore.FileName);

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var store = new SettingsStore(m_dir, m_log);
        store.SetString("name", "Ärger \"quoted\" 日本");
        store.SetInt("level", -1000000000);
        store.SetFloat("whole", 2f);
        store.SetFloat("tiny", 0.00001f);
        store.SetFloat("third", 1f / 3f);
        Assert.True(store.Flush());

        var again = new SettingsStore(m_dir, m_log);

        Assert.Equal("Ärger \"quoted\" 日本", again.GetString("name"));
        Assert.Equal(-1000000000, again.GetInt("level"));
        Assert.Equal(2f, again.GetFloat("whole"));
        Assert.Equal(0, again.GetInt("whole", 0));
        Assert.Equal(0.00001f, again.GetFloat("tiny"));
        Assert.Equal(1f / 3f, again.GetFloat("third"));
        Assert.True(again.HasKey("level"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Equal(0, m_log.ErrorCount);
    }

    [Fact]
    public void The_file_is_a_plain_json_object_of_strings_and_numbers()
    {
        var store = new SettingsStore(m_dir, m_log);
        store.SetString("s", "text");
        store.SetInt("i", 3);
        store.SetFloat("f", 2f);
        store.Flush();

        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));

        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        Assert.Equal("text", doc.RootElement.GetProperty("s").GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("i").GetRawText());
        Assert.Equal("2.0", doc.RootElement.GetProperty("f").GetRawText());
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void Delete_and_a_flush_with_nothing_changed()
    {
        var store = new SettingsStore(m_dir, m_log);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        var written = File.GetLastWriteTimeUtc(FilePath);
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));

        store.SetInt("a", 1);
        store.DeleteKey("never-there");
        store.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(FilePath));

        store.DeleteKey("a");
        store.Flush();
        var again = new SettingsStore(m_dir, m_log);
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(FilePath, content);

        var store = new SettingsStore(m_dir, m_log);

        Assert.Equal(0, store.Count);
        Assert.True(File.Exists(FilePath + ".bad"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(".bad"));
        store.SetInt("fresh", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, new SettingsStore(m_dir, m_log).GetInt("fresh"));
    }

    [Fact]
    public void A_corrupt_file_falls_back_to_the_last_good_backup()
    {
        var store = new SettingsStore(m_dir, m_log);
        store.SetInt("coins", 10);
        store.Flush();
        store.SetInt("coins", 20);
        store.Flush();
        File.WriteAllText(FilePath, "{\"coins\": 2"); // torn by something outside the store

        var again = new SettingsStore(m_dir, m_log);

        Assert.Equal(10, again.GetInt("coins"));
        Assert.Contains(m_log.Recent, e => e.Message.Contains("backup"));
    }

    [Fact]
    public void Values_of_other_json_kinds_are_skipped_and_the_rest_loads()
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(FilePath, "{\"ok\": 5, \"flag\": true, \"list\": [1], \"name\": \"x\"}");

        var store = new SettingsStore(m_dir, m_log);

        Assert.Equal(5, store.GetInt("ok"));
        Assert.Equal("x", store.GetString("name"));
        Assert.False(store.HasKey("flag"));
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_values_stay_in_memory()
    {
        File.WriteAllText(m_dir, "a file where the folder should be");
        try
        {
            var store = new SettingsStore(m_dir, m_log);
            store.SetInt("kept", 4);

            Assert.False(store.Flush());
            Assert.Equal(4, store.GetInt("kept"));
            Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("stay in memory"));
        }
        finally
        {
            File.Delete(m_dir);
        }
    }
}
