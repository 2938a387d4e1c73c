using System.Globalization;
using HVCore.UI;
using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>
/// The hangar: the coin balance, a picture of the helicopter in what it wears, and a tile per livery and tint.
/// A press on a locked tile buys it when the coins reach, on an owned one wears it (or, for a worn tint, takes it
/// off). Items shown for the first time carry "NEW"; closing the hangar counts them as seen.
/// </summary>
public sealed class PopUpHangar : PopUpBase
{
    public const string PREFAB_NAME = "Prefabs/Popups/PopUpHangar";

    public Text? m_coinsText;
    public HangarPreview? m_preview;
    public List<HangarItemTile> m_tiles = new();

    protected override void Start()
    {
        Refresh();
        UiSounds.Positive();
    }

    /// <summary>The press on a tile: buy, wear or take off, then show the result everywhere.</summary>
    public void OnTilePressed(HangarItemTile tile)
    {
        if (Hangar.Current is not { } hangar || tile.Item == null)
        {
            return;
        }
        var shelf = hangar.ShelfOf(tile.m_inventoryId);
        if (shelf.StateOf(tile.Item) == HangarItemState.Locked)
        {
            if (shelf.Buy(tile.Item, hangar.Purse))
            {
                UiSounds.Positive();
            }
            else
            {
                UiSounds.Negative();
                tile.ShowShort();
            }
        }
        else
        {
            shelf.Toggle(tile.Item);
            UiSounds.Positive();
        }
        Refresh();
    }

    public void OnClosePressed() => Close();

    public void Refresh()
    {
        if (Hangar.Current is not { } hangar)
        {
            return;
        }
        if (m_coinsText != null)
        {
            m_coinsText.Value = hangar.Purse.Coins.ToString("N0", CultureInfo.InvariantCulture);
        }
        foreach (var tile in m_tiles)
        {
            tile.Refresh(hangar);
        }
        m_preview?.Refresh(hangar);
    }

    protected override void OnDestroy()
    {
        if (Hangar.Current is { } hangar)
        {
            hangar.Liveries.MarkShownAsSeen();
            hangar.Tints.MarkShownAsSeen();
        }
        base.OnDestroy();
    }
}
