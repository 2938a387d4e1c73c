/*
 * Exercises settings persistence against real files: values are saved by one SettingsStore and
 * read back by a second one on the same folder, because only a new instance has to take its values
 * from disk. The damage tests instead place bytes, folders or special files at the settings path,
 * or at its .bak and .tmp neighbours, and then build a store to see what it loads, logs and moves
 * to .bad. The folder lock is tested separately, through the outcomes of competing takes. xUnit
 * builds a new test object per case, so each case works in its own GUID-named temp folder, removed
 * again in Dispose.
 */
using System.Text.Json;
using Searchlight.Engine;

namespace Searchlight.Engine.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. A store creates the folder when it writes, so a test that puts a
    /// file there itself must create the folder first.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "searchlight-settings-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog m_log = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test may end without having created
        // one.
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    private string FilePath => Path.Combine(m_dir, SettingsStore.FileName);

    /// <summary>
    /// Covers escapes and non-ASCII text, a large negative integer, and floats that must come back
    /// bit for bit, such as 1f / 3f.
    /// </summary>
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
        // A float is not converted for integer readers: "whole" was stored as 2f, so GetInt hands
        // back the fallback 0 rather than 2.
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
        // Raw text is compared because the spelling carries the type: 3 is an integer, while 2f
        // must be written as 2.0 to load as a float again.
        Assert.Equal("3", doc.RootElement.GetProperty("i").GetRawText());
        Assert.Equal("2.0", doc.RootElement.GetProperty("f").GetRawText());
        // A finished flush leaves no temporary file behind. That matters because a newer complete
        // one would be loaded in place of the settings file.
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
        // Moving the time stamp back an hour makes any rewrite visible, even one that happens
        // within the clock resolution of the file system.
        File.SetLastWriteTimeUtc(FilePath, written.AddHours(-1));

        // Setting the value already held and deleting an absent key both count as no change, so
        // the flush must leave the file and its old time stamp alone.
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

    /// <summary>
    /// Two cases are broken or empty text; the array and the bare string are valid JSON but not an
    /// object, and are treated as corrupt just the same.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(m_dir);
        File.WriteAllText(FilePath, content);

        // Loading happens in the constructor, so the damaged file has already been moved by the
        // time this returns.
        var store = new SettingsStore(m_dir, m_log);

        Assert.Equal(0, store.Count);
        Assert.True(File.Exists(FilePath + ".bad"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(".bad"));
        // Moving the bad file away must leave the store usable: a new value is written to the
        // normal path and read from there.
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
        // By now the second flush has turned the first file into the backup, so .bak holds 10 and
        // the settings file held 20. Damaging the latter must therefore bring back 10, one write
        // behind.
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
        // An unsupported value costs only its own key. The file still counts as sound and stays in
        // place.
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    [Fact]
    public void A_failed_write_is_reported_and_the_values_stay_in_memory()
    {
        // A file occupying the folder's path makes it impossible to create the folder, which
        // forces the write to fail without touching permissions.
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
            // Dispose looks only for a directory, so this plain file has to be removed here, even
            // when an assertion fails.
            File.Delete(m_dir);
        }
    }
}

/// <summary>Settings files as a crash, another program or a careless hand may leave them.</summary>
public sealed class SettingsFileDamageTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "searchlight-damage-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLog m_log = new();

    /// <summary>
    /// These tests write files before any store exists, so the folder must be there from the start.
    /// </summary>
    public SettingsFileDamageTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir))
        {
            Directory.Delete(m_dir, recursive: true);
        }
    }

    private string FilePath => Path.Combine(m_dir, SettingsStore.FileName);

    /// <summary>A good backup holding coins 10, as the write before the damage left it.</summary>
    private void WriteGoodBackup() => File.WriteAllText(FilePath + ".bak", "{\"coins\": 10}");

    /// <summary>
    /// The ë is there to expose a wrong decoding, which plain ASCII text could survive unnoticed.
    /// </summary>
    private static readonly byte[] s_json = System.Text.Encoding.UTF8.GetBytes("{\"coins\": 20, \"name\": \"Zoë\"}");

    /// <summary>
    /// GetBytes emits no byte-order mark, so each entry puts the mark in front itself. The first
    /// string only labels the case.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. s_json] },
        { "UTF-16 LE with its mark", [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes("{\"coins\": 20, \"name\": \"Zoë\"}")] },
        { "UTF-16 BE with its mark", [.. System.Text.Encoding.BigEndianUnicode.GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes("{\"coins\": 20, \"name\": \"Zoë\"}")] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void A_file_with_a_byte_order_mark_reads_as_the_same_json(string encoding, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);

        var store = new SettingsStore(m_dir, m_log);

        // The encoding label is passed as the failure message, so a failing case names itself.
        Assert.True(store.GetInt("coins") == 20, encoding);
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Equal(0, m_log.ErrorCount);
        Assert.False(File.Exists(FilePath + ".bad"));
    }

    /// <summary>
    /// Each entry parses up to some point and then fails for a different reason. 0xE9 followed by a
    /// quote is not valid UTF-8; a lone surrogate escape is correct JSON syntax but yields no valid
    /// text; 1e999 is a well-formed number beyond the float range. The nested arrays are rejected
    /// for their depth, whereas a shallow array is merely skipped.
    /// </summary>
    public static TheoryData<string, byte[]> BadBytes => new()
    {
        { "a Latin-1 byte in a string", [.. "{\"coins\": 20, \"name\": \"Zo"u8, 0xE9, .. "\"}"u8] },
        { "a lone surrogate escape", "{\"coins\": 20, \"name\": \"\\ud800\"}"u8.ToArray() },
        { "a lone surrogate escape in a key", "{\"\\udc00\": 1, \"coins\": 20}"u8.ToArray() },
        { "a number too large for a float", "{\"coins\": 1e999}"u8.ToArray() },
        { "nesting too deep", "{\"coins\": [[[[[[[[[[1]]]]]]]]]]}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void A_file_with_bad_bytes_is_moved_aside_and_the_backup_loads(string fault, byte[] bytes)
    {
        WriteGoodBackup();
        File.WriteAllBytes(FilePath, bytes);

        var store = new SettingsStore(m_dir, m_log);

        // The label selects the one case with a different outcome, so it must match the text in
        // BadBytes exactly. The backup's 10 must not appear here, since the file itself was
        // accepted.
        if (fault == "a number too large for a float")
        {
            // Only that value is unusable; the file itself is sound.
            Assert.False(store.HasKey("coins"));
            Assert.Equal("a number out of range", store.DescribeNonString("coins"));
            return;
        }
        // 10 can only come from the backup; the damaged files carry 20 or an unusable value.
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".bad"));
        // One damaged file gives one error, which must tell both where the file went and what was
        // loaded in its place.
        var error = Assert.Single(m_log.Recent, e => e.Level == LogLevel.Error);
        Assert.Contains("moved to", error.Message);
        Assert.Contains("the backup was loaded", error.Message);
    }

    [Fact]
    public void A_directory_where_the_file_should_be_is_named_as_such_and_writes_fail()
    {
        WriteGoodBackup();
        // Nothing can be read from or written over a directory, so both the load and the later
        // flushes run into it.
        Directory.CreateDirectory(FilePath);

        var store = new SettingsStore(m_dir, m_log);
        store.SetInt("coins", 11);

        Assert.Equal(11, store.GetInt("coins"));
        // The message must name the real obstacle; calling the file missing would send the player
        // looking for the wrong problem.
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("a directory") && !e.Message.Contains("missing"));
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.NotNull(store.WriteError);
        Assert.Equal(2, m_log.ErrorCount); // the load and one write failure, however often it repeats
        // Failed writes must not touch the backup, the only good copy left.
        Assert.Equal("{\"coins\": 10}", File.ReadAllText(FilePath + ".bak"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    public async Task A_special_file_is_never_opened_and_the_next_save_replaces_it(string kind)
    {
        // Neither mkfifo nor /dev/zero exists on Windows, so the case ends there without checking
        // anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        WriteGoodBackup();
        if (kind == "fifo")
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath);
            mkfifo.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(FilePath, "/dev/zero");
        }

        // Opening a FIFO would block until a writer comes; reading /dev/zero would never end.
        var store = await Task.Run(() => new SettingsStore(m_dir, m_log)).WaitAsync(TimeSpan.FromSeconds(10));

        // The load falls back to the backup. Had the store opened the special file, the ten-second
        // limit on the wait would have failed the test instead.
        Assert.Equal(10, store.GetInt("coins"));
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("not read"));
        store.SetInt("coins", 12);
        Assert.True(store.Flush());
        Assert.Equal(12, new SettingsStore(m_dir, new EngineLog()).GetInt("coins"));
        // The replaced special file must not be rotated into .bak, so the backup still holds 10
        // after a successful save.
        Assert.Equal("{\"coins\": 10}", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_not_read_and_is_kept_for_the_player()
    {
        WriteGoodBackup();
        // The inner block closes the stream before the store looks at the file. One byte over the
        // limit checks the boundary itself.
        using (var fs = new FileStream(FilePath, FileMode.Create))
        {
            fs.SetLength(SettingsStore.MaxFileBytes + 1); // sparse: costs no disk
        }

        var store = new SettingsStore(m_dir, m_log);

        Assert.Equal(10, store.GetInt("coins"));
        // The full length shows that the file was moved whole, neither cut short nor deleted.
        Assert.Equal(SettingsStore.MaxFileBytes + 1, new FileInfo(FilePath + ".bad").Length);
        Assert.Contains(m_log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("MiB"));
    }

    [Fact]
    public void A_complete_newer_temporary_file_left_by_a_kill_is_loaded_and_a_torn_one_is_not()
    {
        File.WriteAllText(FilePath, "{\"coins\": 20}");
        // Backdating the settings file makes the temporary one clearly newer, whatever the time
        // stamp resolution.
        File.SetLastWriteTimeUtc(FilePath, DateTime.UtcNow.AddMinutes(-1));
        File.WriteAllText(FilePath + ".tmp", "{\"coins\": 30}");

        var store = new SettingsStore(m_dir, m_log);
        Assert.Equal(30, store.GetInt("coins"));
        // After this flush the recovered 30 is in the settings file and the former 20 is the
        // backup.
        Assert.True(store.Flush());
        Assert.Equal("{\"coins\": 20}", File.ReadAllText(FilePath + ".bak"));

        // A torn temporary file is ignored although it is newer: 30 is neither its 4 nor the
        // backup's 20, so it came from the settings file.
        File.WriteAllText(FilePath + ".tmp", "{\"coins\": 4");
        Assert.Equal(30, new SettingsStore(m_dir, new EngineLog()).GetInt("coins"));

        // This one is complete but five minutes old. Being older than the settings file, it must
        // lose as well.
        File.WriteAllText(FilePath + ".tmp", "{\"coins\": 5}");
        File.SetLastWriteTimeUtc(FilePath + ".tmp", DateTime.UtcNow.AddMinutes(-5));
        Assert.Equal(30, new SettingsStore(m_dir, new EngineLog()).GetInt("coins"));
    }

    [Fact]
    public void Background_writes_land_in_order_and_a_flush_waits_for_them()
    {
        var store = new SettingsStore(m_dir, m_log);
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("coins", i);
            store.FlushInBackground();
        }
        store.FlushInBackground(); // nothing changed: nothing to write
        // Without waiting for the queued writes, the checks below could run while one is still in
        // progress.
        Assert.True(store.Flush());

        // An older write landing last would leave a number below 50.
        Assert.Equal(50, new SettingsStore(m_dir, new EngineLog()).GetInt("coins"));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(0, m_log.ErrorCount);
    }

    [Fact]
    public void A_failed_background_write_is_reported_once_and_written_again_at_the_next_flush()
    {
        var store = new SettingsStore(m_dir, m_log);
        // The directory is made after the store has loaded, so the single error counted below
        // belongs to writing alone.
        Directory.CreateDirectory(FilePath);
        store.SetInt("coins", 7);
        store.FlushInBackground();

        // Flush waits for the background write, finds the value still unsaved and tries again. The
        // repeated failure adds no second log entry.
        Assert.False(store.Flush());
        Assert.Contains("a directory", store.WriteError);
        Assert.Equal(1, m_log.ErrorCount);

        Directory.Delete(FilePath);
        // No value is set in between: the failed write left 7 pending, and a successful flush
        // saves it and clears WriteError.
        Assert.True(store.Flush());
        Assert.Null(store.WriteError);
        Assert.Equal(7, new SettingsStore(m_dir, new EngineLog()).GetInt("coins"));
    }

    [Fact]
    public void A_repaired_file_never_replaces_the_backup_at_the_next_write()
    {
        var store = new SettingsStore(m_dir, m_log);
        store.SetInt("coins", 1);
        store.Flush();
        store.SetInt("coins", 2);
        store.Flush();

        // At this point the file holds 2 and the backup 1. The request makes the next write
        // replace 2 with 3 without copying 2 into the backup.
        store.KeepBackupAtNextWrite();
        store.SetInt("coins", 3);
        store.Flush();
        Assert.Contains("1", File.ReadAllText(FilePath + ".bak"));

        // The request lasts for one write only. This flush rotates normally, so 3 becomes the
        // backup and 4 the current file.
        store.SetInt("coins", 4);
        store.Flush();
        Assert.Contains("3", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void Values_of_other_kinds_are_described_for_readers_that_expect_text()
    {
        File.WriteAllText(FilePath, "{\"n\": 3, \"t\": true, \"a\": [1], \"s\": \"x\"}");

        var store = new SettingsStore(m_dir, m_log);

        // Kinds that HasKey treats as absent, such as true, are still remembered well enough to be
        // described.
        Assert.Equal("a number", store.DescribeNonString("n"));
        Assert.Equal("true", store.DescribeNonString("t"));
        Assert.Equal("an array", store.DescribeNonString("a"));
        // Null means there is nothing to complain about, and covers both a real string and a key
        // that is not in the file.
        Assert.Null(store.DescribeNonString("s"));
        Assert.Null(store.DescribeNonString("absent"));
    }
}

public sealed class SaveFolderLockTests : IDisposable
{
    /// <summary>
    /// Neither the GUID folder nor its "not-yet" child exists at first, so taking the lock has to
    /// create both levels.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "searchlight-lock-" + Guid.NewGuid().ToString("N"), "not-yet");

    public void Dispose()
    {
        // The parent is deleted because it is the GUID folder; removing m_dir alone would leave it
        // behind.
        var parent = Path.GetDirectoryName(m_dir)!;
        if (Directory.Exists(parent))
        {
            Directory.Delete(parent, recursive: true);
        }
    }

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_created()
    {
        Assert.Equal(SaveFolderLock.Outcome.Taken, SaveFolderLock.TryTake(m_dir, out var first, out _));
        Assert.True(Directory.Exists(m_dir));

        // The lock excludes a second taker even within one process, and a refused take hands out
        // no holder to dispose.
        Assert.Equal(SaveFolderLock.Outcome.InUse, SaveFolderLock.TryTake(m_dir, out var second, out _));
        Assert.Null(second);

        // Disposing the holder releases the folder, which the third take relies on.
        first!.Dispose();
        Assert.Equal(SaveFolderLock.Outcome.Taken, SaveFolderLock.TryTake(m_dir, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void A_file_where_the_folder_should_be_makes_the_lock_unavailable_not_in_use()
    {
        // Only the parent is created, so that a plain file can take the folder's own name.
        Directory.CreateDirectory(Path.GetDirectoryName(m_dir)!);
        File.WriteAllText(m_dir, "not a folder");

        // A caller can thus tell a folder that cannot be used from one held by another instance,
        // and gets a problem text to show.
        Assert.Equal(SaveFolderLock.Outcome.Unavailable, SaveFolderLock.TryTake(m_dir, out var held, out var problem));
        Assert.Null(held);
        Assert.NotEmpty(problem);
    }
}
