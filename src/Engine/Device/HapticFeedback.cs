namespace Searchlight.Engine;

/// <summary>The device's vibration motor, as far as the game can use it: one short feedback tap.</summary>
public interface IHapticFeedback
{
    bool IsSupported { get; }

    /// <summary>One short tap; does nothing where unsupported.</summary>
    void Perform();
}

/// <summary>The desktop has no vibration: unsupported, and taps do nothing.</summary>
public sealed class DesktopHaptics : IHapticFeedback
{
    public bool IsSupported => false;

    public void Perform() { }
}

/// <summary>A vibration motor for tests: support is settable and taps are counted.</summary>
public sealed class FakeHaptics(bool supported = true) : IHapticFeedback
{
    public bool IsSupported { get; set; } = supported;

    /// <summary>Taps performed while supported.</summary>
    public int PerformCount { get; private set; }

    public void Perform()
    {
        if (IsSupported)
        {
            PerformCount++;
        }
    }
}
