namespace FortuneIsland.App.Economy;

/// <summary>One moment of a run: the money carried and banked, and the income so far by where it came from.</summary>
internal sealed record EconomySample(double Seconds, long Carried, long Bank, long Income, IReadOnlyList<long> IncomeBySource)
{
    public long Worth => Carried + Bank;

    public double Minutes => Seconds / 60.0;
}
