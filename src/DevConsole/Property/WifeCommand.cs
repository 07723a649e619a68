/*
 * Pays the wife or shows how many days she has gone unpaid. Run treats any word but "status" as a
 * payment, so it relies on Check to let only the two known words through.
 */
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>wife pay</c>, <c>wife status</c>: the wife's upkeep, paid as her pay button pays it.</summary>
public sealed class WifeCommand : ConsoleCommand
{
    public WifeCommand()
        : base("wife", "wife pay | wife status", "pay the wife, or show her unpaid days")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["pay", "status"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The word is lowered first because Contains compares exactly with the lower-case
        // FirstWords.
        return args.Count == 1 && FirstWords.Contains(args[0].ToLowerInvariant()) ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var wife = context.World.FindFirst<WifeManager>();
        if (wife is null)
        {
            context.Fail("wife: there is no wife in this scene");
            return;
        }

        if (args[0].Equals("status", StringComparison.OrdinalIgnoreCase))
        {
            context.Print($"wife = {wife.daysWithoutPayment} unpaid days of {wife.maxDaysWithoutPayment}, payment ${wife.dailyPayment}");
            return;
        }

        var stats = GameLookup.Stats(context.World);
        // Money is tested only while the unpaid days are below the maximum. With a maximum of 3, a
        // player short of money is refused on day 2, but on day 3 the call goes on to PayWife.
        if (wife.daysWithoutPayment < wife.maxDaysWithoutPayment && (stats is null || stats.totalMoney < wife.dailyPayment))
        {
            context.Fail($"wife: she needs ${wife.dailyPayment}; you carry ${stats?.totalMoney ?? 0}");
            return;
        }

        wife.PayWife();
        // Stats can still be null here, since the test above lets an overdue wife through without
        // them.
        context.Print($"paid the wife; you carry ${stats?.totalMoney ?? 0}");
    }
}
