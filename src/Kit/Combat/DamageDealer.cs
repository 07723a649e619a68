using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// The base of every part that hurts what it touches: weapons and hit boxes. They live among a
/// character's children, so a dying character can find them and switch their objects off.
/// </summary>
public abstract class DamageDealer : Behaviour
{
    /// <summary>Damage of one hit.</summary>
    public float Damage { get; set; } = 10f;
}
