using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

/// <summary>Leaves an object and everything below it out of a query (the caster's own colliders, say).</summary>
public readonly record struct SceneObjectFilter(SceneObject? Ignored)
{
    public static implicit operator SceneObjectFilter(SceneObject? ignored) => new(ignored);

    internal bool Excludes(Collider c)
    {
        if (Ignored is null)
        {
            return false;
        }

        var root = Ignored.Transform;
        var t = c.Transform;
        return t == root || t.IsChildOf(root);
    }
}
