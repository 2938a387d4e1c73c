/*
 * Shows one hangar item's state on a tile and jiggles its status text when asked. Refresh looks
 * the item up by shelf and client id, then sets tag, lock, frame, text and colour from it. Nothing
 * here watches the hangar, so Refresh must be called again after its state or coins change.
 */
using System.Globalization;
using HVGameplay;
using Searchlight.Engine;

namespace HVUserInterface;

/// <summary>One item of the hangar: its swatch, name, price or state, the "NEW" tag, and a frame when worn.</summary>
public sealed class HangarItemTile : Component
{
    public string m_inventoryId = string.Empty;
    public string m_clientId = string.Empty;
    public Image? m_frame;
    public Text? m_status;
    public SceneObject? m_newTag;
    public SceneObject? m_lock;
    public Color m_lockedColor = new(1f, 1f, 1f, 0.85f);
    public Color m_ownedColor = new(0.78f, 0.82f, 0.95f, 0.85f);
    public Color m_equippedColor = Color.FromHex("#FFC400");
    public Color m_shortColor = Color.FromHex("#E5484D");

    /// <summary>
    /// Real time at which the shake ends; it stays 0, meaning no shake, until ShowShort is called.
    /// </summary>
    private float m_shortUntil;

    public HangarItem? Item => Hangar.Current is { } hangar ? hangar.ShelfOf(m_inventoryId).Items.FirstOrDefault(i => i.ClientId == m_clientId) : null;

    public void Refresh(Hangar hangar)
    {
        var shelf = hangar.ShelfOf(m_inventoryId);
        var item = shelf.Items.FirstOrDefault(i => i.ClientId == m_clientId);
        // An id the shelf does not hold leaves the tile looking as it did.
        if (item == null)
        {
            return;
        }
        var state = shelf.StateOf(item);
        m_newTag?.SetActive(shelf.IsNew(item));
        m_lock?.SetActive(state == HangarItemState.Locked);
        if (m_frame != null)
        {
            m_frame.Enabled = state == HangarItemState.Equipped;
        }
        if (m_status != null)
        {
            m_status.Value = state switch
            {
                HangarItemState.Locked => "● " + item.Price.ToString("N0", CultureInfo.InvariantCulture),
                HangarItemState.Equipped => "ON",
                _ => "OWNED",
            };
            // Having exactly the price counts as enough coins.
            m_status.Color = state switch
            {
                HangarItemState.Locked => hangar.Purse.Coins >= item.Price ? m_lockedColor : m_shortColor,
                HangarItemState.Equipped => m_equippedColor,
                _ => m_ownedColor,
            };
        }
    }

    /// <summary>Shakes the price a moment: the coins do not reach.</summary>
    public void ShowShort() => m_shortUntil = Time.RealSinceStart + 0.3f;

    protected override void Update()
    {
        if (m_status == null)
        {
            return;
        }
        // The sine runs on the time left: 0.3 s × 60 is 18 radians, nearly three swings, ending at
        // 0. X is overwritten every frame, so the text must rest at X 0.
        float left = m_shortUntil - Time.RealSinceStart;
        m_status.RectTransform.AnchoredPosition = m_status.RectTransform.AnchoredPosition with
        {
            X = left > 0f ? MathF.Sin(left * 60f) * 12f : 0f,
        };
    }
}
