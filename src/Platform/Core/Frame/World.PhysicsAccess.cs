using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Core;

// The world's own physics engine, made when first asked for.
public sealed partial class World
{
    /// <summary>
    /// Goes up whenever the standing colliders may have changed: one was made, switched, set up
    /// anew or moved, or a body came or went. The physics queries rebuild their grid of standing
    /// colliders when it has.
    /// </summary>
    internal int StandingVersion { get; set; }

    /// <summary>Which build of that grid a transform was entered in (see <see cref="Transform"/>).</summary>
    internal int StandingGeneration { get; set; }

    /// <summary>
    /// The world's <see cref="PhysicsWorld"/>: the one already set in <see cref="Physics"/>, or
    /// a new one put there. A world stepped by another simulation (a test double) has none.
    /// </summary>
    public PhysicsWorld UsePhysics()
    {
        if (Physics is PhysicsWorld physics)
        {
            return physics;
        }

        if (Physics is not null)
        {
            throw new InvalidOperationException($"This world is stepped by {Physics.GetType().Name}, not by a {nameof(PhysicsWorld)}");
        }

        physics = new PhysicsWorld(this);
        Physics = physics;
        return physics;
    }
}
