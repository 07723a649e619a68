namespace FortuneIsland.Game.Clock;

/// <summary>What the clock tells the wife's upkeep at every new day; the wife manager implements it.</summary>
public interface IWifeUpkeep
{
    void IncrementDayWithoutPayment();
}
