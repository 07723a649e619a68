using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Property;

/// <summary>
/// On a shopkeeper: opens that shop's own panel when the player walks up, so each shop shows its
/// own goods, and closes it when the player walks away. The shop panels' container opens near any
/// figure tagged "NPC"; with no shop's panel in it, it shows nothing.
/// </summary>
public sealed class ShopCounter : Behaviour
{
    public NPCShop? Shop { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player") && Shop.IsAlive())
        {
            Shop.ShowShop();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player") && Shop.IsAlive() && Shop.panelManager.IsAlive())
        {
            // A name no panel has hides them all.
            Shop.panelManager.ActivatePanel(string.Empty);
        }
    }
}
