using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Money;

/// <summary>A collectible coin: counts one on the coin counter when the player touches it.</summary>
public sealed class Koin : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        Pengaturancoin.instance?.TambahCoin(1);
        Destroy(SceneObject);
    }
}
