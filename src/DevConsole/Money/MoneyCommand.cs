namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>money add N</c> and <c>money set N</c>: the carried money, changed only through
/// <see cref="Money.PlayerStats.AddMoney"/> and <see cref="Money.PlayerStats.DeductMoney"/> so the
/// money label, the bank's cash-on-hand mirror and the till follow as in play. A change that would
/// take the money below 0 or past the 32-bit top is refused, not cut short.
/// </summary>
public sealed class MoneyCommand : ConsoleCommand
{
    public MoneyCommand()
        : base("money", "money add N | money set N", "add to (N may be negative) or set the money the player carries")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["add", "set"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 2 || (args[0] != "add" && args[0] != "set"))
        {
            return UsageError();
        }

        if (!Arguments.TryWhole(args[1], out var amount, out var error))
        {
            return error;
        }

        return args[0] == "set" && amount < 0 ? "the money cannot be set below 0" : null;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var stats = GameLookup.Stats(context.World);
        if (stats is null)
        {
            context.Fail("money: no PlayerStats in this scene");
            return;
        }

        Arguments.TryWhole(args[1], out var amount, out _);
        long target = args[0] == "add" ? (long)stats.totalMoney + amount : amount;
        if (target < 0)
        {
            context.Fail($"money: cannot take {-(long)amount}, the player carries only {stats.totalMoney}");
            return;
        }

        if (target > int.MaxValue)
        {
            context.Fail($"money: the player cannot carry more than {int.MaxValue}");
            return;
        }

        var change = target - stats.totalMoney;
        if (change > 0)
        {
            stats.AddMoney((int)change);
        }
        else if (change < 0)
        {
            stats.DeductMoney((int)-change);
        }

        context.Print($"money = {stats.totalMoney}");
    }
}
