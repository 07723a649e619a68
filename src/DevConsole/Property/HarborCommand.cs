/*
 * Boards the big boat from the console when the harbor allows it. Check accepts the single word
 * board in any case; Run then needs both a boat and the harbor attached to it, and asks that
 * harbor for access before boarding.
 */
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>harbor board</c>: boards the big boat, with the harbor's own money test.</summary>
public sealed class HarborCommand : ConsoleCommand
{
    public HarborCommand()
        : base("harbor", "harbor board", "board the big boat (needs the harbor's money in hand)")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["board"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 1 && args[0].Equals("board", StringComparison.OrdinalIgnoreCase) ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        var boat = context.World.FindFirst<BoatBoarding>();
        if (boat is null || boat.Harbor is null)
        {
            context.Fail("harbor: there is no boat to board in this scene");
            return;
        }

        var stats = GameLookup.Stats(context.World);
        // The harbor's own HasAccess decides, so the rule is not repeated here. The stats may be
        // null when the scene has no player stats; the refusal then shows $0 carried.
        if (!boat.Harbor.HasAccess(stats))
        {
            context.Fail($"harbor: the boat needs ${boat.Harbor.requiredMoney} in hand; you carry ${stats?.totalMoney ?? 0}");
            return;
        }

        boat.Board();
        context.Print("boarded the big boat");
    }
}
