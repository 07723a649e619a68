/*
 * Opens a shopkeeper's panel and sells the articles for carried money. ShowShop passes panelName
 * to the PanelManager; BuyItem takes a slot index, finishes its checks before it touches the
 * money, then deducts the price and spawns the article.
 */
using System.Globalization;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>A shopkeeper: the articles for sale, in slot order, and where a bought article appears.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NPCShop : Behaviour
{
    /// <summary>
    /// Must equal a panel object's name exactly, case included; with no match PanelManager hides
    /// its whole set.
    /// </summary>
    public string panelName = string.Empty;
    /// <summary>
    /// The array index is the slot number given to BuyItem, so reordering the articles changes what
    /// each slot sells.
    /// </summary>
    public Item[] itemsForSale = [];
    public Transform? spawnPoint;
    public PanelManager? panelManager;

    public void ShowShop()
    {
        if (!panelManager.IsAlive())
        {
            Log.Warning("PanelManager tidak ditemukan di scene!");
            return;
        }

        panelManager.ActivatePanel(panelName);
    }

    public void BuyItem(int itemIndex)
    {
        // With three articles, indexes 0 to 2 are valid and 3 is refused; an empty slot is refused
        // too.
        if (itemsForSale is null || itemIndex < 0 || itemIndex >= itemsForSale.Length || itemsForSale[itemIndex] is null)
        {
            Log.Warning("Item index tidak valid!");
            return;
        }

        var stats = PlayerStats.Instance;
        if (!stats.IsAlive())
        {
            Log.Error("PlayerStats not found; nothing was bought.");
            return;
        }

        var item = itemsForSale[itemIndex];
        Log.Info(CultureInfo.InvariantCulture, $"Membeli item: {item.itemName}, Harga: ${item.price}, Uang sebelum transaksi: ${stats.totalMoney}");
        // Money equal to the price is enough and leaves the player with zero.
        if (stats.totalMoney < item.price)
        {
            Log.Info("Uang tidak cukup untuk membeli item ini!");
            return;
        }

        // An article with nothing to hand over is refused before it is paid for.
        if (item.prefab is null)
        {
            Log.Warning($"{item.itemName} tidak memiliki prefab untuk di-spawn.");
            return;
        }

        stats.DeductMoney(item.price);
        Log.Info(CultureInfo.InvariantCulture, $"Pembelian berhasil! Sisa uang: ${stats.totalMoney}");
        // Without a spawn point the article appears at the shopkeeper's own position and rotation.
        var position = spawnPoint.IsAlive() ? spawnPoint.Position : Transform.Position;
        var rotation = spawnPoint.IsAlive() ? spawnPoint.Rotation : Transform.Rotation;
        Spawn(item.prefab, position, rotation);
        Log.Info($"{item.itemName} berhasil di-spawn!");
    }

    protected override void OnStart()
    {
        // Keeps a manager assigned beforehand and searches the world only when there is none.
        if (!panelManager.IsAlive())
        {
            panelManager = World.FindFirst<PanelManager>();
        }
    }
}
