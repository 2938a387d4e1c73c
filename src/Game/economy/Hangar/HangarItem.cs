using Searchlight.Engine;

namespace HVGameplay;

/// <summary>One item on a hangar shelf: its inventory data, the name and price the hangar shows, and its two colours.</summary>
public sealed class HangarItem
{
    public HangarItem(string clientId, string displayName, int price, Color primary, Color secondary)
    {
        Data = new InventoryItemData { clientID = clientId };
        DisplayName = displayName;
        Price = Math.Max(0, price);
        Primary = primary;
        Secondary = secondary;
    }

    public InventoryItemData Data { get; }
    public string ClientId => Data.clientID;
    public string DisplayName { get; }

    /// <summary>Coins it costs; a default item is owned from the start whatever it says.</summary>
    public int Price { get; }

    /// <summary>A livery's body paint, a tint's light colour.</summary>
    public Color Primary { get; }

    /// <summary>A livery's stripe and skids, a tint's rim.</summary>
    public Color Secondary { get; }
}

/// <summary>The items a hangar sells: the helicopter liveries and the searchlight tints, each list's first item the default.</summary>
public sealed class HangarCatalogue
{
    public const string PATH = "Configs/HangarCatalogue";

    public HangarCatalogue(IReadOnlyList<HangarItem> liveries, IReadOnlyList<HangarItem> tints)
    {
        if (liveries.Count == 0 || tints.Count == 0)
        {
            throw new ArgumentException("A hangar sells at least one livery and one tint: the first of each is the default.");
        }
        Liveries = liveries;
        Tints = tints;
    }

    public IReadOnlyList<HangarItem> Liveries { get; }
    public IReadOnlyList<HangarItem> Tints { get; }
}
