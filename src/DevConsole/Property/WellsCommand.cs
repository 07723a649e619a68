/*
 * Lists the wells of the scene or buys one of them. Check leaves the words to
 * PropertyLookup.CheckListOrBuy, and Run depends on that when it reads args[1]. A purchase passes
 * the number, ownership and money tests in turn, then goes through the well's own TryPurchaseWell
 * and on to the WellManager.
 */
using System.Text;
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>wells list</c>, <c>wells buy N</c>: the wells of the scene, bought as the buy button buys them (and counted on the ledger).</summary>
public sealed class WellsCommand : ConsoleCommand
{
    public WellsCommand()
        : base("wells", "wells list | wells buy N", "list the wells, or buy well N with the money carried")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["list", "buy"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args) => PropertyLookup.CheckListOrBuy(args, UsageError());

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        // N is a place in this sorted list, not the number in the name: with only "Well 1" and
        // "Well 3" present, "wells buy 2" picks "Well 3".
        var wells = PropertyLookup.Numbered<Well>(context.World, "Well ");
        if (args[0].Equals("list", StringComparison.OrdinalIgnoreCase))
        {
            if (wells.Count == 0)
            {
                context.Fail("wells: there is no well in this scene");
                return;
            }

            for (var i = 0; i < wells.Count; i++)
            {
                var w = wells[i];
                var line = new StringBuilder().Append(i + 1).Append(": ").Append(w.SceneObject.Name).Append(", $").Append(w.wellPrice)
                    .Append(w.isPurchased ? ", bought" : ", for sale").Append(w.Buyer is null ? string.Empty : ", buyer out");
                context.Print(line.ToString());
            }

            return;
        }

        var well = PropertyLookup.Pick(wells, args[1], "well", out var error);
        if (well is null)
        {
            context.Fail("wells: " + error);
            return;
        }

        if (well.isPurchased)
        {
            context.Fail($"wells: {well.SceneObject.Name} is already bought");
            return;
        }

        var stats = GameLookup.Stats(context.World);
        // Missing stats refuse the purchase just as too little money does, and are shown as $0.
        if (stats is null || stats.totalMoney < well.wellPrice)
        {
            context.Fail($"wells: {well.SceneObject.Name} costs ${well.wellPrice}; you carry ${stats?.totalMoney ?? 0}");
            return;
        }

        well.TryPurchaseWell();
        // The flag is read again after the attempt, so a well that did not change hands is not
        // counted. Without a WellManager the count is skipped.
        if (well.isPurchased)
        {
            WellManager.Instance?.AddWell();
        }

        context.Print($"bought {well.SceneObject.Name} for ${well.wellPrice}");
    }
}
