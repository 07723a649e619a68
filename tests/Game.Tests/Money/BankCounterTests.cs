/*
 * Checks the bank counter from the player's side: BankNPC shows and hides the panel, and BankUI
 * turns the typed amount into a deposit or withdrawal. The nested Counter wires both to a
 * MoneyWorld and sends the player into the teller's trigger, so tests begin with the panel open.
 * Three figures have to agree after a transfer: the carried money in PlayerStats, the bank
 * balance, and the bank's CashOnHand, which mirrors the carried money. Most tests type into Field,
 * call Deposit or Withdraw directly, then compare these figures with the labels or the log.
 */
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Money;

public class BankCounterTests
{
    private sealed class Counter
    {
        /// <summary>
        /// Only the carried money and the balance are passed in; CashOnHand is expected to match
        /// the carried money by the time a test reads it.
        /// </summary>
        public Counter(int carried, int balance)
        {
            Money = new MoneyWorld(startingMoney: carried);
            Money.Bank!.SetPlayerBalance(balance);
            var w = Money.World;
            var panel = w.CreateObject("Bank panel");
            Field = w.CreateObject("Amount", panel.Transform).Add(new InputField());
            Balance = w.CreateObject("Balance", panel.Transform).Add(new Label());
            Carried = w.CreateObject("Carried", panel.Transform).Add(new Label());
            Ui = panel.Add(new BankUI { amountInputField = Field, bankBalanceText = Balance, playerMoneyText = Carried });
            // The panel starts hidden, so finding it open shows that the teller opened it.
            panel.SetActive(false);
            Npc = w.CreateObject("Teller").Add(new BankNPC { bankUI = Ui });
            Player = w.CreateObject("Walker").Add(new SphereCollider());
            // The tag must be set before the trigger is sent, because the teller tells the player
            // from other colliders by it.
            Player.SceneObject.Tag = "Player";
            w.SendTriggerEnter(Npc.SceneObject, Player);
            w.Step(0.02f, 2);
        }

        public MoneyWorld Money { get; }

        public InputField Field { get; }

        public Label Balance { get; }

        public Label Carried { get; }

        public BankUI Ui { get; }

        public BankNPC Npc { get; }

        public SphereCollider Player { get; }
    }

    [Fact]
    public void The_panel_shows_while_the_player_is_near_and_hides_when_they_leave()
    {
        var c = new Counter(carried: 80, balance: 20);
        Assert.True(c.Ui.SceneObject.ActiveSelf);
        Assert.Equal(("Saldo Bank: $20", "$: $80"), (c.Balance.Text, c.Carried.Text));
        // The cat has no Player tag, so its leaving must not close the panel while the player is
        // still there.
        var stranger = c.Money.World.CreateObject("Cat").Add(new SphereCollider());
        c.Money.World.SendTriggerExit(c.Npc.SceneObject, stranger);
        c.Money.World.Step(0.02f);
        Assert.True(c.Ui.SceneObject.ActiveSelf);
        c.Money.World.SendTriggerExit(c.Npc.SceneObject, c.Player);
        c.Money.World.Step(0.02f);
        Assert.False(c.Ui.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_open_panel_writes_its_labels_only_when_a_figure_changes_and_mends_one_written_over()
    {
        var c = new Counter(carried: 80, balance: 20);
        // These references are kept for Assert.Same, which compares instances: a label rewritten
        // with an equal but newly built string would fail.
        var balance = c.Balance.Text;
        var carried = c.Carried.Text;
        c.Money.World.Step(0.02f, 3);
        Assert.Same(balance, c.Balance.Text);
        Assert.Same(carried, c.Carried.Text);

        c.Money.Stats.AddMoney(5);
        c.Money.World.Step(0.02f);
        Assert.Equal(("Saldo Bank: $20", "$: $85"), (c.Balance.Text, c.Carried.Text));
        // Only the carried money changed, so the balance label must still hold the very same
        // string.
        Assert.Same(balance, c.Balance.Text);

        // No figure changes here, so the panel can restore the label only by checking its text as
        // well as the figures.
        c.Balance.Text = "scribbled";
        c.Money.World.Step(0.02f);
        Assert.Equal("Saldo Bank: $20", c.Balance.Text);
    }

    [Fact]
    public void Depositing_all_the_carried_money_moves_it_into_the_bank_and_both_labels_update_at_once()
    {
        var c = new Counter(carried: 80, balance: 20);
        // The spaces show that the amount is read despite surrounding blanks, and the field keeps
        // them afterwards.
        c.Field.Text = " 80 ";
        c.Ui.Deposit();
        Assert.Equal((0, 100, 0), (c.Money.Stats.totalMoney, c.Money.Bank!.PlayerBalance, c.Money.Bank.CashOnHand));
        // No step runs between the deposit and this check, so Deposit itself must refresh both
        // labels.
        Assert.Equal(("Saldo Bank: $100", "$: $0"), (c.Balance.Text, c.Carried.Text));
        Assert.Equal(" 80 ", c.Field.Text);
    }

    [Fact]
    public void Withdrawing_pays_the_amount_back_into_the_carried_money()
    {
        var c = new Counter(carried: 5, balance: 50);
        // A leading plus sign is accepted: 30 leaves the bank, taking 50 to 20 and the carried 5
        // to 35.
        c.Field.Text = "+30";
        c.Ui.Withdraw();
        Assert.Equal((35, 20, 35), (c.Money.Stats.totalMoney, c.Money.Bank!.PlayerBalance, c.Money.Bank.CashOnHand));
        Assert.Equal(("Saldo Bank: $20", "$: $35"), (c.Balance.Text, c.Carried.Text));
    }

    /// <summary>
    /// With 80 carried and 20 banked, 81 and 21 are each one too many. The panel itself refuses the
    /// deposit, while the withdrawal gets as far as BankAccount, whose error line is the last one
    /// written.
    /// </summary>
    [Theory]
    [InlineData(true, "", "Info: Jumlah deposit tidak valid.")]
    [InlineData(true, "abc", "Info: Jumlah deposit tidak valid.")]
    [InlineData(true, "0", "Info: Jumlah deposit tidak valid.")]
    [InlineData(true, "-4", "Info: Jumlah deposit tidak valid.")]
    [InlineData(true, "81", "Info: Jumlah deposit lebih besar dari uang yang dimiliki.")]
    [InlineData(false, "", "Info: Jumlah withdraw tidak valid.")]
    [InlineData(false, "1.5", "Info: Jumlah withdraw tidak valid.")]
    [InlineData(false, "21", "Error: Withdrawal failed. Amount: 21, Available Funds: 20.")]
    public void Refused_amounts_write_their_line_and_change_nothing(bool deposit, string typed, string last)
    {
        var c = new Counter(carried: 80, balance: 20);
        c.Field.Text = typed;
        var mark = c.Money.Mark;
        if (deposit)
        {
            c.Ui.Deposit();
        }
        else
        {
            c.Ui.Withdraw();
        }

        Assert.Equal(last, c.Money.LogSince(mark)[^1]);
        Assert.Equal((80, 20, 80), (c.Money.Stats.totalMoney, c.Money.Bank!.PlayerBalance, c.Money.Bank.CashOnHand));
        // The till sound belongs to money that moves, so a refusal must stay silent.
        Assert.Equal(0, c.Money.TillPlays);
    }

    [Fact]
    public void A_deposit_is_refused_when_the_carried_money_is_short_even_if_the_bank_mirror_is_not()
    {
        var c = new Counter(carried: 10, balance: 50);
        c.Field.Text = "40";
        c.Ui.Withdraw();
        // The withdrawal left 50 carried, 10 banked and 50 in the mirror. Writing totalMoney
        // directly lowers only the carried money, so a deposit of 30 is covered by the mirror but
        // not by the player.
        c.Money.Stats.totalMoney = 10;
        c.Field.Text = "30";
        c.Ui.Deposit();
        Assert.Equal("Info: Jumlah deposit lebih besar dari uang yang dimiliki.", c.Money.LogSince(0)[^1]);
        Assert.Equal((10, 10), (c.Money.Stats.totalMoney, c.Money.Bank!.PlayerBalance));
    }

    [Fact]
    public void Without_a_player_the_panel_buttons_say_so()
    {
        // This world has neither player nor bank, so both buttons must log the missing parts
        // instead of throwing.
        var world = new FortuneIsland.Platform.Core.World();
        world.MakeCurrent();
        var ui = world.CreateObject("Panel").Add(new BankUI());
        world.Step(0.02f);
        ui.Deposit();
        ui.Withdraw();
        Assert.Equal(["Info: BankAccount atau PlayerStats tidak ditemukan.", "Info: BankAccount atau PlayerStats tidak ditemukan."], TestLog.All(world));
    }
}
