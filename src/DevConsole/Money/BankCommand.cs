/*
 * Sets the player's bank balance to a whole number of 0 or more. Check does the parsing and the
 * lower limit; Run reads the same word again without testing it, so it must be given words that
 * Check accepts.
 */
using FortuneIsland.Game.Money;

namespace FortuneIsland.DevConsole;

/// <summary><c>bank set N</c>: the bank balance, which lives only in the account (and the save file).</summary>
public sealed class BankCommand : ConsoleCommand
{
    public BankCommand()
        : base("bank", "bank set N", "set the bank balance (0 or more)")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["set"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 2 || args[0] != "set")
        {
            return UsageError();
        }

        if (!Arguments.TryWhole(args[1], out var amount, out var error))
        {
            return error;
        }

        return amount < 0 ? "the balance cannot be set below 0" : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var bank = GameLookup.Bank(context.World);
        if (bank is null)
        {
            context.Fail("bank: no BankAccount in this scene");
            return;
        }

        Arguments.TryWhole(args[1], out var amount, out _);
        bank.SetPlayerBalance(amount);
        // Asked for after the balance is set, so the bank's display, if the scene has one, draws
        // the new amount.
        context.World.FindFirst<BankUI>()?.UpdateUI();
        // Prints the balance read back from the account, not the number typed.
        context.Print($"bank = {bank.PlayerBalance}");
    }
}
