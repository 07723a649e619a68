/*
 * Checks buying a house by walking into its trigger, answering the question and paying from the
 * bank, and also the small switch that opens and closes the property panel. Ui makes one set of
 * panels and labels, and House hangs a house on them, so several houses can share one question as
 * they would in a scene. Tests run a frame to start the parts, set the balance, call Enter and
 * then ConfirmPurchase. Enter alone can already refuse the buyer, while payment waits for the
 * confirmation.
 */
using System.Numerics;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Property;

public class HousePurchaseTests
{
    /// <summary>
    /// The parts that the houses of one test share, so a panel or message shown by one house is the
    /// same object for the next.
    /// </summary>
    private sealed record Parts(SceneObject Ask, Label Question, SceneObject Success, SceneObject Failure, Label Message, SceneObject Wife, Transform Target);

    /// <summary>
    /// The panels are left as created, not hidden here, so a test that expects one hidden relies on
    /// the code under test.
    /// </summary>
    private static Parts Ui(PropertyWorld p) =>
        new(p.Thing("Ask"), p.Thing("Question").Add(new Label()), p.Thing("Success"), p.Thing("Failure"), p.Thing("Message").Add(new Label()), p.Thing("Wife"), p.Thing("Wife spot", new Vector3(7f, 0f, 9f)).Transform);

    private static HousePurchase House(PropertyWorld p, Parts ui, string name, int price)
    {
        // The object count makes the object's name differ between calls even when houseName
        // repeats, which the twin houses need.
        var o = p.Thing("House " + name + p.World.Objects.Count);
        var fx = p.World.CreateObject("For sale", o.Transform);
        // The initializer runs before the purchase component is added, so the trigger collider is
        // already on the object by then.
        return o.Add(new HousePurchase
        {
            housePrice = price,
            houseName = name,
            wifeObject = ui.Wife,
            wifeTargetPosition = ui.Target,
            playerBankAccount = p.Saves.Bank,
            confirmationPanel = ui.Ask,
            confirmationText = ui.Question,
            messageText = ui.Message,
            houseCollider = o.Add(new BoxCollider { IsTrigger = true }),
            successPanel = ui.Success,
            failurePanel = ui.Failure,
            fxEffect = fx,
        });
    }

    /// <summary>
    /// Having exactly the price is enough: 5000 - 5000 leaves 0 in the bank. The 77 carried shows
    /// that the purse is not used.
    /// </summary>
    [Fact]
    public void A_balance_equal_to_the_price_asks_and_buys_from_the_bank_leaving_the_money_carried()
    {
        using var p = new PropertyWorld();
        var ui = Ui(p);
        var house = House(p, ui, "Villa", 5000);
        p.Run(0.02f);
        p.Saves.Bank.SetPlayerBalance(5000);
        p.Saves.Stats.totalMoney = 77;
        p.Enter(house.SceneObject);
        Assert.True(ui.Ask.ActiveSelf);
        Assert.Equal("Apakah Anda yakin ingin membeli rumah ini seharga $5000?", ui.Question.Text);
        // While its question is open, the house can be found as the one asking.
        Assert.Same(house, HousePurchase.FindAsking(p.World));

        house.ConfirmPurchase();
        Assert.True(house.hasPurchased);
        Assert.Equal(0, p.Saves.Bank.PlayerBalance);
        Assert.Equal(77, p.Saves.Stats.totalMoney);
        Assert.False(ui.Ask.ActiveSelf);
        Assert.True(ui.Success.ActiveSelf);
        Assert.Equal("Pembelian rumah berhasil!", ui.Message.Text);
        // The purchase moves the wife to the target spot and, below, switches off the trigger and
        // the sale effect, so the bought house no longer offers itself.
        Assert.Equal(new Vector3(7f, 0f, 9f), ui.Wife.Transform.Position);
        Assert.False(house.houseCollider!.Enabled);
        Assert.False(house.fxEffect!.ActiveSelf);
        Assert.Equal(["Villa"], p.Saves.Manager.purchasedHouses);
        // The success panel closes by itself; the extra 0.02 is one more frame past three seconds.
        p.Run(3.02f);
        Assert.False(ui.Success.ActiveSelf);
    }

    /// <summary>
    /// The two rows are refused at different points. 4999 against 5000 fails on entering, so no
    /// question appears. A price of 0 passes that check with a balance of 100, and is refused when
    /// the purchase is confirmed.
    /// </summary>
    [Theory]
    [InlineData(4999, 5000, "Saldo tidak cukup untuk membeli rumah.", false)]
    [InlineData(100, 0, "Transaksi gagal. Saldo tidak mencukupi.", true)]
    public void A_short_balance_or_a_price_of_nothing_is_refused(int balance, int price, string message, bool asked)
    {
        using var p = new PropertyWorld();
        var ui = Ui(p);
        var house = House(p, ui, "Hut", price);
        p.Run(0.02f);
        p.Saves.Bank.SetPlayerBalance(balance);
        p.Enter(house.SceneObject);
        Assert.Equal(asked, ui.Ask.ActiveSelf);
        if (asked)
        {
            house.ConfirmPurchase();
        }

        Assert.False(house.hasPurchased);
        Assert.Equal(message, ui.Message.Text);
        Assert.True(ui.Failure.ActiveSelf);
        // Whichever step refuses, the balance stays as it was.
        Assert.Equal(balance, p.Saves.Bank.PlayerBalance);
    }

    /// <summary>
    /// Purchases are saved by houseName, not by object, so buying one Twin makes both start as
    /// bought in the next world. Other has a different name and must stay for sale.
    /// </summary>
    [Fact]
    public void Two_houses_sharing_a_name_both_start_bought_after_a_save_and_a_restart_and_walking_out_hides_the_question()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fi-house-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var p = new PropertyWorld(folder, keepFolder: true))
            {
                var ui = Ui(p);
                var one = House(p, ui, "Twin", 10);
                House(p, ui, "Twin", 10);
                p.Run(0.02f);
                p.Saves.Bank.SetPlayerBalance(50);
                p.Enter(one.SceneObject);
                // Walking out withdraws the question without counting as a failed purchase, and
                // the house can be entered again.
                p.Leave(one.SceneObject);
                Assert.False(ui.Ask.ActiveSelf);
                Assert.False(ui.Failure.ActiveSelf);
                p.Enter(one.SceneObject);
                one.ConfirmPurchase();
                p.Saves.Manager.SaveGame();
                p.World.CloseStores();
            }

            // This world is disposed as the try block ends, before the finally block deletes its
            // folder.
            using var again = new PropertyWorld(folder, keepFolder: true);
            var ui2 = Ui(again);
            var a = House(again, ui2, "Twin", 10);
            var b = House(again, ui2, "Twin", 10);
            var other = House(again, ui2, "Other", 10);
            again.Run(0.02f);
            Assert.True(a.hasPurchased && b.hasPurchased);
            Assert.False(other.hasPurchased);
            Assert.False(a.fxEffect!.ActiveSelf);
            Assert.True(other.fxEffect!.ActiveSelf);
            // One house was paid for, so 50 - 10 = 40, and starting the second twin as bought
            // costs nothing more.
            Assert.Equal(40, again.Saves.Bank.PlayerBalance);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The panel must be hidden after the first frame. Open is clicked twice to show that it sets
    /// the state and does not toggle it.
    /// </summary>
    [Fact]
    public void The_property_panel_switch_follows_the_last_click()
    {
        using var p = new PropertyWorld();
        var panel = p.Thing("Panel");
        var open = p.Thing("Open").Add(new Button());
        var close = p.Thing("Close").Add(new Button());
        p.Thing("Switch").Add(new PanelpProperti { panelA = panel, openButton = open, closeButton = close });
        p.Run(0.02f);
        Assert.False(panel.ActiveSelf);
        open.Click();
        open.Click();
        Assert.True(panel.ActiveSelf);
        close.Click();
        Assert.False(panel.ActiveSelf);
    }
}
