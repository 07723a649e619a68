/*
 * Builds, lists and removes the rental houses through the shared HouseManager instance, without
 * which Run fails at once. Check compares the lowered word with FirstWords, and Run lowers it
 * again for its switch, so capitals make no difference.
 */
using FortuneIsland.Game.Property;

namespace FortuneIsland.DevConsole;

/// <summary><c>houses build</c>, <c>houses list</c>, <c>houses reset</c>: the rows of rental houses, as the rental office does them.</summary>
public sealed class HousesCommand : ConsoleCommand
{
    public HousesCommand()
        : base("houses", "houses build | houses list | houses reset", "build a row of rental houses, list them, or remove them all")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["build", "list", "reset"];

    public override bool Reports => true;

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // FirstWords doubles as the list of accepted words, so its entries must stay lower case. A
        // word added there passes this test and, without a case of its own in Run, is treated as
        // list.
        return args.Count == 1 && FirstWords.Contains(args[0].ToLowerInvariant()) ? null : UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var houses = HouseManager.Instance;
        if (houses is null)
        {
            context.Fail("houses: no HouseManager in this scene");
            return;
        }

        switch (args[0].ToLowerInvariant())
        {
            case "build":
                var stats = GameLookup.Stats(context.World);
                // The carried money is tested before BuildHouses is called, and having exactly the
                // cost is enough. A scene without player stats is refused too, with $0 shown.
                if (stats is null || stats.totalMoney < houses.houseCost)
                {
                    context.Fail($"houses: a row costs ${houses.houseCost}; you carry ${stats?.totalMoney ?? 0}");
                    return;
                }

                houses.BuildHouses();
                // The totals and the rent are read after the build, so they include the new row.
                context.Print($"built a row: {houses.totalHouses} houses, rent ${houses.CurrentRent} every {Arguments.Show(houses.rentInterval)} s");
                break;
            case "reset":
                houses.ResetHouses();
                context.Print("houses removed");
                break;
            default:
                // Rows are worked out from the house count at five to a row: 15 houses make 3
                // rows.
                context.Print($"houses = {houses.totalHouses}, rows = {houses.totalHouses / 5}, rent = ${houses.CurrentRent} every {Arguments.Show(houses.rentInterval)} s, row price = ${houses.houseCost}");
                break;
        }
    }
}
