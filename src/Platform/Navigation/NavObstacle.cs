using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Navigation;

/// <summary>
/// Marks an object whose colliders (its own and its children's, triggers included) keep
/// walkers out when the walkable map is built from the scene: water, fenced plots.
/// </summary>
public sealed class NavObstacle : Behaviour
{
}
