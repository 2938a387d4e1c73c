using Searchlight.Engine;

/// <summary>One collectable item of an inventory's catalogue: its id and the picture the shop shows for it.</summary>
public sealed class InventoryItemData
{
    public string clientID = string.Empty;
    public Texture2D? displayImage;
}
