using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Property;

/// <summary>Food from the shop: the player eats it by walking into it and gets health back.</summary>
public sealed class HealingFood : Behaviour
{
    public float Health { get; set; } = 25f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        var health = other.SceneObject.Get<HealthComponent>();
        if (health is null)
        {
            return;
        }

        health.AddHealth(Health);
        Log.Info($"{Name} eaten.");
        Destroy(SceneObject);
    }
}
