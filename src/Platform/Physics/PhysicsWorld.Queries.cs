using System.Numerics;

namespace FortuneIsland.Platform.Physics;

// Raycasts and overlap queries. They look at the colliders as they are now, not as the last
// step left them, so a collider made or moved this frame is seen at once.
public sealed partial class PhysicsWorld
{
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
        var ray = new RayVisitor(origin, dir, maxDistance, includeTriggers, ignore);
        var end = origin + (dir * maxDistance);
        if (!float.IsFinite(maxDistance) || !ForCandidates(SegmentBounds(origin, end), origin, end, segment: true, ref ray))
        {
            // A ray too long for the grid looks at every collider.
            var all = _world.Registered<Collider>();
            for (var i = 0; all is not null && i < all.Count; i++)
            {
                ray.Visit((Collider)all[i]);
            }
        }

        hit = ray.Hit;
        return ray.Found;
    }

    private struct RayVisitor(Vector3 origin, Vector3 dir, float maxDistance, bool includeTriggers, SceneObjectFilter ignore) : ICandidateVisitor
    {
        private float _best = maxDistance;

        // The ray's slopes' inverses, worked out once for every box it is tried against.
        private readonly Vector3 _inverse = new(1f / dir.X, 1f / dir.Y, 1f / dir.Z);

        public RaycastHit Hit { get; private set; }

        public bool Found { get; private set; }

        public readonly bool Misses(in Aabb box) => RayMissesBox(box, origin, dir, _inverse, _best);

        public void Visit(Collider collider)
        {
            if (!Queryable(collider, includeTriggers))
            {
                return;
            }

            ref readonly var shape = ref collider.CurrentShape(out var box);
            if (RayMissesBox(box, origin, dir, _inverse, _best) || ignore.Excludes(collider))
            {
                return;
            }

            Cast(collider, shape);
        }

        public void VisitStanding(Collider collider, in Aabb box, in WorldShape shape)
        {
            if (RayMissesBox(box, origin, dir, _inverse, _best) || !Queryable(collider, includeTriggers) || ignore.Excludes(collider))
            {
                return;
            }

            Cast(collider, shape);
        }

        private void Cast(Collider collider, in WorldShape shape)
        {
            if (Raycasting.Cast(shape, origin, dir, _best, out var t, out var normal))
            {
                _best = t;
                Hit = new RaycastHit(collider, origin + (dir * t), normal, t);
                Found = true;
            }
        }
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
        var all = _world.Registered<Collider>();
        for (var i = 0; all is not null && i < all.Count; i++)
        {
            var c = (Collider)all[i];
            if (!Queryable(c, includeTriggers))
            {
                continue;
            }

            ref readonly var shape = ref c.CurrentShape(out var box);
            if (box.Overlaps(bounds) && !ignore.Excludes(c) && Narrowphase.Overlap(shape, query))
            {
                results.Add(c);
                added++;
            }
        }

        return added;
    }

    /// <summary>
    /// A quick reject: true when the ray from <paramref name="o"/> along the unit <paramref name="d"/>
    /// cannot meet the box (grown by a hair, so exact grazes still reach the shape test) within <paramref name="maxT"/>.
    /// <paramref name="inverse"/> holds 1 / <paramref name="d"/> per axis (not read for an axis the ray runs flat along).
    /// </summary>
    private static bool RayMissesBox(in Aabb box, Vector3 o, Vector3 d, Vector3 inverse, float maxT)
    {
        const float grow = 1e-3f;
        var lo = box.Min - new Vector3(grow);
        var hi = box.Max + new Vector3(grow);
        var near = 0f;
        var far = maxT;
        return SlabMisses(lo.X, hi.X, o.X, d.X, inverse.X, ref near, ref far)
            || SlabMisses(lo.Y, hi.Y, o.Y, d.Y, inverse.Y, ref near, ref far)
            || SlabMisses(lo.Z, hi.Z, o.Z, d.Z, inverse.Z, ref near, ref far);
    }

    // One axis of the box test: the ray's stretch within the slab, narrowing near..far.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static bool SlabMisses(float lo, float hi, float o, float d, float inverse, ref float near, ref float far)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            return o < lo || o > hi;
        }

        var t0 = (lo - o) * inverse;
        var t1 = (hi - o) * inverse;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        near = MathF.Max(near, t0);
        far = MathF.Min(far, t1);
        return near > far;
    }

    private static bool Queryable(Collider c, bool includeTriggers) =>
        !c.IsDestroyed && c.IsActiveAndEnabled && c.HasShape && (includeTriggers || !c.IsTrigger);
}
