namespace HVHaptics.Haptics;

/// <summary>A device's vibration back end.</summary>
public abstract class HapticsBase
{
    /// <summary>The smallest system memory, in MB, of a device whose vibration the game uses: more than 1023 MB.</summary>
    public const int MIN_SUPPORTED_MEMORY_MB = 1024;

    public abstract bool IsSupported();

    /// <summary>One tap of the given kind, now.</summary>
    public abstract void Trigger(HapticsManager.HapticType type);

    /// <summary>The memory rule both back ends share: supported exactly above 1023 MB.</summary>
    protected static bool HasEnoughMemory(int systemMemoryMb) => systemMemoryMb >= MIN_SUPPORTED_MEMORY_MB;
}
