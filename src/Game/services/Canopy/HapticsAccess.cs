/*
 * Passes each call straight to the manager given at construction and keeps no state beyond that
 * reference, so GetEnabled and code holding Manager read the same Enabled property and need no
 * syncing.
 */
using HVHaptics.Haptics;

namespace HVCore;

/// <summary>Forwards to the haptics manager.</summary>
public sealed class HapticsAccess(HapticsManager manager)
{
    public HapticsManager Manager => manager;

    public void Trigger(HapticsManager.HapticType type) => manager.Trigger(type);

    public void TriggerBurst(int amount, float timeBetween, HapticsManager.HapticType type, bool useRealTime, Action? onComplete) =>
        manager.TriggerBurst(amount, timeBetween, type, useRealTime, onComplete);

    public bool GetSupported() => manager.Supported;

    public bool GetEnabled() => manager.Enabled;

    public void SetEnabled(bool value) => manager.Enabled = value;
}
