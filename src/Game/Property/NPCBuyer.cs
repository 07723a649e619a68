/*
 * Pays the player for water on a repeating timer that SetPurchaseAmount starts. The walk begun by
 * MoveToWell is separate, and payment does not wait for arrival. BuyBottles sends the same amount
 * to PlayerStats as money and to WellManager as recorded income.
 */
using System.Globalization;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Game.Property;

/// <summary>The well's buyer: walks to the well and pays for a batch of bottles every ten seconds, for good.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NPCBuyer : Behaviour
{
    private const float FirstPurchase = 3f;
    private const float PurchaseInterval = 10f;

    public int bottlePrice = 5;
    public int bottlesToBuy;
    public NavAgent? agent;

    public void SetPurchaseAmount(int amount)
    {
        bottlesToBuy = amount;
        // Payments fall 3, 13, 23 seconds after this call, and so on.
        ScheduleRepeating(nameof(BuyBottles), FirstPurchase, PurchaseInterval);
    }

    public void BuyBottles()
    {
        // Multiplies as long and then clamps, since an int product could wrap to a negative sum:
        // 500000000 bottles at 5 make 2500000000, which is paid as 2147483647.
        var amount = (int)Math.Clamp((long)bottlePrice * bottlesToBuy, int.MinValue, int.MaxValue);
        var stats = PlayerStats.Instance;
        if (stats.IsAlive())
        {
            stats.AddMoney(amount);
        }
        else
        {
            Log.Error("PlayerStats not found; the water money was not paid.");
        }

        // Looked up apart from the payment, so either receiver can be missing and the other still
        // gets the amount.
        var ledger = WellManager.Instance;
        if (ledger.IsAlive())
        {
            ledger.AddIncome(amount);
        }
        else
        {
            Log.Error("WellManager not found; the water sale was not recorded.");
        }

        Log.Info(CultureInfo.InvariantCulture, $"NPC membeli {bottlesToBuy} botol air seharga {amount} $");
    }

    public void MoveToWell()
    {
        var well = World.FindWithTag("Well");
        if (well is not null && agent.IsAlive())
        {
            agent.SetDestination(well.Transform.Position);
        }
    }

    protected override void OnCreate() => agent = GetBehaviour<NavAgent>();
}
