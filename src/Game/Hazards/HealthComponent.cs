/*
 * Damage and healing change the health number at once, but death is decided only in the state
 * check, which runs shortly after each hit and also on a repeating timer from start. The timer
 * therefore catches health written straight into the public field. On a fall to zero the check
 * sets the death flag, switches off the damage dealers below this object, raises the death event
 * and drops coins, in that order. Health back above zero clears the flag at the next check, so the
 * same body can die again.
 */
using System.Numerics;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// The health of anything that can be hurt: takes hits, shows blood, declares death once per
/// fall to zero, raises <see cref="OnDeath"/> and scatters a burst of coins around the body.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class HealthComponent : Behaviour, IDamageable, IVitals
{
    private const float LowHealthFraction = 0.1f;
    private const float CheckInterval = 0.5f;
    private const float CheckAfterHit = 0.016f;

    // Room for a figure's weapons, so a first death in the middle of the game grows nothing.
    private readonly List<DamageDealer> _dealers = new(4);

    public float Health = 100f;
    public float MaxHealth = 100f;
    public bool BloodScreenEffect;
    public Template? BloodHitParticle;
    public Template? BloodEffectPersistent;
    public SceneObject? activeBloodEffect;
    public Template? coinPrefab;
    public int minCoins = 50;
    public int maxCoins = 100;
    public float coinSpread = 1.5f;
    public AudioClip? coinSpawnSound;
    public AudioSource? audioSource;
    public bool IsDead;

    float IVitals.Health => Health;

    float IVitals.MaxHealth => MaxHealth;

    bool IVitals.IsDead => IsDead;

    /// <summary>Raised once per death.</summary>
    public event Action? OnDeath;

    public static void DoDamage(HealthComponent health, float damage, Vector3 hitPosition)
    {
        ArgumentNullException.ThrowIfNull(health);
        health.DoDamage(damage, hitPosition);
    }

    public void DoDamage(float damage, Vector3 hitPosition)
    {
        // Only the number moves here; healing that lands before the scheduled check prevents the
        // death.
        Health = Clamp(Health - damage);
        Schedule(nameof(CheckHealthState), CheckAfterHit);
        if (BloodScreenEffect)
        {
            World.FindFirst<IScreenBloodOverlay>()?.PlayerTookDamage();
        }

        // A position within 0.00001 units of the world origin counts as "no hit point" and shows
        // no particle.
        if (hitPosition.LengthSquared() >= 1e-10f && BloodHitParticle is not null)
        {
            Destroy(Spawn(BloodHitParticle, hitPosition, Quaternion.Identity), 3f);
        }

        // IsDead still holds the last check's result, so a killing blow also starts the lasting
        // effect.
        if (IsLow && !IsDead)
        {
            ActivatePersistentBloodEffect();
        }
    }

    public void AddHealth(float amount)
    {
        Health = Clamp(Health + amount);
        // With 100 as maximum, healing from 5 to 10 keeps the effect and healing to 11 removes it.
        if (!IsLow && activeBloodEffect.IsAlive())
        {
            Destroy(activeBloodEffect);
            activeBloodEffect = null;
        }
    }

    public void LimitHealth() => Health = Clamp(Health);

    public void CheckHealthState()
    {
        Health = Clamp(Health);
        if (Health > 0f)
        {
            IsDead = false;
            return;
        }

        if (IsDead)
        {
            return;
        }

        Health = 0f;
        // Set before the event is raised, so a handler that runs this check again returns early
        // instead of dying twice.
        IsDead = true;
        SceneObject.GetAllInChildren(_dealers);
        foreach (var dealer in _dealers)
        {
            dealer.SceneObject.SetActive(false);
        }

        // The list is reused between deaths; emptying it drops the references to the dealers.
        _dealers.Clear();
        OnDeath?.Invoke();
        DropCoins();
    }

    public void DropCoins()
    {
        if (coinPrefab is null)
        {
            return;
        }

        var count = World.Random.Range(minCoins, maxCoins);
        for (var i = 0; i < count; i++)
        {
            var p = Transform.Position;
            // Offsets are drawn per axis, so coins fill a square: with a spread of 1.5 a corner
            // lies about 2.1 units out.
            var a = World.Random.Range(-coinSpread, coinSpread);
            var b = World.Random.Range(-coinSpread, coinSpread);
            var coin = Spawn(coinPrefab, new Vector3(p.X + a, p.Y + 0.5f, p.Z + b), Quaternion.Identity);
            var body = coin?.Get<RigidBody>();
            body?.AddForce(Vector3.UnitY * World.Random.Range(2f, 5f), ForceMode.Impulse);
        }

        if (coinSpawnSound is not null && audioSource.IsAlive())
        {
            audioSource.PlayOneShot(coinSpawnSound);
        }
        else
        {
            Log.Warning("Coin spawn sound is missing.");
        }
    }

    public void ActivatePersistentBloodEffect()
    {
        if (BloodEffectPersistent is null || activeBloodEffect.IsAlive())
        {
            return;
        }

        activeBloodEffect = World.Spawn(BloodEffectPersistent, Transform.Position, Quaternion.Identity, Transform);
    }

    protected override void OnStart()
    {
        // Replaces any audio source assigned beforehand.
        Health = Clamp(Health);
        ScheduleRepeating(nameof(CheckHealthState), 0f, CheckInterval);
        audioSource = GetBehaviour<AudioSource>() ?? SceneObject.Add(new AudioSource());
    }

    private bool IsLow => Health <= MaxHealth * LowHealthFraction;

    /// <summary>
    /// The upper bound is kept at zero or more because Math.Clamp throws when the maximum is below
    /// the minimum.
    /// </summary>
    private float Clamp(float value) => Math.Clamp(value, 0f, MathF.Max(MaxHealth, 0f));
}
