using System.Numerics;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// The striking part of a townsperson or a criminal (a fist, a bat): <see cref="Strike"/>
/// hurts, once each, whatever takes damage inside its ball, never its own character.
/// </summary>
public sealed class HitBox : DamageDealer
{
    private readonly List<Collider> _overlaps = [];
    private readonly List<IDamageable> _struck = [];

    public float Radius { get; set; } = 0.4f;

    /// <summary>How many things the last strike hurt.</summary>
    public int LastStruck { get; private set; }

    /// <summary>Hurts what is inside the ball now; returns how many things took damage.</summary>
    public int Strike()
    {
        LastStruck = 0;
        if (!IsActiveAndEnabled || World.Physics is not PhysicsWorld physics)
        {
            return 0;
        }

        var owner = Transform.Root.SceneObject;
        var centre = Transform.Position;
        _overlaps.Clear();
        _struck.Clear();
        physics.OverlapSphere(centre, Radius, _overlaps, includeTriggers: true, ignore: owner);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            var target = _overlaps[i].SceneObject.GetInParent<IDamageable>();
            if (target is null || _struck.Contains(target))
            {
                continue;
            }

            _struck.Add(target);
            target.DoDamage(Damage, ClosestPoint(_overlaps[i], centre));
        }

        _overlaps.Clear();
        LastStruck = _struck.Count;
        _struck.Clear();
        return LastStruck;
    }

    private static Vector3 ClosestPoint(Collider collider, Vector3 centre)
    {
        var (min, max) = collider.Bounds;
        return Vector3.Clamp(centre, min, max);
    }
}
