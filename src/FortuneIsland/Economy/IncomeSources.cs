using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Economy;

/// <summary>
/// Where the income came from, read off the game's own ledgers; what no ledger accounts for
/// (street coins, errands, bounties, rewards) is the last source, "other".
/// </summary>
internal static class IncomeSources
{
    private static readonly (string Name, Func<World, long> Read)[] Ledgers =
    [
        ("rent", static w => Singleton<HouseManager>.In(w)?.RentPaid ?? 0),
        ("water", static w => Singleton<WellManager>.In(w)?.totalIncome ?? 0),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. Ledgers.Select(l => l.Name), "other"];

    /// <summary>The income from property (every ledger but "other").</summary>
    public static long PropertyIncome(IReadOnlyList<long> sources)
    {
        long sum = 0;
        for (var i = 0; i < sources.Count - 1; i++)
        {
            sum += sources[i];
        }

        return sum;
    }

    public static IReadOnlyList<long> Read(World world, long income)
    {
        var values = new long[Ledgers.Length + 1];
        long known = 0;
        for (var i = 0; i < Ledgers.Length; i++)
        {
            values[i] = Ledgers[i].Read(world);
            known += values[i];
        }

        values[^1] = Math.Max(0, income - known);
        return values;
    }
}
