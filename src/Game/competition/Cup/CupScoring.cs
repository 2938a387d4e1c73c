/// <summary>
/// Points of the cup's live ranking, the same for the player and the rivals: each moment of the pursuit scores, and
/// the takedown adds a bonus for every second under <see cref="BONUS_SECONDS"/>.
/// </summary>
public static class CupScoring
{
    public const float BONUS_SECONDS = 40f;
    public const int BONUS_PER_SECOND = 10;

    public static int Points(int moment, float secondsSinceStart) => moment switch
    {
        PursuitMoments.SCAN => 100,
        PursuitMoments.PATROL_CAR => 50,
        PursuitMoments.SUSPECT_STOPPED => 100,
        PursuitMoments.SNIPER_VIEW => 50,
        PursuitMoments.TAKEDOWN => 200 + SpeedBonus(secondsSinceStart),
        _ => 0,
    };

    public static int SpeedBonus(float secondsSinceStart) =>
        float.IsFinite(secondsSinceStart) ? Math.Max(0, (int)MathF.Round((BONUS_SECONDS - secondsSinceStart) * BONUS_PER_SECOND)) : 0;
}
