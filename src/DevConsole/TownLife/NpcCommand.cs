/*
 * Counts the scene's objects that carry one tag and prints the total, split by whether each is
 * active in the hierarchy. Check accepts the single word "count" and nothing else, which is why
 * Run never looks at its arguments.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary><c>npc count</c>: how many townspeople (objects tagged "Townsperson") the scene holds, shown and still hidden.</summary>
public sealed class NpcCommand : ConsoleCommand
{
    public const string TownspersonTag = "Townsperson";

    public NpcCommand()
        : base("npc", "npc count", "count the townspeople, shown and hidden")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["count"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        return args.Count == 1 && args[0] == "count" ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        var all = context.World.FindAllWithTag(TownspersonTag, includeInactive: true);
        var shown = 0;
        foreach (var o in all)
        {
            shown += o.ActiveInHierarchy ? 1 : 0;
        }

        // Hidden is the remainder, so the two parts add up to the total: 7 found with 5 active
        // prints 5 shown, 2 hidden.
        context.Print($"npc count = {all.Count} ({shown} shown, {all.Count - shown} hidden)");
    }
}
