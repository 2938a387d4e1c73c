/*
 * Writes an int, a long, a string and a list through one SaveDataManager, then reads them back
 * through a second that shares only the settings store and the log, so the values must survive the
 * packing and unpacking.
 */
using HVCore.UnitTest;
using Searchlight.Engine;

namespace HVCore.SaveData;

/// <summary>Checks of the store worth running inside the shipped game: on its own in-memory settings, never the player's.</summary>
public static class SaveDataChecks
{
    [HVUnitTest(UnitTestType.EDIT_MODE, "Store", "Values round-trip through the stored form", 1)]
    public static void ValuesRoundTripThroughTheStoredForm(HVUnitTestCallback callback)
    {
        var log = new EngineLog();
        var settings = new SettingsStore(log);
        var store = new SaveDataManager(settings, log);
        store.Initialise(null);
        store.SetInt(BucketUseStats.KEY_BOOT_COUNT, null, 42);
        // Larger than int.MaxValue (2,147,483,647), so a path that narrowed it to int would fail
        // the check.
        store.SetLong(BucketUseStats.KEY_INSTALL_TIME, null, 1_234_567_890_123L);
        store.SetString(BucketDevice.KEY_VENDOR_ID, "check", "Ärmel \"7\"");
        store.SetList(BucketAnalyticsProviderLocalStorage.KEY_ITEM_JSON, null, new List<string> { "a", "b" });
        store.Save();

        var reloaded = new SaveDataManager(settings, log);
        reloaded.Initialise(null);
        // The defaults passed here differ from the written values, so a value that was not stored
        // fails too.
        callback.Check(reloaded.GetInt(BucketUseStats.KEY_BOOT_COUNT, null, 0) == 42 &&
            reloaded.GetLong(BucketUseStats.KEY_INSTALL_TIME, null, 0) == 1_234_567_890_123L &&
            reloaded.GetString(BucketDevice.KEY_VENDOR_ID, "check", string.Empty) == "Ärmel \"7\"" &&
            reloaded.GetList<string>(BucketAnalyticsProviderLocalStorage.KEY_ITEM_JSON, null).SequenceEqual(["a", "b"]) &&
            log.ErrorCount == 0);
    }
}
