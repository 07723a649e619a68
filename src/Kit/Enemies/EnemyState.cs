namespace FortuneIsland.Kit.Enemies;

/// <summary>What an <see cref="EnemyBrain"/> is doing.</summary>
public enum EnemyState
{
    /// <summary>Standing about (at home) until it sees its target.</summary>
    Idle,

    /// <summary>Walking towards the target on the walkable map.</summary>
    Chase,

    /// <summary>In range with a clear view: facing the target and using its weapon.</summary>
    Attack,

    /// <summary>Hurt: running to a cover spot and crouching there for a while.</summary>
    Cover,

    /// <summary>The target got away: walking home, deaf to it for a moment.</summary>
    GiveUp,

    /// <summary>Its health reports it dead; it does nothing more.</summary>
    Dead,
}
