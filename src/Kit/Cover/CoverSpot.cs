using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Cover;

/// <summary>
/// A place to take cover: its object stands where the character crouches, its forward points
/// away from the wall (the way the character looks over it).
/// </summary>
public sealed class CoverSpot : Behaviour
{
    /// <summary>Who is in this spot now, or null.</summary>
    public SceneObject? Occupant { get; set; }

    public bool IsFree => !Occupant.IsAlive() || !Occupant.ActiveInHierarchy;
}
