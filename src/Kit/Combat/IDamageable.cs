using System.Numerics;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// What a weapon or hit box calls on what it hits: the health of a character or a vehicle.
/// The hit point is in world space; the origin means "no particular point".
/// </summary>
public interface IDamageable
{
    void DoDamage(float damage, Vector3 hitPosition);
}
