/*
 * Follows the player's contact with shopkeepers through trigger events: entering an object tagged
 * "NPC" sets isNearNPC and shows the shop panel, and leaving one reverses both.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Property;

/// <summary>On the player: shows the shop panel while the player is at a shopkeeper (an object tagged "NPC").</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PlayerInteraction : Behaviour
{
    public SceneObject? shopUI;
    public bool isNearNPC;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("NPC"))
        {
            return;
        }

        // Set before the panel is checked, so the flag is right even when no shopUI is assigned.
        isNearNPC = true;
        Log.Info("Pemain dekat NPC. Menampilkan ShopUI...");
        if (shopUI.IsAlive())
        {
            shopUI.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // The same tag test as on entry, so leaving some other trigger does not close the shop.
        if (other is null || !other.SceneObject.CompareTag("NPC"))
        {
            return;
        }

        isNearNPC = false;
        Log.Info("Pemain keluar dari area NPC. Menyembunyikan ShopUI...");
        if (shopUI.IsAlive())
        {
            shopUI.SetActive(false);
        }
    }
}
