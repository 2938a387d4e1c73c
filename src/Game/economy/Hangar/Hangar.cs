using Searchlight.Engine;

namespace HVGameplay;

/// <summary>
/// The hangar of one world: the livery shelf and the tint shelf over the catalogue in the resource store, and the
/// purse that pays. Made when first asked for, after the service layer has booted. What is worn reaches the
/// helicopter and its light through the inventory's equip events.
/// </summary>
public sealed class Hangar
{
    public const string LIVERIES_INVENTORY = "hangar_liveries";
    public const string TINTS_INVENTORY = "hangar_tints";

    private Hangar(HangarCatalogue catalogue)
    {
        Liveries = new HangarShelf(LIVERIES_INVENTORY, "livery", catalogue.Liveries, exclusive: true);
        Tints = new HangarShelf(TINTS_INVENTORY, "searchlight_tint", catalogue.Tints, exclusive: false);
    }

    private sealed class Holder
    {
        public Hangar? Hangar;
    }

    /// <summary>The hangar, or none when no catalogue is registered.</summary>
    public static Hangar? Current
    {
        get
        {
            var holder = World.Current.State<Holder>();
            if (holder.Hangar == null && World.Current.Resources.Load<HangarCatalogue>(HangarCatalogue.PATH) is { } catalogue)
            {
                holder.Hangar = new Hangar(catalogue);
            }
            return holder.Hangar;
        }
    }

    public HangarShelf Liveries { get; }
    public HangarShelf Tints { get; }

    /// <summary>Pays for purchases; the game's bank is handed in here.</summary>
    public IHangarPurse Purse { get; set; } = new BankPurse();

    public HangarShelf ShelfOf(string inventoryId) => inventoryId == LIVERIES_INVENTORY ? Liveries : Tints;

    public HangarItem EquippedLivery => Liveries.Equipped()[^1];

    /// <summary>The light's colour with every worn tint: their average.</summary>
    public Color LightTint => Average(Tints.Equipped().Select(t => t.Primary));

    public Color RimTint => Average(Tints.Equipped().Select(t => t.Secondary));

    private static Color Average(IEnumerable<Color> colors)
    {
        var list = colors.ToList();
        return new Color(list.Average(c => c.R), list.Average(c => c.G), list.Average(c => c.B), list.Average(c => c.A));
    }
}
