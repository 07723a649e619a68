/*
 * Fills a fixed row of buttons and labels from one shop's article array and passes a click back to
 * that shop. Each time the behaviour is enabled, UpdateShopUI pairs button, label and article by
 * index. A click runs that slot's handler, which calls OnItemBuy, and this checks the index again
 * before it reaches NPCShop.BuyItem.
 */
using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The slots of one shop's panel: filled with the shop's articles each time the panel opens.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ShopUIManager : Behaviour
{
    public Button[] itemButtons = [];
    public Label[] itemTexts = [];
    public NPCShop? npcShop;

    private Action[] _buys = [];

    public void UpdateShopUI()
    {
        var items = npcShop.IsAlive() ? npcShop.itemsForSale ?? [] : [];
        if (_buys.Length != itemButtons.Length)
        {
            // One handler per slot, made once: each calls the purchase with its own index.
            _buys = new Action[itemButtons.Length];
            for (var i = 0; i < _buys.Length; i++)
            {
                // A copy for each turn of the loop: a lambda captures the variable, so with i
                // every handler would pass the final count.
                var slot = i;
                _buys[i] = () => OnItemBuy(slot);
            }
        }

        for (var i = 0; i < itemButtons.Length; i++)
        {
            var button = itemButtons[i];
            var text = i < itemTexts.Length ? itemTexts[i] : null;
            if (button is null)
            {
                continue;
            }

            // A null article inside the array makes an empty slot too, and the articles after it
            // keep their own index.
            if (i < items.Length && items[i] is { } item)
            {
                if (text.IsAlive())
                {
                    text.Text = string.Create(CultureInfo.InvariantCulture, $"{item.itemName} - ${item.price}");
                }

                button.Interactable = true;
                // The slots are filled again at each opening; without this, the second opening
                // would leave two handlers and one click would buy twice.
                button.Clicked.RemoveAllListeners();
                button.Clicked.AddListener(_buys[i]);
            }
            else
            {
                if (text.IsAlive())
                {
                    text.Text = "Empty Slot";
                }

                button.Interactable = false;
            }
        }
    }

    public void OnItemBuy(int itemIndex)
    {
        Log.Info(CultureInfo.InvariantCulture, $"Membeli item dengan index: {itemIndex}");
        if (npcShop.IsAlive() && npcShop.itemsForSale is { } items && itemIndex >= 0 && itemIndex < items.Length)
        {
            npcShop.BuyItem(itemIndex);
        }
        else
        {
            Log.Warning("Item index tidak valid!");
        }
    }

    protected override void OnEnabled() => UpdateShopUI();
}
