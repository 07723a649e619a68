/*
 * Checks the well: buying it, the bottles it puts out in cycles, the buyer who pays for them, and
 * the ledger that sums the income. Add puts a well with its own button and notice into a
 * PropertyWorld, together with a ledger that wells in the same world share. A purchase starts the
 * production cycle, so the times in these tests count from TryPurchaseWell, or from the start of
 * the world when the well was bought earlier. Payments go to the player's money and, if there is a
 * ledger, to its total as well.
 */
using System.Numerics;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Property;

public class WellTests
{
    /// <summary>
    /// With ledger false the returned ledger is null, and the test must not touch it. On a second
    /// call the existing ledger is kept, along with the labels it was given first, so the new
    /// labels returned then are connected to nothing.
    /// </summary>
    private static (Well Well, WellManager Ledger, Label Wells, Label Income, SceneObject Button, Label Notice) Add(PropertyWorld p, string name = "Well", bool ledger = true)
    {
        var bottle = p.World.Templates.Find("Bottle") ?? p.World.Templates.Register("Bottle", w => w.CreateObject("Bottle"));
        // The buyer needs its NPCBuyer component on each spawned copy, so the template builds it
        // rather than making a bare object.
        var buyer = p.World.Templates.Find("Buyer") ?? p.World.Templates.Register("Buyer", w =>
        {
            var o = w.CreateObject("Buyer");
            o.Add(new NPCBuyer());
            return o;
        });
        var wells = p.Thing("Wells label").Add(new Label());
        var income = p.Thing("Income label").Add(new Label());
        var manager = ledger ? p.World.FindFirst<WellManager>() ?? p.Thing("Ledger").Add(new WellManager { wellCountText = wells, totalIncomeText = income }) : null!;
        var button = p.Thing(name + " button");
        var notice = p.Thing(name + " notice").Add(new Label());
        var o = p.Thing(name, new Vector3(5f, 0f, 5f));
        o.Tag = "Well";
        var well = o.Add(new Well
        {
            bottlePrefab = bottle,
            spawnPoint = p.Thing(name + " bottles", new Vector3(1f, 0f, 2f)).Transform,
            npcBuyerPrefab = buyer,
            npcSpawnPoint = p.Thing(name + " buyer spawn", new Vector3(-5f, 0f, 0f)).Transform,
            buyButton = button,
            notificationText = notice,
        });
        return (well, manager, wells, income, button, notice);
    }

    /// <summary>
    /// 100000 buys the well and leaves 0; 99999 buys nothing, leaves the button up and shows the
    /// notice.
    /// </summary>
    [Theory]
    [InlineData(100000, true)]
    [InlineData(99999, false)]
    public void A_well_costs_exactly_its_price_and_short_money_shows_the_price_for_three_seconds(int carried, bool buys)
    {
        using var p = new PropertyWorld();
        var (well, _, _, _, button, notice) = Add(p);
        p.Run(0.04f);
        p.Saves.Stats.totalMoney = carried;
        // Stepping into the trigger is what brings the button up.
        p.Enter(well.SceneObject);
        Assert.True(button.ActiveSelf);
        well.TryPurchaseWell();
        Assert.Equal(buys, well.isPurchased);
        Assert.Equal(buys ? 0 : carried, p.Saves.Stats.totalMoney);
        Assert.Equal(!buys, button.ActiveSelf);
        Assert.Equal(!buys, notice.SceneObject.ActiveSelf);
        if (!buys)
        {
            Assert.Equal("Your money is not enough, the price of this well is 100000 dollars", notice.Text);
            // One frame more than three seconds, by which time the notice must have gone.
            p.Run(3.02f);
            Assert.False(notice.SceneObject.ActiveSelf);
        }
        else
        {
            // The purchase and what it cost are both on disk already.
            Assert.True(p.Saves.Store.Load("isWellPurchased", false, "gameSave.es3"));
            Assert.Equal(0, p.Saves.Store.Load("totalMoney", -1, "gameSave.es3"));
        }
    }

    /// <summary>
    /// The checks stand just before and just after each event. After 9.9 s there is nothing, at
    /// 10.1 s ten bottles and a buyer, at 12.9 s still no money, and at 13.1 s the first 50, which
    /// is 10 bottles at 5 each.
    /// </summary>
    [Fact]
    public void Bottles_and_the_buyer_come_after_one_cycle_and_the_buyer_pays_at_13_s_and_every_10_s()
    {
        using var p = new PropertyWorld();
        var (well, ledger, wells, income, _, _) = Add(p);
        p.Run(0.02f);
        p.Saves.Stats.totalMoney = 100000;
        well.TryPurchaseWell();
        p.Run(9.9f);
        Assert.Equal(0, p.Count("Bottle"));
        Assert.Equal(0, p.Count("Buyer"));
        p.Run(0.2f);
        Assert.Equal(10, p.Count("Bottle"));
        Assert.Equal(1, p.Count("Buyer"));
        Assert.Equal(new Vector3(-5f, 0f, 0f), well.Buyer!.Transform.Position);
        p.Run(2.8f);
        Assert.Equal(0, p.Saves.Stats.totalMoney);
        p.Run(0.2f);
        Assert.Equal(50, p.Saves.Stats.totalMoney);
        Assert.Contains("Info: NPC membeli 10 botol air seharga 50 $", p.Since(0));
        Assert.Equal("Income: $50", income.Text);
        Assert.Equal("Wells: 0", wells.Text);
        // The ledger's total is on disk after the sale, again with no save called by the test.
        Assert.Equal(50, p.Saves.Store.Load("totalIncome", 0, "gameSave.es3"));

        // Each batch goes 10 s after it came, as the next one comes; the buyer is only ever one.
        p.Run(10f);
        // Now 23.1 s have passed. The second payment brings 100, and there are still ten bottles
        // because the first batch went as the second came.
        Assert.Equal(100, p.Saves.Stats.totalMoney);
        Assert.Equal(10, p.Count("Bottle"));
        Assert.Equal(1, p.Count("Buyer"));
        Assert.Equal(100, ledger.totalIncome);
    }

    /// <summary>
    /// The grid has ten places but the sale counts the whole batch. Twenty bottles show as 10 and
    /// sell for 20 × 5 = 100, while seven show as 7 and sell for 35.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 35)]
    [InlineData(20, 10, 100)]
    public void The_grid_is_two_rows_of_five_filled_row_by_row_and_the_buyer_pays_for_the_whole_batch(int perCycle, int shown, int paid)
    {
        using var p = new PropertyWorld();
        var (well, _, _, _, _, _) = Add(p);
        // The batch size is set before the purchase, so it applies from the first cycle.
        well.bottlesPerCycle = perCycle;
        p.Run(0.02f);
        p.Saves.Stats.totalMoney = 100000;
        well.TryPurchaseWell();
        p.Run(10.1f);
        var bottles = p.World.Objects.Where(o => o.Name == "Bottle" && !o.IsDestroyed).Select(o => o.Transform.Position).ToList();
        Assert.Equal(shown, bottles.Count);
        // Spots run along X first and then step along Z, half a unit at a time. The eighth bottle,
        // n = 7, has column 2 and row 1, which puts it at (2, 0, 2.5).
        var expected = Enumerable.Range(0, shown).Select(n => new Vector3(1f + (0.5f * (n % 5)), 0f, 2f + (0.5f * (n / 5)))).ToList();
        Assert.Equal(expected, bottles);
        p.Run(3f);
        Assert.Equal(paid, p.Saves.Stats.totalMoney);
    }

    /// <summary>
    /// The purchase is stored under one key that names no well, so after a restart Well B starts as
    /// bought although just Well A was paid for.
    /// </summary>
    [Fact]
    public void One_well_bought_makes_every_well_start_bought_after_a_restart_each_with_its_own_buyer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fi-wells-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var p = new PropertyWorld(folder, keepFolder: true))
            {
                var (first, _, _, _, _, _) = Add(p, "Well A");
                Add(p, "Well B");
                p.Run(0.02f);
                p.Saves.Stats.totalMoney = 150000;
                first.TryPurchaseWell();
                p.World.CloseStores();
            }

            using var again = new PropertyWorld(folder, keepFolder: true);
            var (a, _, _, _, _, _) = Add(again, "Well A");
            var (b, _, _, _, _, _) = Add(again, "Well B");
            // This is long enough for both buyers to appear but ends before the first payment at
            // 13 s, so the money is still 150000 - 100000 = 50000.
            again.Run(10.1f);
            Assert.True(a.isPurchased && b.isPurchased);
            Assert.Equal(2, again.Count("Buyer"));
            Assert.Equal(50000, again.Saves.Stats.totalMoney);
            Assert.Equal(2, again.Since(0).Count(l => l == "Info: Sumur sudah dibeli sebelumnya. Mulai produksi air..."));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The sale must not depend on the ledger: the player gets the 50, and an error records that
    /// the total was not updated.
    /// </summary>
    [Fact]
    public void Without_a_ledger_the_buyer_still_pays_and_says_what_it_skipped_and_the_ledger_never_wraps()
    {
        using var p = new PropertyWorld();
        var (well, _, _, _, _, _) = Add(p, ledger: false);
        p.Run(0.02f);
        p.Saves.Stats.totalMoney = 100000;
        well.TryPurchaseWell();
        p.Run(13.1f);
        Assert.Equal(50, p.Saves.Stats.totalMoney);
        Assert.Contains("Error: WellManager not found; the water sale was not recorded.", p.Since(0));

        // A ledger 10 below the limit is given 50, which would wrap a plain int sum, so the total
        // must stop at int.MaxValue.
        var ledger = p.Thing("Late ledger").Add(new WellManager { totalIncome = int.MaxValue - 10 });
        ledger.AddIncome(50);
        Assert.Equal(int.MaxValue, ledger.totalIncome);
    }
}
