using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Property;

/// <summary>On a shopkeeper: opens that shop's own panel when the player walks up, so each shop shows its own goods.</summary>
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
}
