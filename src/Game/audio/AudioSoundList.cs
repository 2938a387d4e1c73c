/*
 * Holds one set of shared clip references as plain public fields and also offers them as a
 * sequence of name and clip pairs. AudioManager passes on the list its delegate supplies without
 * reading the entries, and its play methods ignore a null reference.
 */
namespace HVAudio;

/// <summary>The game's shared clips, named by where they are heard. Any entry may be empty.</summary>
public sealed class AudioSoundList
{
    public AudioClipReference? Example;
    public AudioClipReference? ButtonPositive;
    public AudioClipReference? ButtonNegative;
    public AudioClipReference? AutoButton;
    public AudioClipReference? MusicMain;
    public AudioClipReference? MusicMenu;
    public AudioClipReference? UpgradeButton;
    public AudioClipReference? Talk;
    public AudioClipReference? NewRecord;
    public AudioClipReference? PrizeBoxCoins;
    public AudioClipReference? PrizeBoxTopReward;
    public AudioClipReference? PrizeBoxKeyUnlocked;
    public AudioClipReference? ProgressRewardTargetHit;
    public AudioClipReference? CoinWidgetTallyUp;
    public AudioClipReference? CoinWidgetTallyDown;

    /// <summary>Every entry with its name, in the list's order.</summary>
    public IEnumerable<(string Name, AudioClipReference? Clip)> Entries()
    {
        // Runs lazily: each field is read only when the caller advances to it, so a clip assigned
        // mid-walk still appears if its turn has not come. Unset fields are yielded too, with a
        // null Clip.
        yield return (nameof(Example), Example);
        yield return (nameof(ButtonPositive), ButtonPositive);
        yield return (nameof(ButtonNegative), ButtonNegative);
        yield return (nameof(AutoButton), AutoButton);
        yield return (nameof(MusicMain), MusicMain);
        yield return (nameof(MusicMenu), MusicMenu);
        yield return (nameof(UpgradeButton), UpgradeButton);
        yield return (nameof(Talk), Talk);
        yield return (nameof(NewRecord), NewRecord);
        yield return (nameof(PrizeBoxCoins), PrizeBoxCoins);
        yield return (nameof(PrizeBoxTopReward), PrizeBoxTopReward);
        yield return (nameof(PrizeBoxKeyUnlocked), PrizeBoxKeyUnlocked);
        yield return (nameof(ProgressRewardTargetHit), ProgressRewardTargetHit);
        yield return (nameof(CoinWidgetTallyUp), CoinWidgetTallyUp);
        // Nothing collects the fields automatically, so a new one needs its own yield, in
        // declaration order, or enumeration misses it.
        yield return (nameof(CoinWidgetTallyDown), CoinWidgetTallyDown);
    }
}
