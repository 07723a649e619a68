namespace FortuneIsland.Platform.Physics;

/// <summary>How a step finds the pairs of colliders worth a closer look.</summary>
public enum BroadphaseMode
{
    /// <summary>Colliders are hashed into grid cells; only those sharing a cell are paired.</summary>
    SpatialHash,

    /// <summary>Every collider is tested against every other (the reference for the hash).</summary>
    AllPairs,
}
