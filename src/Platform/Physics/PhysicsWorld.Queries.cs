using System.Numerics;

namespace FortuneIsland.Platform.Physics;

// Raycasts and overlap queries. They look at the colliders as they are now, not as the last
// step left them, so a collider made or moved this frame is seen at once.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _queryScratch = [];

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Colliders the
    /// ray starts inside are not hit. Triggers are skipped unless <paramref name="includeTriggers"/>;
    /// colliders on <paramref name="ignore"/> and its children are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false, SceneObjectFilter ignore = default)
    {
        hit = default;
        var l = direction.Length();
        if (!(l > 1e-9f) || !(maxDistance >= 0f))
        {
            return false;
        }

        var dir = direction / l;
        var best = maxDistance;
        var found = false;
        Gather(includeTriggers, ignore);
        for (var i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            var shape = c.GetWorldShape();
            if (Raycasting.Cast(shape, origin, dir, best, out var t, out var normal))
            {
                best = t;
                hit = new RaycastHit(c, origin + (dir * t), normal, t);
                found = true;
            }
        }

        _queryScratch.Clear();
        return found;
    }

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the ball; returns how many.</summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, bool includeTriggers = false, SceneObjectFilter ignore = default) =>
        Overlap(WorldShape.Sphere(centre, radius), results, includeTriggers, ignore);

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the box; returns how many.</summary>
    public int OverlapBox(Vector3 centre, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = false, SceneObjectFilter ignore = default) =>
        Overlap(WorldShape.Box(centre, rotation, Vector3.Abs(halfExtents)), results, includeTriggers, ignore);

    /// <summary>Adds to <paramref name="results"/> every collider overlapping the capsule from <paramref name="p0"/> to <paramref name="p1"/>; returns how many.</summary>
    public int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, List<Collider> results, bool includeTriggers = false, SceneObjectFilter ignore = default) =>
        Overlap(WorldShape.Capsule(p0, p1, radius), results, includeTriggers, ignore);

    private int Overlap(in WorldShape query, List<Collider> results, bool includeTriggers, SceneObjectFilter ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        var bounds = query.ComputeBounds();
        var added = 0;
        Gather(includeTriggers, ignore);
        for (var i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            var shape = c.GetWorldShape();
            if (shape.ComputeBounds().Overlaps(bounds) && Narrowphase.Overlap(shape, query))
            {
                results.Add(c);
                added++;
            }
        }

        _queryScratch.Clear();
        return added;
    }

    private void Gather(bool includeTriggers, SceneObjectFilter ignore)
    {
        _queryScratch.Clear();
        _world.FindAll(_queryScratch);
        var kept = 0;
        for (var i = 0; i < _queryScratch.Count; i++)
        {
            var c = _queryScratch[i];
            if (c.IsActiveAndEnabled && c.HasShape && (includeTriggers || !c.IsTrigger) && !ignore.Excludes(c))
            {
                _queryScratch[kept++] = c;
            }
        }

        _queryScratch.RemoveRange(kept, _queryScratch.Count - kept);
    }
}
