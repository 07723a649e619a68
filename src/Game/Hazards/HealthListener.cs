using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Hazards;

/// <summary>Sets off the <see cref="ExplosionEffect"/> of its object when the object's health runs out.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class HealthListener : Behaviour
{
    public HealthComponent? healthComponent;
    public ExplosionEffect? explosionEffect;

    protected override void OnStart()
    {
        healthComponent = GetBehaviour<HealthComponent>();
        explosionEffect = GetBehaviour<ExplosionEffect>();
        if (healthComponent is not null)
        {
            healthComponent.OnDeath += OnCharacterDeath;

            // Set up on a body that already died (a wreck restored from a save, health checked
            // before this started): the death it missed still sets off the explosion.
            if (healthComponent.IsDead)
            {
                OnCharacterDeath();
            }
        }
    }

    public void OnCharacterDeath()
    {
        if (explosionEffect.IsAlive())
        {
            explosionEffect.TriggerExplosion();
        }
    }

    protected override void OnDestroyed()
    {
        if (healthComponent is not null)
        {
            healthComponent.OnDeath -= OnCharacterDeath;
        }
    }
}
