using System.Numerics;

namespace FortuneIsland.Platform.Physics;

// Where the layout changed lately: the boxes of the colliders that came, went or were switched,
// kept in a short ring, so something at rest (a parked car's wheels) can tell whether a change
// was anywhere near it instead of looking again after every bomb dropped across the town.
public sealed partial class PhysicsWorld
{
    private const int ChangeRingSize = 128;

    private readonly Aabb[] _changeRing = new Aabb[ChangeRingSize];
    private long _changeCount;

    /// <summary>
    /// Whether anything that stands, or any collider that came, went or was switched, may
    /// differ within the box since <paramref name="mark"/> (a value this method gave back
    /// before; -1 or less for "never looked"). <paramref name="mark"/> is brought up to now.
    /// Colliders moving with their bodies are not changes.
    /// </summary>
    public bool LayoutChangedWithin(Vector3 min, Vector3 max, ref long mark)
    {
        EnsureStandingGrid();
        var since = mark;
        var now = _changeCount;
        mark = now;
        if (since == now)
        {
            return false;
        }

        if (since < 0 || since > now || now - since > ChangeRingSize)
        {
            return true;
        }

        var box = new Aabb(min, max);
        for (var k = since; k < now; k++)
        {
            if (_changeRing[k % ChangeRingSize].Overlaps(box))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether nothing that stands, and no collider that came, went or was switched, changed
    /// anywhere since <paramref name="mark"/> (a value <see cref="LayoutChangedWithin"/> gave back):
    /// the cheap first look of a query that needs no box while nothing changed at all. It leaves
    /// the mark as it is; when it answers true, <see cref="LayoutChangedWithin"/> would have
    /// answered false for any box.
    /// </summary>
    public bool LayoutUnchangedSince(long mark)
    {
        EnsureStandingGrid();
        return mark >= 0 && mark == _changeCount;
    }

    private void NoteChange(in Aabb box)
    {
        _changeRing[_changeCount % ChangeRingSize] = box;
        _changeCount++;
    }

    /// <summary>Notes where each waiting change was and is to be, before the layout takes them.</summary>
    private void NoteLooseChanges()
    {
        var changes = _world.LayoutChanges;
        for (var i = 0; i < changes.Count; i++)
        {
            var c = changes[i];
            var n = c.StepIndex;
            if (n >= 0 && n < _colliderCount && ReferenceEquals(_colliders[n], c))
            {
                NoteChange(_bounds[n]);
            }

            if (!c.IsDestroyed && c.IsAttached && c.HasShape)
            {
                c.CurrentShape(out var box);
                NoteChange(box);
            }
        }
    }
}
