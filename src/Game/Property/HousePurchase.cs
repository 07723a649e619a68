/*
 * Runs the sale of one house from the door's trigger to the save list. Entering leads to
 * ShowConfirmation, which opens the question only if the bank balance covers the price;
 * ConfirmPurchase then withdraws the money, applies the changes to the scene and hands the name to
 * SaveLoadManager. OnStart repeats those scene changes, without payment or message, for a house
 * already in the saved list. The _asking flag marks a house with an open question, which is how
 * FindAsking picks the one that a shared panel's buttons act on.
 */
using System.Globalization;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>
/// A house bought at its door from the bank balance: walking in asks whether to buy it for its
/// price, confirming pays, hides the for-sale effect and the door's collider, moves the wife
/// there and records the name for the next save. Every start comes up bought when the saved
/// list of names holds this house's name.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class HousePurchase : Behaviour
{
    private const float MessageSeconds = 3f;

    public int housePrice = 10000;
    /// <summary>
    /// Key of the purchase in the saved list. Houses that share a name come up bought together, and
    /// renaming a house cuts it off from its saved purchase.
    /// </summary>
    public string houseName = string.Empty;
    public SceneObject? wifeObject;
    public Transform? wifeTargetPosition;
    public Transform? houseLocation;
    public BankAccount? playerBankAccount;
    public SceneObject? confirmationPanel;
    public Label? confirmationText;
    public SceneObject? messagePanel;
    /// <summary>
    /// Written by both ShowSuccess and ShowFailure, so the later message replaces the earlier one.
    /// </summary>
    public Label? messageText;
    public BoxCollider? houseCollider;
    public AudioSource? purchaseSound;
    public SceneObject? successPanel;
    public SceneObject? failurePanel;
    public SceneObject? fxEffect;
    /// <summary>
    /// Set when a purchase goes through in this run; OnStart restores hasPurchased from the save
    /// but leaves this flag alone.
    /// </summary>
    public bool isPurchaseConfirmed;
    public bool hasPurchased;

    private bool _asking;

    /// <summary>Whether this house's question is open now.</summary>
    public bool IsAsking => _asking;

    /// <summary>The house of <paramref name="world"/> whose question is open, so one shared panel's buttons answer the right house.</summary>
    public static HousePurchase? FindAsking(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var house in world.FindAll<HousePurchase>())
        {
            if (house._asking)
            {
                return house;
            }
        }

        return null;
    }

    public void ShowConfirmation()
    {
        // An early test that reserves nothing: the balance can still change before the answer, so
        // ConfirmPurchase depends on Withdraw's own result. A balance equal to the price is
        // enough.
        if (!playerBankAccount.IsAlive() || playerBankAccount.PlayerBalance < housePrice)
        {
            ShowFailure("Saldo tidak cukup untuk membeli rumah.");
            return;
        }

        _asking = true;
        SetActive(confirmationPanel, true);
        if (confirmationText.IsAlive())
        {
            confirmationText.Text = "Apakah Anda yakin ingin membeli rumah ini seharga $" + housePrice.ToString(CultureInfo.InvariantCulture) + "?";
        }
    }

    public void HideConfirmation()
    {
        _asking = false;
        SetActive(confirmationPanel, false);
    }

    public void ConfirmPurchase()
    {
        // Withdraw is both the payment and the deciding test; nothing is handed over unless it
        // returns true. A missing account takes the same failure path as a refused withdrawal.
        if (playerBankAccount.IsAlive() && playerBankAccount.Withdraw(housePrice))
        {
            isPurchaseConfirmed = true;
            hasPurchased = true;
            MoveWifeToHouse();
            DisableHouseCollider();
            DisableFXEffect();
            ShowSuccess("Pembelian rumah berhasil!");
            if (purchaseSound.IsAlive())
            {
                purchaseSound.Play();
            }
            else
            {
                Log.Warning("AudioSource untuk pembelian tidak ditentukan.");
            }

            var saves = SaveLoadManager.Instance;
            if (saves.IsAlive())
            {
                // Puts the name in the list that OnStart reads. Without a SaveLoadManager the
                // house still counts as bought, but only for this run.
                saves.AddPurchasedHouse(houseName);
            }
            else
            {
                Log.Error($"SaveLoadManager not found; the purchase of {houseName} will not be saved.");
            }
        }
        else
        {
            ShowFailure("Transaksi gagal. Saldo tidak mencukupi.");
        }

        // Reached after success and failure alike, so _asking is cleared and FindAsking stops
        // returning this house once the question is answered.
        HideConfirmation();
    }

    public void CancelPurchase()
    {
        // Cancelling reuses the failure panel for its message; no money has moved at this point,
        // so there is nothing to give back.
        ShowFailure("Pembelian rumah dibatalkan.");
        HideConfirmation();
    }

    public void ShowSuccess(string message)
    {
        SetActive(successPanel, true);
        if (messageText.IsAlive())
        {
            messageText.Text = message;
        }

        Schedule(nameof(HideSuccessPanel), MessageSeconds);
    }

    public void ShowFailure(string message)
    {
        SetActive(failurePanel, true);
        if (messageText.IsAlive())
        {
            messageText.Text = message;
        }

        Schedule(nameof(HideFailurePanel), MessageSeconds);
    }

    public void HideSuccessPanel() => SetActive(successPanel, false);

    public void HideFailurePanel() => SetActive(failurePanel, false);

    public void MoveWifeToHouse()
    {
        if (!wifeObject.IsAlive() || !wifeTargetPosition.IsAlive())
        {
            Log.Warning("Wife object or target position not assigned.");
            return;
        }

        // Moves the existing object instead of spawning one, so if several houses refer to the
        // same wife object, the last move decides where she stands.
        wifeObject.Transform.Position = wifeTargetPosition.Position;
        wifeObject.Transform.Rotation = wifeTargetPosition.Rotation;
    }

    public void DisableHouseCollider()
    {
        if (houseCollider.IsAlive())
        {
            houseCollider.Enabled = false;
        }
    }

    public void EnableFXEffect() => SetActive(fxEffect, true);

    public void DisableFXEffect() => SetActive(fxEffect, false);

    protected override void OnStart()
    {
        SetActive(confirmationPanel, false);
        SetActive(messagePanel, false);
        SetActive(successPanel, false);
        SetActive(failurePanel, false);
        var saves = SaveLoadManager.Instance;
        if (saves.IsAlive())
        {
            // Read once, here: the saved names must already be in the list when this runs, because
            // a name added later does not turn this house into a bought one.
            hasPurchased = saves.purchasedHouses.Contains(houseName);
            if (hasPurchased)
            {
                DisableHouseCollider();
                MoveWifeToHouse();
                DisableFXEffect();
                // Leaves before EnableFXEffect, which would switch the for-sale effect back on for
                // a bought house.
                return;
            }
        }

        EnableFXEffect();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The hasPurchased test is needed besides the disabled collider: houseCollider may be
        // unassigned, and the trigger could then still ask about a house already paid for.
        if (other is not null && other.SceneObject.CompareTag("Player") && !hasPurchased)
        {
            ShowConfirmation();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player"))
        {
            // Walking away closes the question without the cancel message, and clears _asking so
            // that the shared buttons no longer act on this house.
            HideConfirmation();
        }
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        // Scene references are optional, so callers pass them unchecked and a missing panel or
        // effect is skipped.
        if (o.IsAlive())
        {
            o.SetActive(active);
        }
    }
}
