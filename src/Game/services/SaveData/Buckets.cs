/*
 * Divides the save data into named groups: a bucket lists its keys, and SaveDataManager routes a
 * read or write to the bucket that registered the key. During SaveDataManager.Initialise the
 * buckets register their keys, then load their stored tables, then move values between buckets,
 * then drop old keys; each pass finishes for the whole list of buckets before the next begins. The
 * key and bucket texts are the names that values are stored under, so changing one leaves earlier
 * saved values unread.
 */
namespace HVCore.SaveData;

/// <summary>A bucket that owns a fixed list of keys.</summary>
public abstract class KeyListBucket : BucketBase
{
    /// <summary>
    /// Holds base keys only: a value with a sub-key is stored under key plus sub-key but finds its
    /// bucket through the base key, so sub-keys are not listed.
    /// </summary>
    protected abstract IEnumerable<string> Keys { get; }

    /// <summary>
    /// The dictionary is shared by the buckets of one SaveDataManager. AddKey throws
    /// InvalidOperationException when the key is already in it, whether from another bucket or
    /// listed twice here, and Initialise does not catch that, so a key text must be unique across
    /// the registered buckets.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        foreach (var key in Keys)
        {
            AddKey(keyBucketDict, key);
        }
    }
}

public sealed class BucketDevice : KeyListBucket
{
    /// <summary>
    /// Names the settings entry that holds the bucket. Initialise adds buckets with replace set to
    /// false, so a second bucket with the same name would be skipped and its keys not registered.
    /// </summary>
    public const string BUCKET_KEY = "BUCKET_DEVICE";
    public const string KEY_VENDOR_ID = "vendor_id";
    protected override IEnumerable<string> Keys => [KEY_VENDOR_ID];
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketUseStats : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_USE_STATS";
    public const string KEY_SESSION_COUNT = "stats_session_count";
    public const string KEY_BOOT_COUNT = "stats_boot_count";
    /// <summary>
    /// SaveDataChecks writes this with SetLong, which stores decimal text; GetInt would find a
    /// string there and return its default, so such a value is read with GetLong.
    /// </summary>
    public const string KEY_INSTALL_TIME = "stats_install_time";
    public const string KEY_SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string KEY_BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string KEY_SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    public const string KEY_ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string KEY_TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string KEY_INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string KEY_CURRENT_INSTALL_VERSION = "current_install_version";
    public const string KEY_ORIGINAL_INSTALL_VERSION = "original_install_version";

    /// <summary>
    /// A key constant left out of this list has no bucket: writes to it are dropped without an
    /// exception or a log line, and reads return the caller's default.
    /// </summary>
    protected override IEnumerable<string> Keys =>
    [
        KEY_SESSION_COUNT, KEY_BOOT_COUNT, KEY_INSTALL_TIME, KEY_SESSION_COUNT_THIS_VERSION, KEY_BOOT_COUNT_THIS_VERSION,
        KEY_SESSION_FINISHED_TIME_STAMP, KEY_ACCUMULATIVE_SESSION_TIME, KEY_TOTAL_NUMBER_OF_PLAYS, KEY_INTERSTITIALS_WATCHED,
        KEY_CURRENT_INSTALL_VERSION, KEY_ORIGINAL_INSTALL_VERSION,
    ];

    /// <summary>
    /// HoldsPlayerData stays false here, so a changed counter alone does not start the end-of-frame
    /// save; it is written with the next save, such as one set off by another bucket, by a pause or
    /// by quitting.
    /// </summary>
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketDebug : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_DEBUG";
    public const string KEY_DEBUGGER_SETTINGS = "debugger_settings";
    protected override IEnumerable<string> Keys => [KEY_DEBUGGER_SETTINGS];
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketGameCore : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_GAME_CORE";
    /// <summary>
    /// Also the target of the move from progress_manager_level in BucketGameplaySubmodule.
    /// </summary>
    public const string KEY_LEVEL_INDEX = "progress_manager_level_index";
    public const string KEY_STAGE_INDEX = "progress_manager_stage_index";
    protected override IEnumerable<string> Keys => [KEY_LEVEL_INDEX, KEY_STAGE_INDEX];
    /// <summary>
    /// True makes a change here count in HasUnsavedPlayerData; the save that follows writes the
    /// other changed buckets too.
    /// </summary>
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketCore : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_CORE";
    public const string KEY_IDFA_HARD_ANSWERED = "IDFA_HARD_ANSWERED";
    public const string KEY_IDFA_HARD_ACCEPTED = "IDFA_HARD_ACCEPTED";
    protected override IEnumerable<string> Keys => [KEY_IDFA_HARD_ANSWERED, KEY_IDFA_HARD_ACCEPTED];
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketAudio : KeyListBucket
{
    /// <summary>
    /// This entry name lacks the BUCKET_ prefix of the others; LoadFromDisk looks it up exactly, so
    /// adding the prefix would make the bucket start empty.
    /// </summary>
    public const string BUCKET_KEY = "Audio";
    public const string KEY_MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string KEY_SFX_ENABLED = "SFX_ENABLED";
    protected override IEnumerable<string> Keys => [KEY_MUSIC_ENABLED, KEY_SFX_ENABLED];
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketHaptic : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_HAPTIC_MANAGER";
    public const string KEY_HAPTIC_ENABLED = "haptic_enabled";
    protected override IEnumerable<string> Keys => [KEY_HAPTIC_ENABLED];
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketAnalyticsProviderLocalStorage : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE";
    public const string KEY_ITEM_COUNT = "item_count";
    /// <summary>
    /// SaveDataChecks stores a list here through SetList, which wraps it as JSON text, so the table
    /// holds a string.
    /// </summary>
    public const string KEY_ITEM_JSON = "item_json";
    protected override IEnumerable<string> Keys => [KEY_ITEM_COUNT, KEY_ITEM_JSON];
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketAnalytics : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_ANALYTICS";
    public const string KEY_SENT_PLAYER_INSTALL_EVENT = "sent_player_install_event";
    protected override IEnumerable<string> Keys => [KEY_SENT_PLAYER_INSTALL_EVENT];
    public override string GetBucketKey() => BUCKET_KEY;
}

/// <summary>Counters of the attribution reporter.</summary>
public sealed class BucketAttribution : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_ATTRIBUTION";
    public const string KEY_LEVELS_COMPLETED = "attribution_levels_completed";
    public const string KEY_SESSIONS = "attribution_sessions";
    public const string KEY_PLAYS = "attribution_plays";
    public const string KEY_INTERSTITIALS = "attribution_interstitials";
    public const string KEY_REWARDED_VIDEOS = "attribution_rewarded_videos";
    public const string KEY_DAYS_PLAYED = "attribution_days_played";

    protected override IEnumerable<string> Keys =>
        [KEY_LEVELS_COMPLETED, KEY_SESSIONS, KEY_PLAYS, KEY_INTERSTITIALS, KEY_REWARDED_VIDEOS, KEY_DAYS_PLAYED];

    public override string GetBucketKey() => BUCKET_KEY;
}

/// <summary>The toolkit's keys; also moves the older progress keys into the game-core bucket at load.</summary>
public sealed class BucketGameplaySubmodule : KeyListBucket
{
    /// <summary>
    /// Initialise does not create this bucket itself: it has to come from
    /// IDelegate.CreateProjectBuckets, and without it neither these keys nor the move of older
    /// progress takes effect.
    /// </summary>
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";
    public const string KEY_SIMPLE_BANK_MONEY = "simple_bank_money";
    public const string KEY_BEST_SCORE = "best_score";
    public const string KEY_CURRENT_XP = "current_xp";
    public const string KEY_CURRENT_LEVEL = "current_level";
    /// <summary>
    /// This key and the stage key below must stay in Keys although their values move away, because
    /// GetInt and DeleteKey find the bucket through the registered key; unlisted, the move would
    /// read -1 and do nothing.
    /// </summary>
    public const string KEY_PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string KEY_PROGRESS_MANAGER_STAGE = "progress_manager_stage";
    public const string KEY_UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string KEY_WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string KEY_UPGRADE_PURCHASED = "upgrade_purchased";
    public const string KEY_UPGRADE_UNAFFORD_COST = "upgrade_unafford_cost";
    public const string KEY_UNLOCKED_ITEMS = "unlocked_items";
    public const string KEY_SKIPPED_ITEMS = "skipped_items";
    public const string KEY_EQUIPED_ITEMS = "equiped_items";
    public const string KEY_PROGRESS_REWARD_CURRENT_PROGRESS = "progress_reward_current_progress";
    public const string KEY_SEEN_COSMETICS = "seen_cosmetics";
    public const string KEY_CURRENT_COSMETIC = "current_cosmetic";
    public const string KEY_DOUBLE_BUTTON_IGNORE_COUNT = "double_button_ignore_count";
    public const string KEY_COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";
    public const string KEY_UPGRADE_AFFORD_COST = "upgrade_afford_cost";
    public const string KEY_UPGRADE_DECAY = "upgrade_decay";
    public const string KEY_OBJECT_CUSTOMISATION_UNLOCKED_ITEMS = "hvgameplay_object_customisation_unlocked_items";
    public const string KEY_OBJECT_CUSTOMISATION_EQUIPPED_ITEMS = "hvgameplay_object_customisation_equipped_items";
    public const string KEY_OBJECT_CUSTOMISATION_RANDOM_UNLOCK_INDEX = "object_customisation_random_unlock_index";

    protected override IEnumerable<string> Keys =>
    [
        KEY_SIMPLE_BANK_MONEY, KEY_BEST_SCORE, KEY_CURRENT_XP, KEY_CURRENT_LEVEL, KEY_PROGRESS_MANAGER_LEVEL,
        KEY_PROGRESS_MANAGER_STAGE, KEY_UPGRADE_MANAGER_UPGRADE, KEY_WHILE_AWAY_TIME_STAMP, KEY_UPGRADE_PURCHASED,
        KEY_UPGRADE_UNAFFORD_COST, KEY_UNLOCKED_ITEMS, KEY_SKIPPED_ITEMS, KEY_EQUIPED_ITEMS, KEY_PROGRESS_REWARD_CURRENT_PROGRESS,
        KEY_SEEN_COSMETICS, KEY_CURRENT_COSMETIC, KEY_DOUBLE_BUTTON_IGNORE_COUNT, KEY_COSMETIC_UNLOCK_INDEX,
        KEY_UPGRADE_AFFORD_COST, KEY_UPGRADE_DECAY, KEY_OBJECT_CUSTOMISATION_UNLOCKED_ITEMS,
        KEY_OBJECT_CUSTOMISATION_EQUIPPED_ITEMS, KEY_OBJECT_CUSTOMISATION_RANDOM_UNLOCK_INDEX,
    ];

    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// Runs after every bucket has loaded. LoadFromDisk replaces the whole table, so a value moved
    /// before the game-core bucket loaded would be lost.
    /// </summary>
    public override void TransferAnyKeysToAnotherBucket(SaveDataManager saveDataManager)
    {
        Transfer(saveDataManager, KEY_PROGRESS_MANAGER_LEVEL, BucketGameCore.KEY_LEVEL_INDEX);
        Transfer(saveDataManager, KEY_PROGRESS_MANAGER_STAGE, BucketGameCore.KEY_STAGE_INDEX);
    }

    /// <summary>
    /// Runs once the transfers of all buckets are done, so the old values are still there when
    /// Transfer reads them. Deleting an absent key changes nothing and does not mark the bucket as
    /// changed.
    /// </summary>
    public override void RemoveAnyOldKeys(SaveDataManager saveDataManager)
    {
        saveDataManager.DeleteKey(KEY_PROGRESS_MANAGER_LEVEL, null);
        saveDataManager.DeleteKey(KEY_PROGRESS_MANAGER_STAGE, null);
    }

    /// <summary>
    /// Copies through the store rather than between tables, so both keys are routed to their
    /// buckets and the target is marked for saving. For example, 7 under progress_manager_level
    /// becomes 7 under progress_manager_level_index, replacing a value already there.
    /// </summary>
    private static void Transfer(SaveDataManager store, string from, string to)
    {
        // GetInt also tries a plain settings entry of the same name when the bucket lacks the key;
        // -1 comes back when neither has it, or when the bucket's value is not a number.
        int value = store.GetInt(from, null, -1);
        // A stored -1 counts as absent, while 0 is a real index and is copied.
        if (value != -1)
        {
            store.SetInt(to, null, value);
        }
    }
}

/// <summary>
/// Like BucketTournaments, this bucket is not created by Initialise itself and has to be supplied
/// through the delegate.
/// </summary>
public sealed class BucketGameplay : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";
    /// <summary>
    /// Values are stored under this exact text, so its spelling is part of the save format.
    /// </summary>
    public const string KEY_SAMPLE = "sample_ley";
    protected override IEnumerable<string> Keys => [KEY_SAMPLE];
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}

public sealed class BucketTournaments : KeyListBucket
{
    public const string BUCKET_KEY = "BUCKET_TOURNAMENT";
    public const string KEY_CURRENT_TOURNAMENT_INDEX = "CURRENT_TOURNAMENT_INDEX";
    public const string KEY_HIGHEST_BEATEN_TOURNAMENT_INDEX = "HIGHEST_BEATEN_TOURNAMENT_INDEX";
    public const string KEY_CURRENT_TOURNAMENT_TITLE = "CURRENT_TOURNAMENT_TITLE";
    public const string KEY_CURRENT_TOURNAMENT_ELIMINATION_AMOUNT = "CURRENT_TOURNAMENT_ELIMINATION_AMOUNT";
    public const string KEY_CURRENT_TOURNAMENT_CURRENT_ROUND = "CURRENT_TOURNAMENT_CURRENT_ROUND";
    public const string KEY_CURRENT_TOURNAMENT_FINAL_ROUND = "CURRENT_TOURNAMENT_FINAL_ROUND";
    public const string KEY_CURRENT_TOURNAMENT_COMPETITORS = "CURRENT_TOURNAMENT_COMPETITORS";

    protected override IEnumerable<string> Keys =>
    [
        KEY_CURRENT_TOURNAMENT_INDEX, KEY_HIGHEST_BEATEN_TOURNAMENT_INDEX, KEY_CURRENT_TOURNAMENT_TITLE,
        KEY_CURRENT_TOURNAMENT_ELIMINATION_AMOUNT, KEY_CURRENT_TOURNAMENT_CURRENT_ROUND, KEY_CURRENT_TOURNAMENT_FINAL_ROUND,
        KEY_CURRENT_TOURNAMENT_COMPETITORS,
    ];

    /// <summary>
    /// Several changes before a save lead to one write of the whole table, since SetValue only
    /// raises a flag that SaveToDisk clears.
    /// </summary>
    public override bool HoldsPlayerData => true;
    public override string GetBucketKey() => BUCKET_KEY;
}
