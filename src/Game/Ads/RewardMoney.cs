namespace FortuneIsland.Game.Ads;

/// <summary>How a network's reward amount becomes whole dollars.</summary>
public static class RewardMoney
{
    /// <summary>
    /// Truncated toward zero; an amount that is not a finite number, or is negative, pays 0, and
    /// a larger one than a wallet holds pays the most it can.
    /// </summary>
    public static int ToDollars(double amount)
    {
        if (!double.IsFinite(amount) || amount <= 0)
        {
            return 0;
        }

        return amount >= int.MaxValue ? int.MaxValue : (int)Math.Truncate(amount);
    }
}
