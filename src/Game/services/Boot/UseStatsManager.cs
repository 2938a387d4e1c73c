using HVCore.SaveData;

namespace HVCore;

/// <summary>Counts boots and plays in the persistent store; the install time is kept from the first start.</summary>
public sealed class UseStatsManager
{
    private readonly SaveDataManager m_store;
    private readonly Func<long> m_nowEpochMs;

    /// <param name="nowEpochMs">The wall clock in milliseconds since the Unix epoch (a fixed one in tests).</param>
    public UseStatsManager(SaveDataManager store, Func<long> nowEpochMs)
    {
        m_store = store;
        m_nowEpochMs = nowEpochMs;
        if (m_store.GetLong(BucketUseStats.KEY_INSTALL_TIME, null, 0) == 0)
        {
            m_store.SetLong(BucketUseStats.KEY_INSTALL_TIME, null, m_nowEpochMs());
        }
        BootCount = m_store.GetInt(BucketUseStats.KEY_BOOT_COUNT, null, 0) + 1;
        m_store.SetInt(BucketUseStats.KEY_BOOT_COUNT, null, BootCount);
    }

    /// <summary>Boots so far, this one included: 1 on the first start.</summary>
    public int BootCount { get; }

    public int PlaysThisBoot { get; private set; }

    public long InstallTime => m_store.GetLong(BucketUseStats.KEY_INSTALL_TIME, null, 0);

    public void RecordNewPlay()
    {
        PlaysThisBoot++;
        m_store.SetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS, null, m_store.GetInt(BucketUseStats.KEY_TOTAL_NUMBER_OF_PLAYS, null, 0) + 1);
        CoreEvents.SendNewPlay();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            m_store.SetLong(BucketUseStats.KEY_SESSION_FINISHED_TIME_STAMP, null, m_nowEpochMs());
        }
        else
        {
            m_store.SetInt(BucketUseStats.KEY_SESSION_COUNT, null, m_store.GetInt(BucketUseStats.KEY_SESSION_COUNT, null, 0) + 1);
        }
    }
}
