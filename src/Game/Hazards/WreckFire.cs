using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The fire on a wreck: when its object's health runs out, the (hidden) fire object is shown and
/// burns for <see cref="Seconds"/>, then its flames stop and the smoke thins out.
/// </summary>
public sealed class WreckFire : Behaviour
{
    private readonly List<ParticleEffect> _effects = [];
    private HealthComponent? _health;

    /// <summary>The flames, smoke and light, kept hidden until the death.</summary>
    public SceneObject? Fire { get; set; }

    public float Seconds { get; set; } = 30f;

    public bool IsBurning { get; private set; }

    protected override void OnStart()
    {
        _health = GetBehaviour<HealthComponent>();
        if (_health is not null)
        {
            _health.OnDeath += Ignite;
            if (_health.IsDead)
            {
                Ignite();
            }
        }
    }

    public void Ignite()
    {
        var fire = Fire;
        if (IsBurning || !fire.IsAlive())
        {
            return;
        }

        IsBurning = true;
        fire.SetActive(true);
        Schedule(nameof(BurnOut), Seconds);
    }

    public void BurnOut()
    {
        var fire = Fire;
        if (!fire.IsAlive())
        {
            return;
        }

        _effects.Clear();
        fire.GetAllInChildren(_effects);
        foreach (var effect in _effects)
        {
            effect.Stop();
        }

        _effects.Clear();
        var light = fire.GetInChildren<PointLight>();
        if (light is not null)
        {
            light.Enabled = false;
        }
    }

    protected override void OnLateFrame()
    {
        // Flames rise whichever way up the wreck landed.
        var fire = Fire;
        if (IsBurning && fire.IsAlive())
        {
            fire.Transform.SetPositionAndRotation(Transform.Position, System.Numerics.Quaternion.Identity);
        }
    }

    protected override void OnDestroyed()
    {
        if (_health is not null)
        {
            _health.OnDeath -= Ignite;
        }
    }
}
