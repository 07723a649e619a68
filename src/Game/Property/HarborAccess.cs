/*
 * Tests the carried money of a player who enters the gate's trigger and shows a refusal that hides
 * itself again. BoatBoarding calls the same HasAccess and ShowNotification, so a change to either
 * also alters boarding.
 */
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The harbor gate: lets through only a player carrying the required money, and otherwise says so for three seconds.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class HarborAccess : Behaviour
{
    private const float NoticeSeconds = 3f;

    /// <summary>
    /// Inclusive limit: 10000000 passes, 9999999 does not. The refusal texts spell the sum out
    /// themselves, so they do not follow a change here.
    /// </summary>
    public int requiredMoney = 10000000;
    public Label? notificationText;

    /// <summary>The one test of the harbor and the boat: the money carried, never the bank's.</summary>
    public bool HasAccess(PlayerStats? stats) => stats.IsAlive() && stats.totalMoney >= requiredMoney;

    public void ShowNotification(string message)
    {
        if (!notificationText.IsAlive())
        {
            return;
        }

        notificationText.Text = message;
        notificationText.SceneObject.SetActive(true);
        // Drops a hide still pending from an earlier notice; without this, a message shown 2 s
        // after another would vanish after 1 s instead of 3.
        CancelSchedule(nameof(HideNotification));
        Schedule(nameof(HideNotification), NoticeSeconds);
    }

    public void HideNotification()
    {
        if (notificationText.IsAlive())
        {
            notificationText.SceneObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        if (HasAccess(PlayerStats.Instance))
        {
            Log.Info("Akses diberikan: Welcome to CAPITAL City, please get on the boat!");
            return;
        }

        Log.Info("Akses ditolak: Uang tidak cukup!");
        ShowNotification("You need 10 million dollars to get out of here by taking a big boat to the government center. If you don't have it, don't try to break through.!");
    }
}
