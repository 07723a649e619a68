using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>One article of a shop: its name on the slot, its price, and what a purchase spawns.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Item
{
    public string itemName = string.Empty;
    public int price;
    public Template? prefab;
}
