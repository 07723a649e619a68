namespace FortuneIsland.Kit.Combat;

/// <summary>
/// What a character's brain reads of its own health: how much is left of how much, and whether
/// it has died. The health itself is the game's; the kit only looks.
/// </summary>
public interface IVitals
{
    float Health { get; }

    float MaxHealth { get; }

    bool IsDead { get; }
}
