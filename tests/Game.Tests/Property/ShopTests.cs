/*
 * Checks the keeper's shop from the player's approach to the item that appears. Shop builds a
 * keeper, a hidden panel with buttons and captions, and the ShopUIManager that joins them; a click
 * goes through that manager to NPCShop, which checks, charges and spawns. Meet plays a physics
 * contact for both sides, which the test with two shops needs because the player opens the shared
 * container and the keeper picks the panel inside it. Refusals are checked through exact log lines
 * and unchanged money.
 */
using System.Numerics;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Property;

public class ShopTests
{
    /// <summary>
    /// Registers a template on first use and returns the same one later, so two items may carry one
    /// name. What it spawns has that name, which is how the tests count purchases.
    /// </summary>
    private static Template Goods(PropertyWorld p, string name) =>
        p.World.Templates.Find(name) ?? p.World.Templates.Register(name, w => w.CreateObject(name));

    /// <summary>
    /// The number of slots is independent of the number of items, so a test can leave slots over.
    /// With a parent, the panel sits inside a shared container and is visible only while both are
    /// active.
    /// </summary>
    private static (NPCShop Shop, ShopUIManager Ui, SceneObject Panel) Shop(PropertyWorld p, string name, Item[] items, int slots, Transform? parent = null)
    {
        var keeper = p.Thing(name + " keeper");
        keeper.Tag = "NPC";
        keeper.Add(new FortuneIsland.Platform.Physics.SphereCollider { IsTrigger = true });
        var shop = keeper.Add(new NPCShop { panelName = name + " panel", itemsForSale = items, spawnPoint = p.Thing(name + " spawn", new Vector3(3f, 0f, 4f)).Transform });
        var panel = parent is null ? p.Thing(name + " panel") : p.World.CreateObject(name + " panel", parent);
        // The panel is hidden before its manager is added, so the first time it shows is when a
        // test or a keeper opens it.
        panel.SetActive(false);
        var buttons = Enumerable.Range(0, slots).Select(i => p.World.CreateObject(name + " slot " + i, panel.Transform).Add(new Button())).ToArray();
        var texts = Enumerable.Range(0, slots).Select(i => p.World.CreateObject(name + " text " + i, panel.Transform).Add(new Label())).ToArray();
        var ui = panel.Add(new ShopUIManager { itemButtons = buttons, itemTexts = texts, npcShop = shop });
        return (shop, ui, panel);
    }

    /// <summary>As the physics tells both sides: the keeper that the player came, the player that it met the keeper.</summary>
    private static void Meet(PropertyWorld p, SceneObject keeper, bool enter)
    {
        var volume = keeper.Get<FortuneIsland.Platform.Physics.Collider>()!;
        if (enter)
        {
            // The player is told first, which opens the container, and the keeper second, which
            // picks the panel. The log lines expected in the two-shop test follow this order.
            p.World.SendTriggerEnter(p.Player, volume);
            p.Enter(keeper);
        }
        else
        {
            p.World.SendTriggerExit(p.Player, volume);
            p.Leave(keeper);
        }
    }

    private static Item[] Items(PropertyWorld p, params (string Name, int Price)[] items) =>
        [.. items.Select(i => new Item { itemName = i.Name, price = i.Price, prefab = Goods(p, i.Name) })];

    /// <summary>
    /// Captions are read after the panel has been opened. Slots without an item say so and their
    /// buttons are not interactable.
    /// </summary>
    [Fact]
    public void Three_items_on_five_slots_fill_three_captions_and_leave_two_empty_slots_that_cannot_be_pressed()
    {
        using var p = new PropertyWorld();
        var (_, ui, panel) = Shop(p, "Grocery", Items(p, ("Sandwich", 10), ("Meal", 40), ("Crate", 50)), 5);
        p.Run(0.02f);
        panel.SetActive(true);
        Assert.Equal(["Sandwich - $10", "Meal - $40", "Crate - $50", "Empty Slot", "Empty Slot"], ui.itemTexts.Select(t => t.Text));
        Assert.Equal([true, true, true, false, false], ui.itemButtons.Select(b => b.Interactable));

        // 40 is the exact price of the second item, so its click leaves 0. The click on the fifth,
        // empty slot must do nothing, and the Meal stands at the shop's spawn point.
        p.Saves.Stats.totalMoney = 40;
        ui.itemButtons[1].Click();
        ui.itemButtons[4].Click();
        Assert.Equal(0, p.Saves.Stats.totalMoney);
        Assert.Equal(1, p.Count("Meal"));
        Assert.Equal(new Vector3(3f, 0f, 4f), p.World.FindByName("Meal")!.Transform.Position);
    }

    /// <summary>
    /// If each opening added another click handler, one press would buy twice after the reopening.
    /// One purchase takes 100 to 90 and spawns one Sandwich.
    /// </summary>
    [Fact]
    public void Opening_closing_and_reopening_the_panel_then_pressing_a_slot_buys_once()
    {
        using var p = new PropertyWorld();
        var (_, ui, panel) = Shop(p, "Grocery", Items(p, ("Sandwich", 10)), 2);
        p.Run(0.02f);
        panel.SetActive(true);
        panel.SetActive(false);
        panel.SetActive(true);
        p.Saves.Stats.totalMoney = 100;
        ui.itemButtons[0].Click();
        Assert.Equal(90, p.Saves.Stats.totalMoney);
        Assert.Equal(1, p.Count("Sandwich"));
    }

    [Fact]
    public void Two_shops_each_open_their_own_panel_at_their_keeper_and_sell_their_own_goods()
    {
        using var p = new PropertyWorld();
        var shopUi = p.Thing("Shop UI");
        var (grocery, groceryUi, groceryPanel) = Shop(p, "Grocery", Items(p, ("Sandwich", 10)), 3, shopUi.Transform);
        var (cars, carsUi, carsPanel) = Shop(p, "Cars", Items(p, ("Bicycle", 150)), 3, shopUi.Transform);
        // One switcher knows both panels, so opening one shop's panel can close the other's.
        var switcher = p.Thing("Switcher").Add(new PanelManager { panels = [groceryPanel, carsPanel] });
        p.Player.Add(new PlayerInteraction { shopUI = shopUi });
        grocery.SceneObject.Add(new ShopCounter { Shop = grocery });
        cars.SceneObject.Add(new ShopCounter { Shop = cars });
        // The container is closed before the first frame, so both panels start out of sight.
        shopUi.SetActive(false);
        p.Run(0.02f);
        // The helper never assigns panelManager, so the shop has to find the switcher itself
        // during start-up.
        Assert.Same(switcher, grocery.panelManager);

        var mark = p.Mark;
        Meet(p, cars.SceneObject, enter: true);
        Assert.True(carsPanel.ActiveInHierarchy);
        Assert.False(groceryPanel.ActiveInHierarchy);
        Assert.Equal("Bicycle - $150", carsUi.itemTexts[0].Text);
        Assert.Equal(["Info: Pemain dekat NPC. Menampilkan ShopUI...", "Info: Mengaktifkan panel: Cars panel"], p.Since(mark));
        // Leaving closes the whole container, not just the panel of this shop.
        Meet(p, cars.SceneObject, enter: false);
        Assert.False(shopUi.ActiveSelf);

        Meet(p, grocery.SceneObject, enter: true);
        Assert.True(groceryPanel.ActiveInHierarchy);
        Assert.False(carsPanel.ActiveInHierarchy);
        // 200 would pay for either item, so the counts show that the button sold the goods of its
        // own shop and not that there was too little for the other.
        p.Saves.Stats.totalMoney = 200;
        groceryUi.itemButtons[0].Click();
        Assert.Equal((1, 0), (p.Count("Sandwich"), p.Count("Bicycle")));

        // A figure that is not a shopkeeper opens nothing; a townsperson tagged "NPC" opens the
        // container, but no shop's panel is in it once the player has walked away from the shops.
        Meet(p, grocery.SceneObject, enter: false);
        // The panel itself is switched off too. This matters below, where the container opens
        // again and would otherwise show the last shop.
        Assert.False(groceryPanel.ActiveSelf);
        var passer = p.Thing("Passer-by");
        p.World.SendTriggerEnter(p.Player, passer.Add(new FortuneIsland.Platform.Physics.SphereCollider { IsTrigger = true }));
        Assert.False(shopUi.ActiveSelf);
        var townsperson = p.Thing("Townsperson");
        townsperson.Tag = "NPC";
        p.World.SendTriggerEnter(p.Player, townsperson.Add(new FortuneIsland.Platform.Physics.SphereCollider { IsTrigger = true }));
        Assert.False(groceryPanel.ActiveInHierarchy || carsPanel.ActiveInHierarchy);
    }

    /// <summary>
    /// Ghost costs 30 and 999 is carried, so the missing template is the one thing that stops the
    /// sale. Car has a template but costs 1000, one dollar too much.
    /// </summary>
    [Fact]
    public void An_item_without_a_template_is_refused_before_it_is_paid_for_and_short_money_and_bad_slots_change_nothing()
    {
        using var p = new PropertyWorld();
        var items = new[] { new Item { itemName = "Ghost", price = 30 }, new Item { itemName = "Car", price = 1000, prefab = Goods(p, "Car") } };
        var (shop, ui, _) = Shop(p, "Dealer", items, 2);
        p.Run(0.02f);
        p.Saves.Stats.totalMoney = 999;
        var mark = p.Mark;
        // The line naming the item and its price is written before the template check, so it
        // appears even though nothing is charged.
        shop.BuyItem(0);
        Assert.Equal(999, p.Saves.Stats.totalMoney);
        Assert.Equal(["Info: Membeli item: Ghost, Harga: $30, Uang sebelum transaksi: $999", "Warning: Ghost tidak memiliki prefab untuk di-spawn."], p.Since(mark));

        mark = p.Mark;
        shop.BuyItem(1);
        // Going through the UI logs the index first and then gets the shop's warning. The direct
        // call with -1 gives just the warning, so the same text is expected twice in a row.
        ui.OnItemBuy(7);
        shop.BuyItem(-1);
        Assert.Equal(
            [
                "Info: Membeli item: Car, Harga: $1000, Uang sebelum transaksi: $999",
                "Info: Uang tidak cukup untuk membeli item ini!",
                "Info: Membeli item dengan index: 7",
                "Warning: Item index tidak valid!",
                "Warning: Item index tidak valid!",
            ],
            p.Since(mark));
        Assert.Equal(999, p.Saves.Stats.totalMoney);
    }
}
