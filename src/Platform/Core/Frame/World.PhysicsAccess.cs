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

    /// <summary>Goes up whenever a transform is given another parent (a collider may then move with another body).</summary>
    internal int ParentVersion { get; set; }

    /// <summary>Which build of that grid a transform was entered in (see <see cref="Transform"/>).</summary>
    internal int StandingGeneration { get; set; }

    // More waiting than this and the grid is rebuilt instead.
    private const int MaxLayoutChanges = 1024;

    /// <summary>
    /// Colliders made, switched or destroyed, or whose body came or went, since the physics last
    /// looked: most are on bodies (a bomb, a thrown crate) and the physics takes them in or out
    /// of its layout in place; only one that stands makes it rebuild the grid.
    /// </summary>
    internal List<Collider> LayoutChanges { get; } = [];

    /// <summary>Goes up with every such change, at once (what the layout will see at its next look).</summary>
    internal int LayoutChangeVersion { get; private set; }

    /// <summary>A collider came, went or was switched: the physics sees to it before its next step or query.</summary>
    internal void ColliderChanged(Collider collider)
    {
        LayoutChangeVersion++;
        if (collider.LayoutPending)
        {
            return;
        }

        if (Physics is not PhysicsWorld || LayoutChanges.Count >= MaxLayoutChanges)
        {
            // Nobody keeps the list (or it grew long): the next layout is built from scratch.
            StandingVersion++;
            return;
        }

        collider.LayoutPending = true;
        LayoutChanges.Add(collider);
    }

    /// <summary>A body came or went: every collider on its object and below may now move with another body, or stand.</summary>
    internal void BodyChanged(RigidBody body) => CollidersChanged(body.Transform);

    private void CollidersChanged(Transform t)
    {
        var behaviours = t.SceneObject.BehaviourList;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider c)
            {
                ColliderChanged(c);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollidersChanged(children[i]);
        }
    }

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
