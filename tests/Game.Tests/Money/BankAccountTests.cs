/*
 * Pins down the arithmetic, the refusals and the exact log lines of BankAccount. Account builds a
 * bank with known cash and balance and an empty log, so a test can compare the whole log with what
 * its own calls wrote. Deposits move money from cash to balance and withdrawals move it back, and
 * a refused transfer must leave both figures as they were.
 */
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Money;

public class BankAccountTests
{
    /// <summary>
    /// The log is cleared last because setting the cash writes a line of its own, which would
    /// otherwise show up in the exact log comparisons.
    /// </summary>
    private static (World World, BankAccount Bank) Account(int cash, int balance)
    {
        var world = new World();
        world.MakeCurrent();
        var bank = world.CreateObject("Bank").Add<BankAccount>();
        bank.SetCashOnHand(cash);
        bank.SetPlayerBalance(balance);
        world.Log.Clear();
        return (world, bank);
    }

    /// <summary>
    /// An amount must be above zero and no more than the cash: 40 out of 100 leaves 60 and lifts
    /// the balance from 5 to 45, while 101, 0 and -5 are refused with the cash named as available
    /// funds.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 100, true, 0, 100, "Info: Deposit successful! Amount: 100, New Balance: 100, Cash On Hand: 0")]
    [InlineData(100, 5, 40, true, 60, 45, "Info: Deposit successful! Amount: 40, New Balance: 45, Cash On Hand: 60")]
    [InlineData(100, 0, 101, false, 100, 0, "Error: Deposit failed. Amount: 101, Available Funds: 100.")]
    [InlineData(100, 0, 0, false, 100, 0, "Error: Deposit failed. Amount: 0, Available Funds: 100.")]
    [InlineData(100, 0, -5, false, 100, 0, "Error: Deposit failed. Amount: -5, Available Funds: 100.")]
    public void Deposit_moves_covered_positive_amounts_and_refuses_the_rest(int cash, int balance, int amount, bool ok, int cashAfter, int balanceAfter, string line)
    {
        var (world, bank) = Account(cash, balance);
        Assert.Equal(ok, bank.Deposit(amount));
        Assert.Equal((cashAfter, balanceAfter), (bank.CashOnHand, bank.PlayerBalance));
        Assert.Equal([line], TestLog.All(world));
    }

    /// <summary>
    /// The limit here is the balance, not the cash: the last row holds 3 in cash, yet its refusal
    /// names 70.
    /// </summary>
    [Theory]
    [InlineData(0, 70, 70, true, 70, 0, "Info: Withdrawal successful! Amount: 70, New Balance: 0, Cash On Hand: 70")]
    [InlineData(0, 70, 71, false, 0, 70, "Error: Withdrawal failed. Amount: 71, Available Funds: 70.")]
    [InlineData(3, 70, -1, false, 3, 70, "Error: Withdrawal failed. Amount: -1, Available Funds: 70.")]
    public void Withdraw_moves_covered_positive_amounts_and_names_the_balance_when_refused(int cash, int balance, int amount, bool ok, int cashAfter, int balanceAfter, string line)
    {
        var (world, bank) = Account(cash, balance);
        Assert.Equal(ok, bank.Withdraw(amount));
        Assert.Equal((cashAfter, balanceAfter), (bank.CashOnHand, bank.PlayerBalance));
        Assert.Equal([line], TestLog.All(world));
    }

    [Fact]
    public void A_transfer_that_would_wrap_the_receiving_figure_round_is_refused()
    {
        // The cash covers the 10, but the balance has room for only 5 more before int overflows,
        // so the deposit must fail.
        var (world, bank) = Account(10, int.MaxValue - 5);
        Assert.False(bank.Deposit(10));
        Assert.Equal((10, int.MaxValue - 5), (bank.CashOnHand, bank.PlayerBalance));
        Assert.Equal(["Error: Deposit failed. Amount: 10, Available Funds: 10."], TestLog.All(world));

        // The same rule in the other direction: the balance covers 100, but the cash is already at
        // the int maximum.
        bank.SetCashOnHand(int.MaxValue);
        world.Log.Clear();
        Assert.False(bank.Withdraw(100));
        Assert.Equal((int.MaxValue, int.MaxValue - 5), (bank.CashOnHand, bank.PlayerBalance));
    }

    [Fact]
    public void Setters_and_initialise_clamp_below_at_zero_and_log_what_they_stored()
    {
        var (world, bank) = Account(0, 0);
        bank.SetCashOnHand(-10);
        // Each figure is clamped separately, so -5 is stored as 0 while 100 is kept; the next call
        // then brings the balance down to 0.
        bank.Initialize(-5, 100);
        bank.SetPlayerBalance(-1);
        Assert.Equal((0, 0), (bank.CashOnHand, bank.PlayerBalance));
        Assert.Equal(0, bank.CheckCashOnHand());
        // Four calls leave three lines, because SetPlayerBalance writes nothing to the log.
        Assert.Equal(
            ["Info: Cash On Hand updated: 0", "Info: Bank account initialized. Cash On Hand: 0, Player Balance: 100", "Info: Cash On Hand: 0"],
            TestLog.All(world));
        bank.SetPlayerBalance(42);
        Assert.Equal(42, bank.CheckBalance());
        Assert.Equal("Info: Current Balance: 42", TestLog.All(world)[^1]);
    }
}
