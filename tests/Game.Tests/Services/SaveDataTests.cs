/*
 * Exercises SaveDataManager from typed values down to the bytes in the settings file. Most tests
 * call Boot, change values, save, and call Boot again on the same folder, so the second store
 * knows only what reached the file. Others write damaged or older content into that file first and
 * check what is recovered, defaulted or logged. Where the format itself is at stake, it is
 * unpacked with JsonDocument and GZipStream instead of the project's own reader. The remaining
 * tests take the JSON reader and writer and the SettingsStoreValues helpers on their own.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using HVCore.Interface;
using HVCore.SaveData;
using HVCore.Utils;
using Searchlight.Engine;
using JsonSerializer = HVCore.Utils.JsonSerializer;

namespace Searchlight.Game.Tests.Services;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and no
    /// saved state leaks between them.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "searchlight-save-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog m_log = new();

    public void Dispose()
    {
        // Some tests never write a file, and deleting a folder that doesn't exist would throw.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    /// <summary>
    /// Replaced by each Boot, so it refers to the settings of the latest store. Tests use it to
    /// look at the raw stored text or to flush.
    /// </summary>
    private SettingsStore m_settings = null!;

    /// <summary>A store as the boot makes it, over the settings file in the test folder (a fresh process each call).</summary>
    private SaveDataManager Boot()
    {
        // The settings and store are new on each call but the log is shared, so a log assertion
        // also sees entries from earlier boots of the same test.
        m_settings = new SettingsStore(m_dir, m_log);
        var store = new SaveDataManager(m_settings, m_log);
        store.Initialise(new ProjectSaveDataInterface());
        return store;
    }

    [Fact]
    public void Sub_keys_extend_the_storage_key_and_values_survive_a_restart_through_the_file()
    {
        var store = Boot();
        store.SetInt("upgrade_manager_upgrade", "Speed", 3);
        // An empty sub key counts as none: this 9 is stored under the bare key and read back below
        // with a null sub key, without touching the 3 under "Speed".
        store.SetInt("upgrade_manager_upgrade", "", 9);
        store.SetLong("simple_bank_money", "coins", 1234567890123L);
        store.SetFloat("upgrade_decay", "Speed", 2.0f);
        store.SetFloat("upgrade_decay", "Tiny", 0.00001f);
        store.SetInt("progress_manager_level_index", null, -1000000000);
        store.SetBool("haptic_enabled", null, true);
        store.SetString("current_cosmetic", "hats", "Ärmel \"7\"");
        Assert.Equal(3, store.GetInt("upgrade_manager_upgrade", "Speed", 0));
        store.Save();

        var again = Boot();

        // One bucket serves the upgrade and bank keys, so this single table shows how each was
        // stored: key and sub key joined without a separator.
        var table = again.GetBucketForKey("upgrade_manager_upgrade")!.GetData();
        Assert.Equal(3, table["upgrade_manager_upgradeSpeed"]);
        Assert.Equal(9, again.GetInt("upgrade_manager_upgrade", null, 0));
        // Longs are held in the table as decimal text and parsed by GetLong.
        Assert.Equal("1234567890123", table["simple_bank_moneycoins"]);
        Assert.Equal(1234567890123L, again.GetLong("simple_bank_money", "coins", 0));
        // A float without a fraction comes back from the file as the int 2, so GetFloat must
        // accept an int entry as well. The tiny value below keeps its float type.
        Assert.Equal(2, table["upgrade_decaySpeed"]);
        Assert.Equal(2.0f, again.GetFloat("upgrade_decay", "Speed", 0));
        Assert.IsType<float>(table["upgrade_decayTiny"]);
        Assert.Equal(0.00001f, again.GetFloat("upgrade_decay", "Tiny", 0));
        Assert.Equal(-1000000000, again.GetBucketForKey("progress_manager_level_index")!.GetData()["progress_manager_level_index"]);
        Assert.True(again.GetBool("haptic_enabled", null, false));
        Assert.Equal("Ärmel \"7\"", again.GetString("current_cosmetic", "hats", ""));
    }

    /// <summary>
    /// One key is a prefix of the other, so "ab" with "cd" and "abc" with "d" both join to "abcd".
    /// </summary>
    private sealed class PairBucket : KeyListBucket
    {
        protected override IEnumerable<string> Keys => ["ab", "abc"];
        public override string GetBucketKey() => "BUCKET_PAIR";
    }

    private sealed class PairDelegate : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.Add(new PairBucket());
    }

    [Fact]
    public void Keys_of_one_bucket_can_share_a_storage_key_and_an_empty_sub_key_is_none()
    {
        var store = new SaveDataManager(new SettingsStore(m_log), m_log);
        store.Initialise(new PairDelegate());

        store.SetInt("ab", "cd", 1);
        store.SetInt("abc", "d", 2);
        store.SetInt("ab", "", 3);

        Assert.Equal(2, store.GetInt("ab", "cd", 0));
        Assert.Equal(3, store.GetInt("ab", null, 0));
        // Three writes leave two entries: the second replaced the first under "abcd", and the
        // empty sub key went to plain "ab".
        Assert.Equal(new[] { "abcd", "ab" }, store.GetBucketForKey("abc")!.GetData().Keys);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_bool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        var store = Boot();
        store.SetInt("haptic_enabled", null, stored);
        // The default passed is the opposite of the expected answer, so returning it would fail.
        // For a stored 2 the default is true and the answer must still be false: the entry is
        // found and compared with 1.
        Assert.Equal(expected, store.GetBool("haptic_enabled", null, !expected));
    }

    [Fact]
    public void A_key_no_bucket_registers_is_dropped_and_reads_the_default()
    {
        var store = Boot();
        store.SetInt("no_such_key", null, 4);
        store.Save();

        Assert.Equal(7, store.GetInt("no_such_key", null, 7));
        Assert.Null(store.GetBucketForKey("no_such_key"));
        Assert.Same(store.GetBucketForKey("CURRENT_TOURNAMENT_INDEX"), store.Buckets.Single(b => b.GetBucketKey() == "BUCKET_TOURNAMENT"));
        // A key without a stored value gives an empty collection, not null.
        Assert.Empty(store.GetList<string>("unlocked_items", "never"));
        Assert.Empty(store.GetDictionary<string, int>("unlocked_items", "never"));
    }

    [Fact]
    public void A_long_that_is_not_a_number_reads_as_zero()
    {
        var store = Boot();
        store.SetString("simple_bank_money", "coins", "lots");
        // The default of 99 is for a missing entry only; one that is present but can't be parsed
        // gives 0.
        Assert.Equal(0, store.GetLong("simple_bank_money", "coins", 99));
        Assert.Equal(99, store.GetLong("simple_bank_money", "other", 99));
    }

    [Fact]
    public void Lists_and_dictionaries_round_trip_through_their_wrappers()
    {
        var store = Boot();
        store.SetList("unlocked_items", "hats", new List<string> { "cap", "helmet" });
        store.SetDictionary("equiped_items", "d", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        // Collections are stored as a JSON string inside the bucket's table, with the list wrapped
        // in an object under savedList.
        Assert.Equal("{\"savedList\":[\"cap\",\"helmet\"]}", store.GetString("unlocked_items", "hats", ""));
        store.Save();

        var again = Boot();

        Assert.Equal(new[] { "cap", "helmet" }, again.GetList<string>("unlocked_items", "hats"));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, again.GetDictionary<string, int>("equiped_items", "d"));
    }

    [Fact]
    public void A_dictionary_reads_as_far_as_its_pairs_are_sound()
    {
        var store = Boot();
        // Keys and values are parallel lists read in step. The repeated "a" at the third pair ends
        // the reading, so "c" is not taken although its own pair is sound.
        store.SetString("equiped_items", "d", "{\"key\":[\"a\",\"b\",\"a\",\"c\"],\"value\":[1,2,3,4]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, store.GetDictionary<string, int>("equiped_items", "d"));
        // "b" has no partner in the value list, so reading stops after the first pair.
        store.SetString("equiped_items", "d", "{\"key\":[\"a\",\"b\"],\"value\":[1]}");
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, store.GetDictionary<string, int>("equiped_items", "d"));
        store.SetString("unlocked_items", "x", "not json");
        Assert.Empty(store.GetList<string>("unlocked_items", "x"));
    }

    [Fact]
    public void Save_writes_only_changed_buckets_and_nothing_when_nothing_changed()
    {
        var store = Boot();
        store.SetInt("haptic_enabled", null, 1);
        store.Save();
        var path = Path.Combine(m_dir, SettingsStore.FileName);
        // Setting the file time back an hour makes a rewrite visible even if it happens within the
        // clock resolution of the file system.
        var stamp = File.GetLastWriteTimeUtc(path).AddHours(-1);
        File.SetLastWriteTimeUtc(path, stamp);

        store.Save();
        // Deleting a key that was never stored must not mark the bucket as changed, or the next
        // save would write the file.
        store.DeleteKey("haptic_enabled", "never-stored");
        store.Save();

        Assert.Equal(stamp, File.GetLastWriteTimeUtc(path));
        // haptic_enabled belongs to another bucket; the audio bucket was never changed and so has
        // no entry at all.
        Assert.False(m_settings.HasKey(BucketAudio.BUCKET_KEY));
    }

    [Fact]
    public void Deleting_a_missing_key_keeps_earlier_unsaved_changes_pending()
    {
        var store = Boot();
        store.SetInt("haptic_enabled", null, 1);
        // This delete must not clear the changed mark set by the line before. If it did, Save
        // would skip the bucket and the next boot would read false.
        store.DeleteKey("haptic_enabled", "absent");
        store.Save();

        Assert.True(Boot().GetBool("haptic_enabled", null, false));
    }

    [Fact]
    public void Every_bucket_is_standard_json_and_base64_of_gzip()
    {
        var store = Boot();
        store.SetInt("MUSIC_ENABLED", null, 0);
        store.SetString("CURRENT_TOURNAMENT_TITLE", null, "Night Cup");
        store.Save();

        // The layers, from outside in: the settings file is JSON, its bucket entry is a string
        // holding an envelope in JSON, and the envelope's data is Base64 of gzip of the UTF-8
        // table.
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_dir, SettingsStore.FileName)));
        using var outer = JsonDocument.Parse(file.RootElement.GetProperty("BUCKET_TOURNAMENT").GetString()!);
        Assert.Equal("0.0.1.0", outer.RootElement.GetProperty("version").GetString());
        Assert.True(outer.RootElement.GetProperty("compressed").GetBoolean());
        var packed = Convert.FromBase64String(outer.RootElement.GetProperty("data").GetString()!);
        using var gz = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var reader = new StreamReader(gz, Encoding.UTF8);
        using var inner = JsonDocument.Parse(reader.ReadToEnd());
        Assert.Equal("Night Cup", inner.RootElement.GetProperty("CURRENT_TOURNAMENT_TITLE").GetString());
        // Version, compressed and data are the whole envelope; a further member would change the
        // stored format.
        Assert.Equal(3, outer.RootElement.EnumerateObject().Count());
    }

    [Fact]
    public void The_older_uncompressed_form_loads_and_is_rewritten_compressed_after_a_change()
    {
        Directory.CreateDirectory(m_dir);
        var settings = new SettingsStore(m_dir, m_log);
        // In the older form the entry is the table itself, with no envelope around it.
        settings.SetString("Audio", "{\"MUSIC_ENABLED\":0,\"SFX_ENABLED\":1}");
        settings.Flush();

        var store = Boot();
        Assert.Equal(0, store.GetInt("MUSIC_ENABLED", null, 5));
        // Loading the old form doesn't count as a change, so this save leaves the text as it was.
        // Only the SetInt below causes a rewrite, and that must carry over SFX_ENABLED, which the
        // test never sets.
        store.Save();
        Assert.StartsWith("{\"MUSIC", m_settings.GetString("Audio"));

        store.SetInt("MUSIC_ENABLED", null, 1);
        store.Save();
        Assert.Contains("\"compressed\":true", m_settings.GetString("Audio"));
        Assert.Equal(1, Boot().GetInt("SFX_ENABLED", null, 5));
    }

    [Fact]
    public void Legacy_progress_keys_move_into_the_game_core_bucket_at_load()
    {
        var store = Boot();
        store.SetInt("progress_manager_level", null, 4);
        store.SetInt("progress_manager_stage", null, 2);
        store.Save();

        // The old keys were set after the first store had loaded, so they are moved only by this
        // second load. Afterwards the old name reads its default of -1.
        var again = Boot();

        Assert.Equal(4, again.GetInt("progress_manager_level_index", null, 0));
        Assert.Equal(2, again.GetInt("progress_manager_stage_index", null, 0));
        Assert.Equal(-1, again.GetInt("progress_manager_level", null, -1));
    }

    /// <summary>
    /// In order: text that isn't JSON, data that isn't Base64, Base64 that isn't gzip, and an
    /// envelope without data.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"compressed\":true,\"data\":\"%%%\"}")]
    [InlineData("{\"compressed\":true,\"data\":\"AAAA\"}")]
    [InlineData("{\"compressed\":true}")]
    public void A_bucket_that_cannot_be_decoded_starts_empty_and_the_others_load(string stored)
    {
        // Only the haptic bucket is changed and saved, so no good copy of the audio bucket was
        // ever written and MUSIC_ENABLED falls back to its default of 3.
        var store = Boot();
        store.SetInt("haptic_enabled", null, 1);
        store.Save();
        var settings = new SettingsStore(m_dir, m_log);
        settings.SetString("Audio", stored);
        settings.Flush();

        var again = Boot();

        Assert.Equal(3, again.GetInt("MUSIC_ENABLED", null, 3));
        Assert.True(again.GetBool("haptic_enabled", null, false));
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Audio"));
    }

    /// <summary>
    /// Each second value is a raw JSON token that replaces the bucket's entry in the file, which is
    /// why the quotes inside it are escaped once more. The truncated case keeps 12 bytes: the
    /// 10-byte gzip header and two bytes of content. The last two cases are a token that isn't a
    /// string, and a string whose JSON is a number and not a table.
    /// </summary>
    public static TheoryData<string, string> DamagedBuckets => new()
    {
        { "bad Base64", "\"{\\\"compressed\\\":true,\\\"data\\\":\\\"%%%\\\"}\"" },
        { "not gzip", "\"{\\\"compressed\\\":true,\\\"data\\\":\\\"AAAA\\\"}\"" },
        { "truncated gzip", "\"{\\\"compressed\\\":true,\\\"data\\\":\\\"" + Convert.ToBase64String(GzipOf("{\"MUSIC_ENABLED\":1}")[..12]) + "\\\"}\"" },
        { "deep nesting", "\"" + new string('[', 100).Replace("[", "[") + "\"" },
        { "a number", "3" },
        { "the text \"3\"", "\"3\"" },
    };

    private static byte[] GzipOf(string text)
    {
        using var ms = new MemoryStream();
        // The compressor has to be disposed before the bytes are taken, because the end of the
        // gzip stream is written only then.
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            gz.Write(Encoding.UTF8.GetBytes(text));
        }
        return ms.ToArray();
    }

    [Theory]
    [MemberData(nameof(DamagedBuckets))]
    public void A_damaged_bucket_is_taken_from_the_backup_and_the_backup_is_not_replaced(string damage, string storedJson)
    {
        // Two saves are needed: the first writes the audio bucket with music off, and the second
        // turns that file into the backup.
        var store = Boot();
        store.SetInt("MUSIC_ENABLED", null, 0);
        store.SetInt("haptic_enabled", null, 1);
        store.Save();
        store.SetInt("SFX_ENABLED", null, 0);
        store.Save(); // the backup now holds the audio bucket with music off
        var file = Path.Combine(m_dir, SettingsStore.FileName);
        var text = File.ReadAllText(file);
        using (var doc = JsonDocument.Parse(text))
        {
            // The raw text includes the quotes and escapes exactly as they stand in the file, so
            // the replacement hits the whole token and leaves the other buckets untouched.
            var audio = doc.RootElement.GetProperty("Audio").GetRawText();
            File.WriteAllText(file, text.Replace(audio, storedJson));
        }
        var backupBefore = File.ReadAllText(file + ".bak");

        var again = Boot();

        Assert.True(again.GetInt("MUSIC_ENABLED", null, 7) == 0, damage);
        Assert.True(again.GetBool("haptic_enabled", null, false));
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Audio") && e.Message.Contains("backup was loaded"));
        // The main file is still damaged at this point. Were it rotated into the backup as usual,
        // it would overwrite the only good copy, so the backup text must be the same before and
        // after.
        again.Save();
        Assert.Equal(backupBefore, File.ReadAllText(file + ".bak"));
        Assert.Equal(0, Boot().GetInt("MUSIC_ENABLED", null, 7));
    }

    [Fact]
    public void A_change_to_player_data_is_saved_in_the_background_and_other_changes_wait()
    {
        var store = Boot();
        store.SetInt("stats_boot_count", null, 5);
        // The boot count isn't player data, so it can't start a background write by itself; the
        // stage index below can.
        Assert.False(store.SavePlayerDataInBackground());

        store.SetInt("progress_manager_stage_index", null, 2);
        Assert.True(store.SavePlayerDataInBackground());
        // Cleared as soon as the call returns, before the flush below has waited for the writer.
        Assert.False(store.HasUnsavedPlayerData);
        m_settings.Flush(); // waits for the background write; nothing is left to write

        var again = Boot();
        Assert.Equal(2, again.GetInt("progress_manager_stage_index", null, 0));
        // The boot count reached the file without a call to Save, so the background write took the
        // waiting change along with the player data.
        Assert.Equal(5, again.GetInt("stats_boot_count", null, 0));
    }

    [Fact]
    public void Delete_all_empties_every_bucket_and_the_next_save_writes_empty_tables()
    {
        var store = Boot();
        store.SetInt("haptic_enabled", null, 1);
        store.Save();

        // DeleteAll has to mark the emptied bucket as changed. Otherwise Save would write nothing
        // and the stored 1 would return at the next boot.
        store.DeleteAll();
        store.Save();

        Assert.False(Boot().GetBool("haptic_enabled", null, false));
    }

    /// <summary>
    /// Quotes, backslashes, newlines and tabs get short escapes, while other control characters and
    /// the non-ASCII letter are written as four lower-case hex digits.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(3, "3")]
    [InlineData("a\"b\\c\n\t\u0001é", "\"a\\\"b\\\\c\\n\\t\\u0001\\u00e9\"")]
    [InlineData(true, "true")]
    [InlineData(null, "null")]
    public void The_writer_follows_its_number_and_escape_rules(object? value, string expected) =>
        Assert.Equal(expected, JsonSerializer.JsonEncode(value));

    /// <summary>
    /// The written form decides the type, not just the value: -2147483648 fits an int but is read
    /// as long, and 1e3 is a whole number but becomes a float because of its exponent. Getters must
    /// therefore cope with more than one stored type.
    /// </summary>
    [Theory]
    [InlineData("123456789", typeof(int))]
    [InlineData("1234567890", typeof(int))]
    [InlineData("-2147483648", typeof(long))]
    [InlineData("21474836470", typeof(long))]
    [InlineData("123456789012", typeof(long))]
    [InlineData("1.5", typeof(float))]
    [InlineData("1e3", typeof(float))]
    public void The_reader_types_numbers_by_their_token(string token, Type expected) =>
        Assert.IsType(expected, JsonSerializer.JsonDecode(token));

    [Fact]
    public void The_reader_refuses_bad_text_and_deep_nesting_without_crashing()
    {
        JsonSerializer.JsonDecode("{\"a\":1,}", out var trailing);
        // A stack overflow would end the test process and can't be caught, so the reader has to
        // stop at a depth limit. The limit lies somewhere from 60 levels, which pass, to below
        // 10000.
        JsonSerializer.JsonDecode(new string('[', 10000) + new string(']', 10000), out var deep);
        JsonSerializer.JsonDecode(new string('[', 60) + new string(']', 60), out var shallow);

        Assert.False(trailing);
        Assert.False(deep);
        Assert.True(shallow);
    }

    [Fact]
    public void A_bucket_that_inflates_past_the_limit_is_refused()
    {
        // Spaces before the closing brace are valid JSON and compress to very little, so the size
        // after inflating is the only ground for refusal. The text comes to 29 bytes over the
        // limit.
        var huge = new string(' ', BucketBase.MaxInflatedBytes + 10);
        using var ms = new MemoryStream();
        using (var gz = new GZipStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            gz.Write(Encoding.UTF8.GetBytes("{\"MUSIC_ENABLED\":1" + huge + "}"));
        }
        Directory.CreateDirectory(m_dir);
        var settings = new SettingsStore(m_dir, m_log);
        settings.SetString("Audio", "{\"compressed\":true,\"data\":\"" + Convert.ToBase64String(ms.ToArray()) + "\"}");
        settings.Flush();

        var store = Boot();

        // Reads the default of 7 and not the 1 in the text: nothing is taken from a bucket that
        // goes past the limit.
        Assert.Equal(7, store.GetInt("MUSIC_ENABLED", null, 7));
        Assert.Contains(m_log.Recent, e => e.Message.Contains("inflates"));
    }

    [Fact]
    public void Settings_store_values_keep_64_bit_ints_as_decimal_text_and_bools_as_one_or_zero()
    {
        // SettingsStoreValues is called without a store, so creating a World is what gives it one;
        // the second World below moves the same calls to the reopened settings.
        var world = new World(new SettingsStore(m_dir, m_log));
        SettingsStoreValues.SetLong("big", long.MinValue);
        SettingsStoreValues.SetBool("on", true);
        SettingsStoreValues.SetBool("off", false);
        world.Settings.SetString("garbled", "12x");
        world.Settings.SetInt("two", 2);
        world.Settings.Flush();

        var reopened = new World(new SettingsStore(m_dir, m_log));
        Assert.Equal("-9223372036854775808", reopened.Settings.GetString("big"));
        Assert.Equal(long.MinValue, SettingsStoreValues.GetLong("big"));
        Assert.Equal((1, 0), (reopened.Settings.GetInt("on"), reopened.Settings.GetInt("off")));
        Assert.Equal((true, false), (SettingsStoreValues.GetBool("on"), SettingsStoreValues.GetBool("off", true)));
        // As with the buckets, only a stored 1 is true: 2 gives false even with a default of true,
        // which applies to a missing key only.
        Assert.False(SettingsStoreValues.GetBool("two", true));
        Assert.True(SettingsStoreValues.GetBool("missing", true));
        // Unparsable text gives the caller's default here and a log entry naming the key, whereas
        // SaveDataManager.GetLong gives 0 for such text.
        Assert.Equal(7, SettingsStoreValues.GetLong("garbled", 7));
        Assert.Equal(7, SettingsStoreValues.GetLong("missing", 7));
        Assert.Contains(reopened.Log.Recent, e => e.Message.Contains("'garbled'"));
    }
}
