using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// Pays the player for a wanted criminal on the first frame its health reports it dead. The
/// payment is latched by <see cref="rewardGiven"/>, which the criminal's own death
/// (<see cref="Bounty.Die"/>) shares, so one death pays once whichever way it came.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class BountyReward : Behaviour
{
    /// <summary>What a death pays when the scene does not set it.</summary>
    public const int DefaultReward = 300;

    public HealthComponent? health;
    public bool rewardGiven;

    /// <summary>Dollars paid for the criminal.</summary>
    public int reward = DefaultReward;

    public void GiveReward()
    {
        if (!Claim())
        {
            return;
        }

        Pay(this, reward);
    }

    /// <summary>Takes the one payment of this criminal: true the first time only.</summary>
    internal bool Claim()
    {
        if (rewardGiven)
        {
            return false;
        }

        rewardGiven = true;
        return true;
    }

    /// <summary>Pays <paramref name="amount"/> to the player, or says why it cannot.</summary>
    internal static void Pay(Behaviour payer, int amount)
    {
        var stats = PlayerStats.Instance;
        if (!stats.IsAlive())
        {
            payer.Log.Warning("PlayerStats tidak ditemukan, tidak bisa menambahkan uang!");
            return;
        }

        stats.AddMoney(amount);
        payer.Log.Info(amount == DefaultReward ? "Buronan mati! Pemain mendapat $300." : "Buronan mati! Pemain mendapat $" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
    }

    protected override void OnStart() => health = GetBehaviour<HealthComponent>();

    protected override void OnFrame()
    {
        if (health.IsAlive() && health.IsDead && !rewardGiven)
        {
            GiveReward();
        }
    }
}
