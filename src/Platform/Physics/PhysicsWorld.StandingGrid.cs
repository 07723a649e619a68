using System.Numerics;
using System.Runtime.InteropServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

// The standing layout: every live collider in registry order, with the shapes and boxes of
// those that stand (no body, never moved since they were entered) worked out once, a grid of
// them in columns for the queries and the step's broadphase, and the pairs they make among
// themselves. It is rebuilt when the world says anything standing changed (a standing
// collider's transform turning stale, a collider or a body switched, made, destroyed or set
// up anew). A collider without a body that moves after it was entered roams from then on:
// it is looked at each step and each query like the colliders of bodies. Colliders on bodies
// that come and go (bombs, blasts' debris) are taken in at the end of the layout and taken out
// where they stood, leaving a hole, without a rebuild; the holes are swept up by the next one.
public sealed partial class PhysicsWorld
{
    // Holes the layout may carry before it is rebuilt: this many, and more than its live colliders.
    private const int MaxHoles = 64;

    private const float ColumnSize = 8f;
    private const int MaxColumnsPerCollider = 64;
    private const int MaxColumnsPerQuery = 256;

    private readonly Dictionary<long, List<int>> _columns = [];
    private readonly List<List<int>> _spareColumns = [];
    private readonly List<Collider> _loose = [];
    private readonly List<Collider> _wide = [];
    private readonly List<int> _stepLoose = [];
    private readonly List<int> _stepStanding = [];
    private readonly List<(int A, int B)> _standingPairs = [];
    private readonly HashSet<long> _standingTouches = [];
    private bool[] _stands = new bool[64];

    // Whether a hole was left by a collider going (swept up by the next build), not kept for one that was out at the build.
    private bool[] _counted = new bool[64];
    private readonly List<(int A, int B)> _scratchPairs = [];
    private Aabb[] _scratchBoxes = new Aabb[64];
    private bool[] _scratchInert = new bool[64];
    private RigidBody?[] _bodyOf = new RigidBody?[64];
    private int _gridVersion = -1;
    private int _queryStamp;
    private int _holes;
    private long _lastSerial;

    // Lists of what each loose collider's box met among the standing ones, kept while the layout holds.
    private const int MaxPartners = 8192;
    private readonly List<int> _partners = [];
    private Partners[] _partnersOf = new Partners[64];
    private int _partnerBuild;

    // Loose colliders at rest whose pairs with what stands are held without a look: the step
    // each was last held (or began to be), the number of its rest (unique over the world's
    // life), how many kept touches and pairs its rest holds; those that began this step; and
    // this step's totals.
    private int[] _holdStamp = new int[64];
    private int[] _holdEpoch = new int[64];
    private int[] _holdStates = new int[64];
    private int[] _holdPairs = new int[64];
    private readonly List<int> _entering = [];
    private int _holdEpochs;
    private int _heldStates;
    private int _heldPairs;

    // The top of the highest box that stands: a loose box above it has no standing partner,
    // and keeps having none for as long as it stays above (a bomb falling through the sky).
    private float _standingTop = float.NegativeInfinity;

    // The step's pairs that involve a loose collider, as pair keys, and the loose colliders in order along x.
    private readonly List<long> _loosePairs = [];
    private int[] _sweep = new int[64];
    private int _sweepBuild = -1;
    private int _looseBuild;

    // How many the sweep held, and the layout build its order is of (indices mean other colliders after a build).
    private int _sweepCount;
    private int _sweepLayout = -1;
    private int[] _sweepMarks = new int[64];
    private int _sweepMark;

    private struct Partners
    {
        public int Build;
        public bool Inert;
        public Aabb Box;
        public int Start;
        public int Count;
    }

    private static long ColumnKey(int x, int z) => ((long)x << 32) ^ (uint)z;

    // The columns again as a flat table over the rectangle they cover (when it is not too
    // large), so a lookup is an index, not a hash.
    private const int MaxFlatColumns = 1 << 16;
    private List<int>?[] _flat = [];

    // Marks of the query passes, by step index: a collider entered in several columns is looked at once.
    private int[] _queryStamps = new int[64];

    // For the queries: each loose collider's box, and the transform and its version it was read at.
    private QueryBox[] _query = new QueryBox[64];

    // Whether a loose collider is on a transform below its body's rather than on the body's own.
    private bool[] _onChild = new bool[64];
    private Transform?[] _queryTransforms = new Transform?[64];
    private int[] _queryVersions = new int[64];

    // A loose collider's box for the queries, and the key of the watched body it was read under
    // (trusted while that body's key is still the same; 0 for none).
    private struct QueryBox
    {
        public Aabb Box;
        public int Key;
        public int Owner;
    }

    // The same for the queries' first look at the loose colliders, side by side in their order,
    // so one far from a query is passed over without a look at anything else: a box the collider
    // is within for as long as body Owner's key is still Key (0: look again). A step's move or a
    // body's rest changes the key; a change to the loose colliders or to the box of one of them
    // (a new generation) makes every entry look again.
    private struct LooseScan
    {
        public Vector3 Min;
        public int Key;
        public Vector3 Max;
        public int Owner;
    }

    private LooseScan[] _scan = new LooseScan[64];
    private int _scanGeneration = 1;
    private int _scanBuiltGeneration;
    private int _flatX;
    private int _flatZ;
    private int _flatWidth;
    private int _flatDepth;
    private bool _flatUsed;

    private void LayColumnsFlat()
    {
        Array.Clear(_flat);
        _flatUsed = false;
        if (_columns.Count == 0)
        {
            return;
        }

        long x0 = long.MaxValue, x1 = long.MinValue, z0 = long.MaxValue, z1 = long.MinValue;
        foreach (var key in _columns.Keys)
        {
            long x = (int)(key >> 32), z = (int)(uint)key;
            x0 = Math.Min(x0, x);
            x1 = Math.Max(x1, x);
            z0 = Math.Min(z0, z);
            z1 = Math.Max(z1, z);
        }

        var width = x1 - x0 + 1;
        var depth = z1 - z0 + 1;
        if (width * depth > MaxFlatColumns)
        {
            return;
        }

        if (_flat.Length < width * depth)
        {
            _flat = new List<int>?[width * depth];
        }

        _flatX = (int)x0;
        _flatZ = (int)z0;
        _flatWidth = (int)width;
        _flatDepth = (int)depth;
        foreach (var (key, list) in _columns)
        {
            var x = (int)(key >> 32);
            var z = (int)(uint)key;
            _flat[((z - _flatZ) * _flatWidth) + (x - _flatX)] = list;
        }

        _flatUsed = true;
    }

    private bool TryColumn(int x, int z, out List<int> list)
    {
        if (_flatUsed)
        {
            var ix = x - _flatX;
            var iz = z - _flatZ;
            if ((uint)ix < (uint)_flatWidth && (uint)iz < (uint)_flatDepth && _flat[(iz * _flatWidth) + ix] is { } found)
            {
                list = found;
                return true;
            }

            list = null!;
            return false;
        }

        return _columns.TryGetValue(ColumnKey(x, z), out list!);
    }

    // Far beyond any scene: every column past it is this one, so loops over columns never wrap.
    private const float ColumnLimit = 1 << 28;

    private static int Column(float v) => float.IsNaN(v) ? 0 : (int)Math.Clamp(MathF.Floor(v / ColumnSize), -ColumnLimit, ColumnLimit);

    /// <summary>Brings the standing layout up to date.</summary>
    private void EnsureStandingGrid()
    {
        if (_gridVersion == _world.StandingVersion)
        {
            if (_world.LayoutChanges.Count == 0)
            {
                return;
            }

            NoteLooseChanges();
            if (TakeLooseChanges())
            {
                return;
            }
        }
        else
        {
            // Something that stands changed: any place may differ now.
            NoteChange(new Aabb(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity)));
        }

        ForgetLayoutChanges();
        _holes = 0;
        _lastSerial = 0;
        foreach (var list in _columns.Values)
        {
            list.Clear();
            _spareColumns.Add(list);
        }

        _columns.Clear();
        _loose.Clear();
        _wide.Clear();
        _stepLoose.Clear();
        _stepStanding.Clear();
        _looseBuild++;
        _scanGeneration++;
        ForgetPartners();
        var previous = _world.StandingGeneration;
        var generation = previous + 1;
        _world.StandingGeneration = generation;
        _colliderCount = 0;
        _standingTop = float.NegativeInfinity;
        var all = _world.Registered<Collider>();
        for (var i = 0; all is not null && i < all.Count; i++)
        {
            var c = (Collider)all[i];
            c.StepIndex = -1;
            c.HoleIndex = -1;
            if (c.IsDestroyed || !c.HasShape)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled || !c.SceneObject.ActiveInHierarchy)
            {
                if (c.AttachedBody is not null)
                {
                    // Out for now, on a body (a bomb waiting to be dropped again): its place is
                    // kept as a hole for its return, so that does not make the layout build again.
                    KeepHole(c);
                }

                continue;
            }

            if (c.PhysicsId == 0)
            {
                c.PhysicsId = ++_nextColliderId;
            }

            EnsureCollider(_colliderCount);
            var n = _colliderCount++;
            c.StepIndex = n;
            _lastSerial = c.Serial;
            _colliders[n] = c;
            _queryTransforms[n] = null;
            _query[n].Key = 0;
            _scanGeneration++;
            _onChild[n] = true;
            var body = c.AttachedBody;
            _bodyOf[n] = body;
            _owner[n] = Unowned;
            _active[n] = false;
            _inert[n] = !c.IsTrigger;
            _ids[n] = c.PhysicsId;
            _holdStamp[n] = 0;
            _trigger[n] = c.IsTrigger;
            _shapes[n] = c.CurrentShape(out var box);
            _bounds[n] = box;
            var t = c.Transform;
            if (body is null && !c.Roams && c.LayoutGeneration == previous && previous != 0 && c.LayoutTransformVersion != t.Version)
            {
                c.Roams = true;
            }

            _stands[n] = body is null && !c.Roams;
            if (body is not null || c.Roams)
            {
                // Looked at each step and each query, as they are then.
                _stepLoose.Add(n);
                _loose.Add(c);
                continue;
            }

            _stepStanding.Add(n);
            if (box.Max.Y > _standingTop)
            {
                _standingTop = box.Max.Y;
            }

            c.LayoutGeneration = generation;
            c.LayoutTransformVersion = t.Version;
            t.StandingGeneration = generation;
            int x0 = Column(box.Min.X), x1 = Column(box.Max.X), z0 = Column(box.Min.Z), z1 = Column(box.Max.Z);
            if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerCollider)
            {
                _wide.Add(c);
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    var key = ColumnKey(x, z);
                    if (!_columns.TryGetValue(key, out var list))
                    {
                        list = _spareColumns.Count > 0 ? Pop(_spareColumns) : [];
                        _columns[key] = list;
                    }

                    list.Add(n);
                }
            }
        }

        // Room for the colliders that may come and go before the next build (each leaver's
        // hole stays until then), taken now rather than in the middle of play.
        var room = (2 * _colliderCount) + (2 * MaxHoles);
        while (_colliders.Length <= room)
        {
            EnsureCollider(_colliders.Length);
        }

        EnsurePartnerRoom(room);
        LayColumnsFlat();
        FindStandingPairs();
        _standingBuild++;
        _standingStates = 0;
        _standingKept = false;
        Reserve(_colliderCount);

        // Read last: building the layout brought every standing transform up to date, so any
        // move from here on is a change the layout must see.
        _gridVersion = _world.StandingVersion;
        _layoutFresh = true;
    }

    /// <summary>
    /// Takes the colliders that came, went or were switched since the layout was built into it
    /// in place, when none of them stands or is to stand: each newcomer on a body (or roaming)
    /// goes at the end, each leaver leaves a hole. False when the layout must be rebuilt instead.
    /// </summary>
    private bool TakeLooseChanges()
    {
        var changes = _world.LayoutChanges;
        var taken = true;
        for (var i = 0; i < changes.Count && taken; i++)
        {
            taken = TakeLooseChange(changes[i]);
        }

        ForgetLayoutChanges();
        _layoutFresh = true;
        return taken && !(_holes > MaxHoles && _holes * 2 > _colliderCount);
    }

    private bool TakeLooseChange(Collider c)
    {
        var hole = c.HoleIndex;
        if (c.IsDestroyed && hole >= 0 && hole < _colliderCount && ReferenceEquals(_colliders[hole], c))
        {
            // Destroyed while out: its hole is never filled again, so it lets go of the collider
            // now rather than at the next build (nothing reads a hole's collider but to compare it).
            _colliders[hole] = null!;
            c.HoleIndex = -1;
        }

        var n = c.StepIndex;
        var held = n >= 0 && n < _colliderCount && ReferenceEquals(_colliders[n], c);
        if (held)
        {
            // Switched or set up anew: the queries read its box again.
            _queryTransforms[n] = null;
            _query[n].Key = 0;
            _scanGeneration++;
            _onChild[n] = true;
            _trigger[n] = c.IsTrigger;
            _holdStamp[n] = 0;
        }

        if (held && c.LayoutGeneration == _world.StandingGeneration)
        {
            // It stands in the layout.
            return false;
        }

        var live = !c.IsDestroyed && c.IsAttached && c.HasShape && c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy;
        var body = live ? c.AttachedBody : null;
        if (live && body is null && !c.Roams)
        {
            // It is to stand.
            return false;
        }

        if (held && live && !ReferenceEquals(_bodyOf[n], body))
        {
            // It moves with another body now (one switched on or off between it and its old one).
            return false;
        }

        if (held && !live)
        {
            var at = _stepLoose.BinarySearch(n);
            if (at >= 0)
            {
                _stepLoose.RemoveAt(at);
                _loose.RemoveAt(at);
            }

            _looseBuild++;
            _scanGeneration++;
            c.StepIndex = -1;
            c.HoleIndex = n;
            _bodyOf[n] = null;
            _owner[n] = -1;
            _active[n] = false;
            _inert[n] = true;
            _stands[n] = false;
            _bounds[n] = new Aabb(new Vector3(float.NaN), new Vector3(float.NaN));
            _counted[n] = true;
            _holes++;
            if (c.IsDestroyed)
            {
                // Gone for good: the hole is never filled again.
                _colliders[n] = null!;
                c.HoleIndex = -1;
            }
        }
        else if (!held && live)
        {
            if (c.Serial <= _lastSerial)
            {
                // Registered before colliders already in the layout: its place is among them,
                // which is the hole it left when it went (a bomb hidden and dropped again).
                return RefillHole(c, body);
            }

            if (c.PhysicsId == 0)
            {
                c.PhysicsId = ++_nextColliderId;
            }

            EnsureCollider(_colliderCount);
            n = _colliderCount++;
            c.StepIndex = n;
            _lastSerial = c.Serial;
            _colliders[n] = c;
            _queryTransforms[n] = null;
            _query[n].Key = 0;
            _scanGeneration++;
            _onChild[n] = true;
            _bodyOf[n] = body;
            _owner[n] = Unowned;
            _active[n] = false;
            _inert[n] = !c.IsTrigger;
            _ids[n] = c.PhysicsId;
            _holdStamp[n] = 0;
            _trigger[n] = c.IsTrigger;
            _stands[n] = false;
            _shapes[n] = c.CurrentShape(out var box);
            _bounds[n] = box;
            _stepLoose.Add(n);
            _loose.Add(c);

            // Room for what lives, not for the holes, which the next build sweeps up.
            Reserve(_colliderCount - _holes);
            _looseBuild++;
            _scanGeneration++;
        }

        // Otherwise it moves with a body (or roams) as before, or is out and stays out: each
        // step reads such colliders afresh.
        return true;
    }

    /// <summary>A place in registry order for a collider that is out, as if it had just left it (not counted among the holes to sweep up).</summary>
    private void KeepHole(Collider c)
    {
        EnsureCollider(_colliderCount);
        var n = _colliderCount++;
        _lastSerial = c.Serial;
        _colliders[n] = c;
        _queryTransforms[n] = null;
        _query[n].Key = 0;
        _scanGeneration++;
        _onChild[n] = true;
        _bodyOf[n] = null;
        _owner[n] = -1;
        _active[n] = false;
        _inert[n] = true;
        _stands[n] = false;
        _counted[n] = false;
        _bounds[n] = new Aabb(new Vector3(float.NaN), new Vector3(float.NaN));
        c.HoleIndex = n;
    }

    /// <summary>Puts a collider back in the hole it left, keeping the layout in registry order; false when that hole is gone.</summary>
    private bool RefillHole(Collider c, RigidBody? body)
    {
        var n = c.HoleIndex;
        if (n < 0 || n >= _colliderCount || !ReferenceEquals(_colliders[n], c) || _stands[n] || !float.IsNaN(_bounds[n].Min.X))
        {
            return false;
        }

        if (c.PhysicsId == 0)
        {
            c.PhysicsId = ++_nextColliderId;
        }

        c.HoleIndex = -1;
        c.StepIndex = n;
        _queryTransforms[n] = null;
        _query[n].Key = 0;
        _scanGeneration++;
        _onChild[n] = true;
        _bodyOf[n] = body;
        _owner[n] = Unowned;
        _active[n] = false;
        _inert[n] = !c.IsTrigger;
        _ids[n] = c.PhysicsId;
        _holdStamp[n] = 0;
        _trigger[n] = c.IsTrigger;
        _shapes[n] = c.CurrentShape(out var box);
        _bounds[n] = box;
        var at = ~_stepLoose.BinarySearch(n);
        _stepLoose.Insert(at, n);
        _loose.Insert(at, c);
        _looseBuild++;
        _scanGeneration++;
        if (_counted[n])
        {
            _holes--;
        }
        return true;
    }

    private void ForgetLayoutChanges()
    {
        var changes = _world.LayoutChanges;
        for (var i = 0; i < changes.Count; i++)
        {
            changes[i].LayoutPending = false;
        }

        changes.Clear();
    }

    /// <summary>The pairs standing colliders make among themselves (triggers with what they overlap), kept until the layout changes.</summary>
    private void FindStandingPairs()
    {
        _standingPairs.Clear();
        PairsAmong(_stepStanding, _standingPairs);
        _standingPairs.Sort();

        // Standing pairs are a trigger and what it holds: whether their shapes overlap holds
        // as long as the layout does, so it is worked out once here, not at every step.
        _standingTouches.Clear();
        for (var p = 0; p < _standingPairs.Count; p++)
        {
            var (a, b) = _standingPairs[p];
            if (Narrowphase.Overlap(_shapes[a], _shapes[b]))
            {
                _standingTouches.Add(PairKey(a, b));
            }
        }
    }

    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    // Which build of the standing pairs the step last went through: once it has, their touches
    // (kept in the pair states) hold until the layout is built again, and later steps skip them.
    private int _standingBuild;
    private bool _standingKept;

    /// <summary>Whether the shapes of a pair overlap, for a pair of standing colliders from the layout's own reckoning.</summary>
    private bool ShapesOverlap(int i, int j) =>
        _stands[i] && _stands[j] ? _standingTouches.Contains(PairKey(i, j)) : Narrowphase.Overlap(_shapes[i], _shapes[j]);

    /// <summary>
    /// Adds the pairs each loose collider makes with the standing ones, looked up in the columns
    /// its box covers. What a box meets among the standing colliders holds while the layout
    /// does, so a collider at rest (a parked car, a bomb on a roof) reuses what it found the
    /// last time its box was the same.
    /// </summary>
    private void FindLooseStandingPairs()
    {
        if (_partners.Count > MaxPartners)
        {
            ForgetPartners();
        }

        EnsurePartnerRoom(_colliderCount);
        for (var k = 0; k < _stepLoose.Count; k++)
        {
            var n = _stepLoose[k];
            ref readonly var box = ref _bounds[n];
            ref var found = ref _partnersOf[n];
            if (found.Build != _partnerBuild || found.Inert != _inert[n] || !Holds(found.Box, box))
            {
                _holdStamp[n] = 0;

                // A moving box looks up a wider box around it, ahead of where it goes, and
                // uses what it found for as long as it stays inside that.
                found.Build = _partnerBuild;
                found.Inert = _inert[n];
                found.Box = box;
                if (box.Min.Y > _standingTop)
                {
                    // Above all that stands: no partners, until it comes down to the height of the tallest.
                    found.Box = new Aabb(new Vector3(float.NegativeInfinity, MathF.BitIncrement(_standingTop), float.NegativeInfinity), new Vector3(float.PositiveInfinity));
                    found.Start = _partners.Count;
                    found.Count = 0;
                    continue;
                }

                if (_active[n] && _owner[n] >= 0)
                {
                    var v = _state[_owner[n]].Velocity * PartnerLookAhead;
                    var spare = new Vector3(PartnerSpare);
                    found.Box = new Aabb(box.Min + Vector3.Min(v, Vector3.Zero) - spare, box.Max + Vector3.Max(v, Vector3.Zero) + spare);
                }

                found.Start = _partners.Count;
                FindStandingPartners(n, found.Box);
                found.Count = _partners.Count - found.Start;
            }

            // At rest against what stands since the last step, with the same partners: those
            // pairs hold as they were (their touches kept), so they are not looked at again.
            var resting = RestsInPlace(n);
            if (resting && _holdStamp[n] != 0 && _holdStamp[n] == _stamp - 1)
            {
                _holdStamp[n] = _stamp;
                _heldStates += _holdStates[n];
                _heldPairs += _holdPairs[n];
                continue;
            }

            var exact = found.Box.Min == box.Min && found.Box.Max == box.Max;
            var before = _loosePairs.Count;
            for (var p = found.Start; p < found.Start + found.Count; p++)
            {
                var s = _partners[p];
                if (exact || box.Overlaps(_bounds[s]))
                {
                    _loosePairs.Add(PairKey(Ordered(n, s)));
                    resting &= _owner[s] < 0;
                }
            }

            if (resting)
            {
                // Held from the next step on, once this step's look has kept its touches.
                _holdStamp[n] = _stamp;
                _holdEpoch[n] = ++_holdEpochs;
                _holdPairs[n] = _loosePairs.Count - before;
                _entering.Add(n);
            }
            else
            {
                _holdStamp[n] = 0;
            }
        }
    }

    /// <summary>
    /// Whether a loose collider lies as the last step left it: its body asleep and not read
    /// again this step, so its pairs with what stands come out as they did then.
    /// </summary>
    private bool RestsInPlace(int n)
    {
        var owner = _owner[n];
        return owner >= 0 && _refreshStamp[owner] != _stamp && !_active[n] && _state[owner].Dynamic;
    }

    /// <summary>
    /// Marks the kept touches of the colliders that began to rest this step as held by that
    /// rest, and counts them, so later steps keep them without a look.
    /// </summary>
    private void HoldEnteringPairs()
    {
        for (var k = 0; k < _entering.Count; k++)
        {
            var n = _entering[k];
            ref readonly var box = ref _bounds[n];
            ref readonly var found = ref _partnersOf[n];
            var exact = found.Box.Min == box.Min && found.Box.Max == box.Max;
            var kept = 0;
            for (var p = found.Start; p < found.Start + found.Count; p++)
            {
                var s = _partners[p];
                if (!exact && !box.Overlaps(_bounds[s]))
                {
                    continue;
                }

                ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_pairStates, Key(_ids[n], _ids[s]));
                if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state) && state.Stamp == _stamp)
                {
                    state.HoldIndex = n;
                    state.HoldEpoch = _holdEpoch[n];
                    kept++;
                }
            }

            _holdStates[n] = kept;
        }

        _entering.Clear();
    }

    /// <summary>Whether a pair's touch is held this step by the rest of the loose collider it was marked for.</summary>
    private bool HeldByRest(in PairState state) =>
        state.HoldEpoch != 0 && _holdStamp[state.HoldIndex] == _stamp && _holdEpoch[state.HoldIndex] == state.HoldEpoch;

    // How far ahead (seconds of its speed) and around a moving box looks for what stands near it.
    private const float PartnerLookAhead = 0.1f;
    private const float PartnerSpare = 0.25f;

    private static bool Holds(in Aabb outer, in Aabb inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private void FindStandingPartners(int n, in Aabb box)
    {
        int x0 = Column(box.Min.X), x1 = Column(box.Max.X), z0 = Column(box.Min.Z), z1 = Column(box.Max.Z);
        if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z) || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerQuery)
        {
            for (var s = 0; s < _stepStanding.Count; s++)
            {
                PartnerWithStanding(n, _stepStanding[s], box);
            }

            return;
        }

        for (var w = 0; w < _wide.Count; w++)
        {
            PartnerWithStanding(n, _wide[w].StepIndex, box);
        }

        var stamp = ++_queryStamp;
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!TryColumn(x, z, out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    var s = list[i];
                    if (_queryStamps[s] != stamp)
                    {
                        _queryStamps[s] = stamp;
                        PartnerWithStanding(n, s, box);
                    }
                }
            }
        }
    }

    private void PartnerWithStanding(int loose, int standing, in Aabb box)
    {
        if (!(_inert[loose] && _inert[standing]) && box.Overlaps(_bounds[standing]))
        {
            _partners.Add(standing);
        }
    }

    /// <summary>Every loose collider looks its standing partners up afresh (the layout was built again, or the list grew long).</summary>
    private void ForgetPartners()
    {
        _partners.Clear();
        _partnerBuild++;
    }

    private void EnsurePartnerRoom(int count)
    {
        if (_partnersOf.Length < count)
        {
            Array.Resize(ref _partnersOf, Math.Max(count, _partnersOf.Length * 2));
        }
    }

    /// <summary>
    /// Adds the pairs the loose colliders make among themselves: a sweep along x over them,
    /// kept in order of their boxes' low x from step to step (so sorting them again is a pass).
    /// </summary>
    private void FindLoosePairs()
    {
        var count = _stepLoose.Count;
        if (_sweepBuild != _looseBuild || _sweep.Length < count)
        {
            if (_sweep.Length < count)
            {
                var grown = new int[Math.Max(count, _sweep.Length * 2)];
                _sweep.AsSpan(0, _sweepCount).CopyTo(grown);
                _sweep = grown;
            }

            if (_sweepLayout == _standingBuild)
            {
                // Colliders came or went in place: the order holds for those that stayed, and
                // the newcomers go at the end for the sort to put where they belong.
                KeepSweepOrder();
            }
            else
            {
                _stepLoose.CopyTo(_sweep);
                _sweepLayout = _standingBuild;
            }

            _sweepCount = count;
            _sweepBuild = _looseBuild;
        }

        // Insertion sort: the order holds from the last step but for what moved past another.
        var sweep = _sweep.AsSpan(0, count);
        for (var i = 1; i < sweep.Length; i++)
        {
            var n = sweep[i];
            var key = SweepKey(n);
            var j = i - 1;
            while (j >= 0 && SweepKey(sweep[j]) > key)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }

            sweep[j + 1] = n;
        }

        for (var i = 0; i < sweep.Length; i++)
        {
            var a = sweep[i];
            ref readonly var boxA = ref _bounds[a];
            if (float.IsNaN(boxA.Min.X) || float.IsNaN(boxA.Max.X))
            {
                // No place on the line; such a box overlaps nothing.
                continue;
            }

            for (var j = i + 1; j < sweep.Length; j++)
            {
                var b = sweep[j];
                ref readonly var boxB = ref _bounds[b];
                if (boxB.Min.X > boxA.Max.X)
                {
                    break;
                }

                if (!(_inert[a] && _inert[b]) && boxA.Overlaps(boxB))
                {
                    _loosePairs.Add(PairKey(Ordered(a, b)));
                }
            }
        }
    }

    private void KeepSweepOrder()
    {
        if (_sweepMarks.Length < _colliders.Length)
        {
            _sweepMarks = new int[_colliders.Length];
        }

        var live = ++_sweepMark;
        for (var k = 0; k < _stepLoose.Count; k++)
        {
            _sweepMarks[_stepLoose[k]] = live;
        }

        var kept = ++_sweepMark;
        var w = 0;
        for (var i = 0; i < _sweepCount; i++)
        {
            var n = _sweep[i];
            if (n < _sweepMarks.Length && _sweepMarks[n] == live)
            {
                _sweepMarks[n] = kept;
                _sweep[w++] = n;
            }
        }

        for (var k = 0; k < _stepLoose.Count; k++)
        {
            var n = _stepLoose[k];
            if (_sweepMarks[n] != kept)
            {
                _sweep[w++] = n;
            }
        }
    }

    private float SweepKey(int n)
    {
        var key = _bounds[n].Min.X;
        return float.IsNaN(key) || float.IsNaN(_bounds[n].Max.X) ? float.NegativeInfinity : key;
    }

    private static long PairKey((int A, int B) pair) => PairKey(pair.A, pair.B);

    /// <summary>Adds to <paramref name="pairs"/> the pairs the listed colliders make among themselves, through the broadphase's hash.</summary>
    private void PairsAmong(List<int> indices, List<(int A, int B)> pairs)
    {
        var count = indices.Count;
        EnsureScratch(count);
        for (var k = 0; k < count; k++)
        {
            var n = indices[k];
            _scratchBoxes[k] = _bounds[n];
            _scratchInert[k] = _inert[n];
        }

        _scratchPairs.Clear();
        _hash.FindPairs(_scratchBoxes.AsSpan(0, count), _scratchInert.AsSpan(0, count), _scratchPairs);
        for (var p = 0; p < _scratchPairs.Count; p++)
        {
            var (a, b) = _scratchPairs[p];
            pairs.Add(Ordered(indices[a], indices[b]));
        }
    }

    private static (int A, int B) Ordered(int a, int b) => a < b ? (a, b) : (b, a);

    private void EnsureScratch(int count)
    {
        if (_scratchBoxes.Length < count)
        {
            var size = Math.Max(count, _scratchBoxes.Length * 2);
            _scratchBoxes = new Aabb[size];
            _scratchInert = new bool[size];
        }
    }

    private static List<int> Pop(List<List<int>> lists)
    {
        var last = lists[^1];
        lists.RemoveAt(lists.Count - 1);
        return last;
    }

    /// <summary>
    /// Calls <paramref name="visitor"/> once for every collider a query within <paramref name="bounds"/>
    /// may meet; false when the query is too wide for the grid and the caller should look at all.
    /// </summary>
    private bool ForCandidates<TVisitor>(in Aabb bounds, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor =>
        ForCandidates(bounds, default, default, segment: false, ref visitor);

    /// <summary>
    /// As <see cref="ForCandidates{TVisitor}(in Aabb, ref TVisitor)"/> for a segment from
    /// <paramref name="from"/> to <paramref name="to"/>: only the columns the segment crosses
    /// (with a hair to spare at their edges) are looked in, not every column of its box.
    /// </summary>
    private bool ForCandidates<TVisitor>(in Aabb bounds, Vector3 from, Vector3 to, bool segment, ref TVisitor visitor)
        where TVisitor : struct, ICandidateVisitor
    {
        if (!float.IsFinite(bounds.Min.X + bounds.Min.Z + bounds.Max.X + bounds.Max.Z))
        {
            return false;
        }

        int x0 = Column(bounds.Min.X), x1 = Column(bounds.Max.X), z0 = Column(bounds.Min.Z), z1 = Column(bounds.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerQuery)
        {
            return false;
        }

        EnsureStandingGrid();
        var stamp = ++_queryStamp;

        // The query's box, grown by more than the hair a ray's box test allows, passes over
        // a loose box far from it with a few compares before the ray's own test.
        const float spare = 2e-3f;
        var lo = bounds.Min - new Vector3(spare);
        var hi = bounds.Max + new Vector3(spare);
        var looseCount = _stepLoose.Count;
        if (_scanBuiltGeneration != _scanGeneration)
        {
            // (Sized with the layout's other arrays, which hold every collider.)
            _scan.AsSpan(0, looseCount).Clear();
            _scanBuiltGeneration = _scanGeneration;
        }

        var scan = _scan;
        for (var k = 0; k < looseCount; k++)
        {
            ref var e = ref scan[k];
            if (e.Key != 0 && _poseKey[e.Owner] == e.Key &&
                !(e.Min.X <= hi.X && e.Max.X >= lo.X && e.Min.Z <= hi.Z && e.Max.Z >= lo.Z && e.Min.Y <= hi.Y && e.Max.Y >= lo.Y))
            {
                continue;
            }

            // The box each loose collider had when its transform was last read is kept here,
            // so one far from the query is passed over without looking at the collider itself.
            var n = _stepLoose[k];
            ref var q = ref _query[n];
            if (q.Key == 0 || q.Key != _poseKey[q.Owner])
            {
                var moved = _owner[n];
                if (moved >= 0 && _poseKey[moved] != 0 && _moveStamp[moved] == _stamp && _refreshStamp[moved] == _stamp && !_onChild[n])
                {
                    // Moved by the last step only, untouched since: where it is now lies within
                    // the box the step had for it, moved on by as far as the step took it.
                    var drift = new Vector3(_drift[moved] + 1e-3f);
                    ref readonly var was = ref _bounds[n];
                    var wlo = was.Min - drift;
                    var whi = was.Max + drift;
                    if (!(wlo.X <= hi.X && whi.X >= lo.X && wlo.Z <= hi.Z && whi.Z >= lo.Z && wlo.Y <= hi.Y && whi.Y >= lo.Y))
                    {
                        e.Min = wlo;
                        e.Max = whi;
                        e.Key = _poseKey[moved];
                        e.Owner = moved;
                        continue;
                    }
                }

                // Not on a watched body since it was last read: its transform may have moved.
                var t = _queryTransforms[n];
                if (t is null || t.Version != _queryVersions[n])
                {
                    var c = _colliders[n];
                    c.CurrentShape(out q.Box);
                    t = c.Transform;
                    _queryTransforms[n] = t;
                    _queryVersions[n] = t.Version;
                }

                // Trusted while its body is watched; a part below an awake body is not watched.
                var owner = _owner[n];
                q.Owner = owner;
                q.Key = owner >= 0 && (!_onChild[n] || !_listed[owner]) ? _poseKey[owner] : 0;
            }

            e.Min = q.Box.Min;
            e.Max = q.Box.Max;
            e.Key = q.Key;
            e.Owner = q.Owner;
            ref readonly var box = ref q.Box;
            if (box.Min.X <= hi.X && box.Max.X >= lo.X && box.Min.Z <= hi.Z && box.Max.Z >= lo.Z &&
                box.Min.Y <= hi.Y && box.Max.Y >= lo.Y && !visitor.Misses(box))
            {
                visitor.Visit(_colliders[n]);
            }
        }

        for (var i = 0; i < _wide.Count; i++)
        {
            visitor.Visit(_wide[i]);
        }

        const float edge = 0.01f;
        var dx = to.X - from.X;
        var sweep = segment && MathF.Abs(dx) > 1e-6f;
        for (var x = x0; x <= x1; x++)
        {
            int za = z0, zb = z1;
            if (sweep)
            {
                // Where the segment is while it crosses this column's slab of x.
                var ta = Math.Clamp(((x * ColumnSize) - edge - from.X) / dx, 0f, 1f);
                var tb = Math.Clamp((((x + 1) * ColumnSize) + edge - from.X) / dx, 0f, 1f);
                var za0 = from.Z + ((to.Z - from.Z) * ta);
                var zb0 = from.Z + ((to.Z - from.Z) * tb);
                za = Math.Max(z0, Column(MathF.Min(za0, zb0) - edge));
                zb = Math.Min(z1, Column(MathF.Max(za0, zb0) + edge));
            }

            for (var z = za; z <= zb; z++)
            {
                if (!TryColumn(x, z, out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    // What stands is read from the layout, which holds its shape and box, so a
                    // candidate's own object is only looked at when the query reaches its box.
                    var n = list[i];
                    if (_queryStamps[n] != stamp)
                    {
                        _queryStamps[n] = stamp;
                        visitor.VisitStanding(_colliders[n], _bounds[n], _shapes[n]);
                    }
                }
            }
        }

        return true;
    }

    private interface ICandidateVisitor
    {
        /// <summary>True when nothing in the box can be what the query looks for.</summary>
        bool Misses(in Aabb box);

        void Visit(Collider collider);

        /// <summary>A standing collider, with the shape and box the layout holds for it.</summary>
        void VisitStanding(Collider collider, in Aabb box, in WorldShape shape);
    }

    private static Aabb SegmentBounds(Vector3 origin, Vector3 end) => new(Vector3.Min(origin, end), Vector3.Max(origin, end));
}
