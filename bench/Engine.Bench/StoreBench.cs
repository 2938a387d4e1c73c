/*
 * Times three operations of the save data store, round by round, in one temporary directory. Each
 * round boots a store, fills it and times SaveToDisk, refills it with slightly different values
 * and times Save, then times booting a second store from what was saved. The directory lives
 * through all the rounds, so from the second round on the first boot also starts from saved data.
 * Report turns each list of timings into one printed line.
 */
using System.Diagnostics;
using HVCore.Interface;
using HVCore.SaveData;
using Searchlight.Engine;

namespace Searchlight.Bench;

/// <summary>The persistent store: saving every bucket after a typical session, and loading the store at boot.</summary>
public static class StoreBench
{
    public static void Run(int rounds = 200)
    {
        // The random suffix gives each run a directory of its own, so neither a parallel run nor
        // an earlier one's files can mix into the timings.
        var dir = Path.Combine(Path.GetTempPath(), "searchlight-store-bench-" + Guid.NewGuid().ToString("N"));
        var log = new EngineLog();
        try
        {
            var saves = new double[rounds];
            var encodes = new double[rounds];
            var loads = new double[rounds];
            var sw = new Stopwatch();
            for (int i = 0; i < rounds; i++)
            {
                var store = Boot(dir, log);
                FillTypicalSession(store, i);
                sw.Restart();
                store.SaveToDisk();
                encodes[i] = sw.Elapsed.TotalMilliseconds;
                // Filling with i + 1 changes the stored values before the second timing, such as
                // stats_boot_count from 40 + i to 41 + i, so Save has new data to work on.
                FillTypicalSession(store, i + 1);
                sw.Restart();
                store.Save();
                saves[i] = sw.Elapsed.TotalMilliseconds;

                // The load time covers everything Boot does: constructing the settings store and
                // the manager, then Initialise. The booted store itself is dropped.
                sw.Restart();
                Boot(dir, log);
                loads[i] = sw.Elapsed.TotalMilliseconds;
            }
            long bytes = new FileInfo(Path.Combine(dir, SettingsStore.FileName)).Length;
            Report("every bucket encoded, compressed and stored, no disk write", encodes);
            Report("save of every bucket, written and flushed to disk", saves);
            Report("store load at boot", loads);
            Console.WriteLine($"store: settings file {bytes} bytes, {log.ErrorCount} errors logged");
        }
        finally
        {
            // Runs even when a round throws, so a failed run leaves no directory behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Makes a new settings store and manager on every call, so nothing held in memory by an
    /// earlier manager is reused. All of them share one log, which is why the error count printed
    /// at the end covers the whole run.
    /// </summary>
    private static SaveDataManager Boot(string dir, EngineLog log)
    {
        var store = new SaveDataManager(new SettingsStore(dir, log), log);
        store.Initialise(new ProjectSaveDataInterface());
        return store;
    }

    /// <summary>What a long session leaves behind: progress, coins, upgrades, inventories, a tournament, statistics.</summary>
    private static void FillTypicalSession(SaveDataManager s, int round)
    {
        // Values that depend on the round change from one fill to the next, while the rest are
        // rewritten unchanged; the level index, for example, cycles through 17, 18 and 19.
        s.SetString("vendor_id", null, "3f9a1c2e-bench");
        s.SetInt("stats_boot_count", null, 40 + round);
        s.SetInt("total_number_of_plays", null, 600 + round);
        s.SetLong("stats_install_time", null, 1_790_000_000_000);
        s.SetString("debugger_settings", null, "{}");
        s.SetInt("progress_manager_level_index", null, 17 + round % 3);
        s.SetInt("progress_manager_stage_index", null, round % 3);
        s.SetBool("IDFA_HARD_ANSWERED", null, true);
        s.SetBool("MUSIC_ENABLED", null, round % 2 == 0);
        s.SetBool("SFX_ENABLED", null, true);
        s.SetBool("haptic_enabled", null, true);
        s.SetInt("item_count", null, 12);
        // Twelve JSON objects joined by commas, without enclosing brackets, to agree with the
        // item_count of 12 set just before.
        s.SetString("item_json", null, string.Join(",", Enumerable.Range(0, 12).Select(i => $"{{\"event\":\"game_level_progress\",\"n\":{i}}}")));
        s.SetBool("sent_player_install_event", null, true);
        foreach (var currency in new[] { "coins", "gems", "tickets" })
        {
            // The same key is written once per currency, and the second argument keeps the three
            // entries apart; the upgrades below do the same with their names.
            s.SetLong("simple_bank_money", currency, 1_234_567_890L + round);
        }
        foreach (var upgrade in new[] { "Speed", "Light", "Zoom", "Patrol", "Sniper", "Income", "Fuel", "Radar" })
        {
            s.SetInt("upgrade_manager_upgrade", upgrade, 3 + round % 5);
            s.SetFloat("upgrade_decay", upgrade, 0.25f * (round % 4));
            s.SetBool("upgrade_purchased", upgrade, true);
        }
        s.SetList("unlocked_items", "hats", Enumerable.Range(0, 30).Select(i => $"hat_{i}").ToList());
        s.SetList("seen_cosmetics", "hats", Enumerable.Range(0, 20).Select(i => $"hat_{i}").ToList());
        s.SetString("CURRENT_TOURNAMENT_TITLE", null, "Night Cup");
        s.SetString("CURRENT_TOURNAMENT_COMPETITORS", null,
            "[" + string.Join(",", Enumerable.Range(0, 16).Select(i => $"{{\"m_name\":\"Rival {i}\",\"m_points\":{i * 10}}}")) + "]");
        s.SetInt("CURRENT_TOURNAMENT_INDEX", null, 4);
        s.SetString("sample_ley", null, "x");
        s.SetInt("attribution_sessions", null, round);
    }

    private static void Report(string what, double[] samples)
    {
        // Sorts the caller's array in place so that median and p95 can be read by index: with 200
        // samples they are samples[100] and samples[190].
        Array.Sort(samples);
        // Skip the first rounds' cold start when averaging.
        var warm = samples.Skip(samples.Length / 10).ToArray();
        Console.WriteLine($"store: {what}: mean {warm.Average():0.000} ms, median {samples[samples.Length / 2]:0.000} ms, p95 {samples[(int)(samples.Length * 0.95)]:0.000} ms");
    }
}
