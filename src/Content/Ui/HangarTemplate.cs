/*
 * Builds the hangar pop-up's object tree in code. Register hands Build to the resource store under
 * the pop-up's prefab name, and Build makes the root, the PopUpHangar component, the backdrop and
 * the card before it fills the card from top to bottom. Preview and Shelf create the parts that
 * change with the player's choices, and Build and Shelf store them in the pop-up's fields. Presses
 * run the other way, from each tile's button to PopUpHangar.OnTilePressed, so the component has to
 * exist before any control is wired.
 */
using System.Numerics;
using HVCore.UI;
using HVGameplay;
using HVUserInterface;
using Searchlight.Content.Data;
using Searchlight.Engine;

namespace Searchlight.Content.Ui;

/// <summary>The hangar pop-up under "Prefabs/Popups/PopUpHangar": balance, a picture of the helicopter, a row of liveries, a row of tints.</summary>
internal static class HangarTemplate
{
    /// <summary>
    /// The anchors are fractions of the parent with y pointing up, so offsets from Top are negative
    /// and offsets from Bottom positive.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TileSize = new(215, 270);
    private const float TileGap = 18f;

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(PopUpHangar.PREFAB_NAME, Build);

    private static SceneObject Build()
    {
        var catalogue = HangarItems.Create();
        var root = new SceneObject("PopUpHangar");
        root.AddComponent<RectTransform>().FillParent();
        UiMotion.Animatable(root);
        // Added before the card exists: whatever the component runs while being added finds
        // m_coinsText and m_preview not yet set by this method.
        var popUp = root.AddComponent<PopUpHangar>();
        UiMotion.AddUIAnimator(root, UiMotion.PopUpIntro(), UiMotion.PopUpOutro());
        var backdrop = UiKit.Backdrop(root.Transform);
        backdrop.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.None).OnClick.AddListener(popUp.OnClosePressed);
        // Nearly as tall as the portrait screen: in a landscape window it shrinks to fit, its title and its close button on screen.
        var card = UiKit.Card(UiKit.PortraitBox(root.Transform, "Hangar column"), new Vector2(0, 20), new Vector2(1000, 1700));
        card.SceneObject.GetComponent<Image>()!.Color = UiKit.PanelOpaque;
        var c = card.Transform;

        UiKit.Label(c, "Title", "HANGAR", Top, new Vector2(0, -100), new Vector2(760, 120), 96, UiKit.Accent, bold: true);
        var coins = UiKit.Label(c, "Coins", "0", Top, new Vector2(30, -205), new Vector2(400, 70), 58, UiKit.TextColor, bold: true);
        UiKit.Dot(c, "Coin", Top, new Vector2(-150, -205), 56, UiKit.Accent);
        popUp.m_coinsText = coins;
        popUp.m_preview = Preview(c);

        // The two y values leave room for a caption and a row of tiles. This caption is centred at
        // -690 and its tiles at -690 - 60 - 135 = -885, so their frames end at -1027, just above
        // the next caption's top edge at -1050. A taller tile means moving the second shelf and
        // the hint too.
        Shelf(c, popUp, "LIVERIES", Hangar.LIVERIES_INVENTORY, catalogue.Liveries, -690, livery: true);
        Shelf(c, popUp, "SEARCHLIGHT TINTS", Hangar.TINTS_INVENTORY, catalogue.Tints, -1085, livery: false);
        UiKit.Label(c, "Hint", "TAP TO BUY · TAP AGAIN TO WEAR · SEVERAL TINTS BLEND", Bottom, new Vector2(0, 236),
            new Vector2(900, 50), 30, UiKit.Muted);
        UiKit.Button(c, "Close button", "CLOSE", Bottom, new Vector2(0, 120), new Vector2(560, 170), popUp.OnClosePressed);
        return root;
    }

    /// <summary>The helicopter from above, nose up, and its light on the ground to the right.</summary>
    private static HangarPreview Preview(Transform card)
    {
        var area = UiKit.Rect("Preview", card, Top, new Vector2(0, -430), new Vector2(900, 340));
        UiKit.Image(area, new Color(0.043f, 0.063f, 0.125f, 1f), cornerRadius: 40).RaycastTarget = false;
        var t = area.Transform;
        var preview = area.SceneObject.AddComponent<HangarPreview>();
        // Origin of the helicopter's parts, blades included; the light on the right has its own
        // position.
        var heli = new Vector2(-190, 0);
        // Shapes in m_paint and m_stripe get no colour here and stay white until one is set
        // through those lists; a new body part must join one of them or be coloured on the spot,
        // as the canopy is.
        preview.m_paint.Add(Shape(t, "Tail boom", heli + new Vector2(0, -110), new Vector2(34, 170), 17));
        preview.m_paint.Add(Shape(t, "Tail fin", heli + new Vector2(0, -190), new Vector2(90, 26), 13));
        preview.m_paint.Add(Shape(t, "Fuselage", heli + new Vector2(0, 20), new Vector2(140, 200), 70));
        preview.m_stripe.Add(Shape(t, "Stripe", heli + new Vector2(0, 0), new Vector2(144, 30), 8));
        preview.m_stripe.Add(Shape(t, "Skid L", heli + new Vector2(-88, 10), new Vector2(14, 170), 7));
        preview.m_stripe.Add(Shape(t, "Skid R", heli + new Vector2(88, 10), new Vector2(14, 170), 7));
        Shape(t, "Canopy", heli + new Vector2(0, 80), new Vector2(96, 60), 30).Color = Color.FromHex("#7FA7D9");
        for (int i = 0; i < 2; i++)
        {
            var blade = Shape(t, $"Blade {i}", heli + new Vector2(0, 20), new Vector2(330, 16), 8);
            blade.Color = new Color(0.12f, 0.14f, 0.2f, 0.9f);
            // 35 and -55 degrees are 90 apart, so the two bars cross at right angles over the
            // fuselage's centre.
            blade.Transform.LocalRotation = Rotation.Euler(0, 0, i == 0 ? 35 : -55);
        }
        // Made before the light so that it lies behind it: 280 against 236 across leaves a ring 22
        // units wide.
        preview.m_lightRim = Shape(t, "Light rim", new Vector2(220, 0), new Vector2(280), 140);
        preview.m_lightRim.Color = new Color(1f, 1f, 1f, 0.35f);
        preview.m_light = Shape(t, "Light", new Vector2(220, 0), new Vector2(236), 118);
        preview.m_light.Color = new Color(1f, 1f, 1f, 0.9f);
        return preview;
    }

    /// <summary>
    /// Makes a white rounded shape that ignores taps; a radius of half the size gives a circle.
    /// </summary>
    private static Image Shape(Transform parent, string name, Vector2 position, Vector2 size, float radius)
    {
        var image = UiKit.Image(UiKit.Rect(name, parent, Centre, position, size), Color.White, cornerRadius: radius);
        image.RaycastTarget = false;
        return image;
    }

    private static void Shelf(Transform card, PopUpHangar popUp, string caption, string inventoryId, IReadOnlyList<HangarItem> items, float y, bool livery)
    {
        UiKit.Label(card, caption, caption, Top, new Vector2(0, y), new Vector2(900, 70), 50, UiKit.Muted, bold: true);
        // Four items take 4 × 215 + 3 × 18 = 914 of the card's 1000 units; five would need 1147
        // and overflow it. An empty list leaves only the caption.
        float width = items.Count * TileSize.X + (items.Count - 1) * TileGap;
        for (int i = 0; i < items.Count; i++)
        {
            // Centres the row on the card: with four items the tile centres fall at x = -349.5,
            // -116.5, 116.5 and 349.5.
            var position = new Vector2(-width * 0.5f + TileSize.X * 0.5f + i * (TileSize.X + TileGap), y - 60 - TileSize.Y * 0.5f);
            popUp.m_tiles.Add(Tile(card, popUp, inventoryId, items[i], position, livery));
        }
    }

    private static HangarItemTile Tile(Transform card, PopUpHangar popUp, string inventoryId, HangarItem item, Vector2 position, bool livery)
    {
        var rect = UiKit.Rect(item.DisplayName, card, Top, position, TileSize + new Vector2(14));
        // Invisible, but it takes the tap for the whole tile, since the frame, face and swatch
        // shapes give theirs up.
        UiKit.Image(rect, Color.Clear);
        var t = rect.Transform;
        // 14 units larger than the face drawn over it, so 7 units show on each side as a border.
        var frame = UiKit.Image(UiKit.Rect("Frame", t, Centre, Vector2.Zero, TileSize + new Vector2(14)), UiKit.Accent, cornerRadius: 38);
        frame.RaycastTarget = false;
        UiKit.Image(UiKit.Rect("Face", t, Centre, Vector2.Zero, TileSize), UiKit.Raised, cornerRadius: 32).RaycastTarget = false;

        var swatchAt = new Vector2(0, 45);
        if (livery)
        {
            Shape(t, "Paint", swatchAt, new Vector2(150, 100), 40).Color = item.Primary;
            Shape(t, "Stripe", swatchAt + new Vector2(0, -8), new Vector2(152, 22), 6).Color = item.Secondary;
        }
        else
        {
            Shape(t, "Rim", swatchAt, new Vector2(120), 60).Color = item.Secondary with { A = 0.55f };
            Shape(t, "Light", swatchAt, new Vector2(96), 48).Color = item.Primary;
        }
        // Comes after the swatch and is larger than either kind, so it dims the whole of it.
        var lockShade = Shape(t, "Locked", swatchAt, new Vector2(160, 120), 40);
        lockShade.Color = new Color(0.04f, 0.06f, 0.12f, 0.55f);

        UiKit.Label(t, "Name", item.DisplayName, Centre, new Vector2(0, -50), new Vector2(200, 50), 34, UiKit.TextColor, bold: true);
        var status = UiKit.Label(t, "Status", string.Empty, Centre, new Vector2(0, -100), new Vector2(200, 50), 36, bold: true);

        var tag = UiKit.Rect("New", t, new Vector2(1f, 1f), new Vector2(-46, -10), new Vector2(96, 44));
        UiKit.Image(tag, UiKit.Red, cornerRadius: 22).RaycastTarget = false;
        UiKit.Label(tag.Transform, "Caption", "NEW", Centre, Vector2.Zero, new Vector2(90, 40), 28, UiKit.TextColor, bold: true);

        var tile = rect.SceneObject.AddComponent<HangarItemTile>(w =>
        {
            w.m_inventoryId = inventoryId;
            w.m_clientId = item.ClientId;
            w.m_frame = frame;
            w.m_status = status;
            w.m_newTag = tag.SceneObject;
            w.m_lock = lockShade.SceneObject;
        });
        // The listener passes this tile itself, so the tile component must be created first.
        rect.SceneObject.AddComponent<Button>(b => b.Transition = SelectableTransition.Scale).OnClick.AddListener(() => popUp.OnTilePressed(tile));
        return tile;
    }
}
