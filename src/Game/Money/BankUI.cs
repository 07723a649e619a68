using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Money;

/// <summary>The bank counter's panel: balance, carried money, an amount field, Deposit and Withdraw.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class BankUI : Behaviour
{
    public InputField? amountInputField;
    public Label? bankBalanceText;
    public Label? playerMoneyText;
    public BankAccount? bankAccount;
    public PlayerStats? playerStats;

    public void UpdateUI()
    {
        // The counter calls this every frame it is open: the figures are written into the labels'
        // own buffers, which change (and are drawn anew) only when the text does.
        if (bankAccount.IsAlive() && bankBalanceText.IsAlive())
        {
            var text = new CharWriter(stackalloc char[32]);
            text.Append("Saldo Bank: $");
            text.Append(bankAccount.PlayerBalance);
            bankBalanceText.SetText(text.Written);
        }

        if (playerStats.IsAlive() && playerMoneyText.IsAlive())
        {
            var text = new CharWriter(stackalloc char[32]);
            text.Append("$: $");
            text.Append(playerStats.totalMoney);
            playerMoneyText.SetText(text.Written);
        }
    }

    public void Deposit()
    {
        if (!bankAccount.IsAlive() || !playerStats.IsAlive())
        {
            Log.Info("BankAccount atau PlayerStats tidak ditemukan.");
            return;
        }

        if (!TryAmount(out var amount))
        {
            Log.Info("Jumlah deposit tidak valid.");
            return;
        }

        // The carried money is tested too: the account must never be credited for a deposit
        // whose deduction from the carried money would then be refused.
        if (amount > bankAccount.CheckCashOnHand() || amount > playerStats.totalMoney)
        {
            Log.Info("Jumlah deposit lebih besar dari uang yang dimiliki.");
            return;
        }

        if (!bankAccount.Deposit(amount))
        {
            return;
        }

        playerStats.DeductMoney(amount);
        UpdateUI();
    }

    public void Withdraw()
    {
        if (!bankAccount.IsAlive() || !playerStats.IsAlive())
        {
            Log.Info("BankAccount atau PlayerStats tidak ditemukan.");
            return;
        }

        // An amount the carried money cannot hold without passing the 32-bit top is invalid.
        if (!TryAmount(out var amount) || (long)playerStats.totalMoney + amount > int.MaxValue)
        {
            Log.Info("Jumlah withdraw tidak valid.");
            return;
        }

        if (!bankAccount.Withdraw(amount))
        {
            return;
        }

        playerStats.AddMoney(amount);
        UpdateUI();
    }

    protected override void OnStart()
    {
        playerStats = PlayerStats.Instance;
        if (playerStats.IsAlive())
        {
            bankAccount = playerStats.bankAccount;
        }

        UpdateUI();
    }

    private bool TryAmount(out int amount)
    {
        var text = amountInputField.IsAlive() ? amountInputField.Text : string.Empty;
        return int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out amount) && amount > 0;
    }
}
