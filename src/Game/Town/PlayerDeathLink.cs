using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>Ties the player's health to the money and the game-over panel: at death the stats die and the body stops taking input.</summary>
public sealed class PlayerDeathLink : Behaviour
{
    private HealthComponent? _health;

    protected override void OnStart()
    {
        _health = SceneObject.Get<HealthComponent>();
        if (_health is null)
        {
            Log.Error($"{this} needs a HealthComponent on its object");
            return;
        }

        _health.OnDeath += Died;
    }

    protected override void OnDestroyed()
    {
        if (_health is not null)
        {
            _health.OnDeath -= Died;
        }
    }

    private void Died()
    {
        SceneObject.Get<PlayerCharacter>()?.ControlsEnabled = false;
        SceneObject.Get<PlayerStats>()?.Die();
    }
}
