using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Money;

/// <summary>
/// The player's two money figures: the cash on hand, a mirror of what <see cref="PlayerStats"/>
/// carries, and the bank balance, which lives only here and in the save file.
/// </summary>
public sealed class BankAccount : Behaviour
{
    public int CashOnHand { get; private set; }

    public int PlayerBalance { get; private set; }

    /// <summary>Moves money from the cash on hand into the balance; false (and an error line) when refused.</summary>
    public bool Deposit(int amount)
    {
        var funds = CashOnHand;
        var success = amount > 0 && amount <= funds && !WouldOverflow(PlayerBalance, amount);
        if (!success)
        {
            LogError("Deposit", amount, funds);
            return false;
        }

        CashOnHand -= amount;
        PlayerBalance += amount;
        LogTransaction("Deposit", amount);
        return true;
    }

    /// <summary>Moves money from the balance back to the cash on hand; false (and an error line) when refused.</summary>
    public bool Withdraw(int amount)
    {
        var funds = PlayerBalance;
        var success = amount > 0 && amount <= funds && !WouldOverflow(CashOnHand, amount);
        if (!success)
        {
            LogError("Withdrawal", amount, funds);
            return false;
        }

        CashOnHand += amount;
        PlayerBalance -= amount;
        LogTransaction("Withdrawal", amount);
        return true;
    }

    public int CheckBalance()
    {
        Log.Info($"Current Balance: {PlayerBalance}");
        return PlayerBalance;
    }

    public int CheckCashOnHand()
    {
        Log.Info($"Cash On Hand: {CashOnHand}");
        return CashOnHand;
    }

    public void Initialize(int startingCash, int startingBalance)
    {
        CashOnHand = Math.Max(startingCash, 0);
        PlayerBalance = Math.Max(startingBalance, 0);
        Log.Info($"Bank account initialized. Cash On Hand: {CashOnHand}, Player Balance: {PlayerBalance}");
    }

    public void SetCashOnHand(int amount)
    {
        CashOnHand = Math.Max(amount, 0);

        Log.Info($"Cash On Hand updated: {CashOnHand}");
    }

    public void SetPlayerBalance(int amount) => PlayerBalance = Math.Max(amount, 0);

    // A figure near the top of the 32-bit range must not wrap round to a negative sum: such a
    // transfer is refused like an uncovered one.
    private static bool WouldOverflow(int figure, int amount) => (long)figure + amount > int.MaxValue;

    private void LogTransaction(string transactionType, int amount) =>
        Log.Info($"{transactionType} successful! Amount: {amount}, New Balance: {PlayerBalance}, Cash On Hand: {CashOnHand}");

    private void LogError(string transactionType, int amount, int availableFunds) =>
        Log.Error($"{transactionType} failed. Amount: {amount}, Available Funds: {availableFunds}.");
}
