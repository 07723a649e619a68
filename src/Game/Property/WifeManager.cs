/*
 * Turns a count of unpaid days into a request for money and then a punishment.
 * IncrementDayWithoutPayment raises daysWithoutPayment, OnFrame acts on it, and PayWife or the
 * punishment sets it back to zero. isPaymentDue marks that the request for the present day has
 * been shown, so OnFrame does not repeat it each frame. The trigger methods only set
 * isPlayerNearby, and OnFrame makes the panel follow it. A notification has no timer here: it
 * stays until HideNotification is called.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>
/// The wife's upkeep: counts the game days since she was last paid, asks for money after three,
/// and when the count reaches its limit hurts the player and starts counting again. Her panel
/// shows while the player stands by her; paying her costs the daily amount from the money carried.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class WifeManager : Behaviour, IWifeUpkeep
{
    private const float PunishmentDamage = 50f;
    /// <summary>
    /// The count must be above this, so the request comes at 3.
    /// </summary>
    private const int DaysBeforeAsking = 2;

    public int dailyPayment = 500;
    public SceneObject? wifeUI;
    public AudioClip? paymentSound;
    public AudioClip? insufficientFundsSound;
    public Label? notificationText;
    public SceneObject? notificationPanel;
    public int maxDaysWithoutPayment = 4;
    public AudioSource? audioSource;
    public bool isPlayerNearby;
    public int daysWithoutPayment;
    public bool isPaymentDue;
    public HealthComponent? playerHealth;

    public void IncrementDayWithoutPayment()
    {
        // Cleared with each new day, so that OnFrame asks again for as long as the count is above
        // two.
        isPaymentDue = false;
        // Added as a long and capped, so the count stays at int.MaxValue; wrapped to a negative
        // number it would read as nothing owed.
        daysWithoutPayment = (int)Math.Min((long)daysWithoutPayment + 1, int.MaxValue);
    }

    public void PayWife()
    {
        var stats = PlayerStats.Instance;
        if (!stats.IsAlive())
        {
            Log.Error("PlayerStats not found; the wife was not paid.");
            return;
        }

        // OnFrame brings a count at the limit back to zero, so this branch is met by a call that
        // comes between the new day and that frame step. It stands before the price check, so it
        // applies even when the money carried is less than the daily payment.
        if (daysWithoutPayment >= maxDaysWithoutPayment)
        {
            stats.ResetCashOnHand();
            PlaySound(paymentSound);
            Log.Info("Your wife took all your money!");
            if (notificationText.IsAlive())
            {
                notificationText.Text = "Your wife took all your money!";
            }

            SetActive(wifeUI, false);
            daysWithoutPayment = 0;
            HideNotification();
            return;
        }

        // Too little money leaves the count and the request as they were; no part payment is
        // taken.
        if (stats.totalMoney < dailyPayment)
        {
            PlaySound(insufficientFundsSound);
            Log.Info("Not enough money to pay your wife!");
            return;
        }

        stats.DeductMoney(dailyPayment);
        PlaySound(paymentSound);
        Log.Info(CultureInfo.InvariantCulture, $"Payment successful. Wife received ${dailyPayment}.");
        SetActive(wifeUI, false);
        daysWithoutPayment = 0;
        HideNotification();
    }

    public void ShowNotification(string message)
    {
        SetActive(notificationPanel, true);
        if (notificationText.IsAlive())
        {
            notificationText.Text = message;
        }
    }

    public void HideNotification() => SetActive(notificationPanel, false);

    public void PlaySound(AudioClip? clip)
    {
        if (audioSource.IsAlive() && clip is not null)
        {
            audioSource.PlayOneShot(clip);
        }
    }

    protected override void OnStart()
    {
        SetActive(wifeUI, false);
        SetActive(notificationPanel, false);
        // The result replaces any link set beforehand; when it is null, PlaySound plays nothing.
        audioSource = GetBehaviour<AudioSource>();
        if (audioSource is null)
        {
            Log.Warning("AudioSource not found on Wife GameObject. Add it to enable sound features.");
        }

        // The player's own health: a car carries one too, and the first in the scene may be a car's.
        if (!playerHealth.IsAlive())
        {
            playerHealth = World.FindWithTag("Player")?.Get<HealthComponent>();
        }

        if (playerHealth is null)
        {
            Log.Error("HealthComponent component not found on player.");
        }
    }

    protected override void OnFrame()
    {
        if (wifeUI.IsAlive() && wifeUI.ActiveSelf != isPlayerNearby)
        {
            wifeUI.SetActive(isPlayerNearby);
        }

        // With the default limit of 4, counts of 1 and 2 pass in silence and 3 asks. At 4 the
        // request is set and then, in the same frame, replaced by the punishment's message, and
        // the count returns to 0.
        if (daysWithoutPayment > DaysBeforeAsking && !isPaymentDue)
        {
            ShowNotification("Your wife needs money");
            isPaymentDue = true;
        }

        if (daysWithoutPayment >= maxDaysWithoutPayment)
        {
            if (playerHealth.IsAlive())
            {
                playerHealth.DoDamage(PunishmentDamage, Vector3.Zero);
                ShowNotification("Don't let your wife starve!");
            }

            // Set back in the same frame, so the damage falls once and not on every frame; this
            // happens even when no living player health was found.
            daysWithoutPayment = 0;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            isPlayerNearby = true;
            Log.Info("Player is near the wife.");
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            isPlayerNearby = false;
            Log.Info("Player left the wife.");
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o.IsAlive())
        {
            o.SetActive(active);
        }
    }
}
