using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// A damage dealer the player fires: a punch or a gun. It lives on a child of the character,
/// waits <see cref="Cooldown"/> between uses, and never hurts its own character.
/// </summary>
public abstract class Weapon : DamageDealer
{
    private readonly List<IDamageable> _struck = [];
    private double _readyAt = double.NegativeInfinity;

    /// <summary>Seconds between two uses.</summary>
    public float Cooldown { get; set; } = 0.4f;

    /// <summary>The name shown for the weapon in hand.</summary>
    public string DisplayName { get; set; } = string.Empty;

    /// <summary>How many uses have landed on something that takes damage.</summary>
    public int Hits { get; private set; }

    /// <summary>The world point of the last hit, if any.</summary>
    public Vector3 LastHitPoint { get; private set; }

    public bool IsReady => Time.Time >= _readyAt;

    /// <summary>Characters with this tag (its owner's side) are not hurt by it; null hurts everyone.</summary>
    public string? FriendlyTag { get; set; }

    /// <summary>The character this weapon belongs to: the top of its object tree.</summary>
    protected SceneObject Owner => Transform.Root.SceneObject;

    /// <summary>Uses the weapon if it is ready and its object is active; true when it was used.</summary>
    public bool TryFire()
    {
        if (!IsActiveAndEnabled || !IsReady)
        {
            return false;
        }

        _readyAt = Time.Time + Cooldown;
        Fire();
        return true;
    }

    /// <summary>One use: find what it hits and call <see cref="Strike"/>.</summary>
    protected abstract void Fire();

    /// <summary>Hurts what the collider belongs to, once per use, never the owner; true when something took damage.</summary>
    protected bool Strike(Collider collider, Vector3 point)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.Transform.Root == Transform.Root)
        {
            return false;
        }

        if (FriendlyTag is not null && collider.Transform.Root.SceneObject.CompareTag(FriendlyTag))
        {
            return false;
        }

        var target = collider.SceneObject.GetInParent<IDamageable>();
        if (target is null || _struck.Contains(target))
        {
            return false;
        }

        _struck.Add(target);
        Hits++;
        LastHitPoint = point;
        target.DoDamage(Damage, point);
        return true;
    }

    /// <summary>Forgets who was struck; call at the start of each use.</summary>
    protected void BeginUse() => _struck.Clear();
}
