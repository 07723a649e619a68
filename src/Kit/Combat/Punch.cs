using System.Numerics;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// A punch: everything that takes damage within a small ball in front of the character's
/// chest is hit once.
/// </summary>
public sealed class Punch : Weapon
{
    private readonly List<Collider> _overlaps = [];

    public Punch()
    {
        Damage = 10f;
        Cooldown = 0.45f;
        DisplayName = "Fists";
    }

    /// <summary>How far in front of the character the fist lands, metres.</summary>
    public float Reach { get; set; } = 0.9f;

    /// <summary>Radius of the ball the fist sweeps.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the fist above the character's feet.</summary>
    public float Height { get; set; } = 1.2f;

    /// <summary>Where the last punch landed, for a hit spark or a test.</summary>
    public Vector3 LastCentre { get; private set; }

    protected override void Fire()
    {
        BeginUse();
        var owner = Owner.Transform;
        var centre = owner.Position + new Vector3(0f, Height, 0f) + (owner.Forward * Reach);
        LastCentre = centre;
        if (World.Physics is not PhysicsWorld physics)
        {
            return;
        }

        _overlaps.Clear();
        physics.OverlapSphere(centre, Radius, _overlaps, includeTriggers: true, ignore: Owner);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            Strike(_overlaps[i], centre);
        }

        _overlaps.Clear();
    }
}
