using HVGameplay;
using Searchlight.Engine;

namespace Searchlight.Content.Economy;

/// <summary>
/// Hands the bought levels to the stage's helicopter as play starts. Each value is held to what play can take, so a
/// damaged store or a formula past its table cannot make a scan instant or a helicopter outrun its route.
/// </summary>
public sealed class UpgradeEffects : Component
{
    public const float MIN_SCAN_SECONDS = 0.8f;
    public const float MAX_SCAN_SECONDS = 2f;
    public const float MAX_BOOST_PERCENT = 100f;

    protected override void Awake() => GameplayEvents.GameStarted += OnGameStarted;

    protected override void OnDestroy() => GameplayEvents.GameStarted -= OnGameStarted;

    /// <summary>Scan seconds, speed factor and patrol factor at the current levels.</summary>
    public static (float ScanSeconds, float SpeedFactor, float PatrolFactor) Current(UpgradeManager upgrades) =>
    (
        Math.Clamp(upgrades.GetValue(GameUpgrades.SEARCHLIGHT, -1), MIN_SCAN_SECONDS, MAX_SCAN_SECONDS),
        1f + Math.Clamp(upgrades.GetValue(GameUpgrades.ROTOR, -1), 0f, MAX_BOOST_PERCENT) / 100f,
        1f + Math.Clamp(upgrades.GetValue(GameUpgrades.PATROL, -1), 0f, MAX_BOOST_PERCENT) / 100f
    );

    private void OnGameStarted()
    {
        if (!UpgradeManager.Exist || !GameManager.Exist)
        {
            return;
        }
        var helicopter = GameManager.Instance!.Helicopter;
        if (!IsAlive(helicopter))
        {
            return;
        }
        var (scan, speed, patrol) = Current(UpgradeManager.Instance!);
        helicopter!.m_speedFactor = speed;
        helicopter.m_patrolSpeedFactor = patrol;
        if (helicopter.HelicopterLight != null)
        {
            helicopter.HelicopterLight.m_scanDuration = scan;
        }
    }
}
