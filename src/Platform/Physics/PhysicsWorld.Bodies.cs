using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Physics;

// The bodies the step works on. Every live body keeps a place (its solver index) in the step's
// arrays from the moment it comes until it goes, so nothing is listed again each step; the
// step goes over the awake ones only. A sleeping body keeps the state it fell asleep with (no
// mass to the solver, at rest where it lies) and costs nothing until it is woken: by a push,
// a touch, a change of its speed, or a hand moving its transform, which tells the physics.
public sealed partial class PhysicsWorld
{
    // Bodies that came, went or were switched since the last step, and sleeping ones whose transform moved.
    private readonly List<RigidBody> _bodyChanges = [];
    private readonly List<RigidBody> _movedSleepers = [];

    // The places of the awake bodies (what the step goes over), and the free places.
    private readonly List<int> _awake = [];
    private readonly List<int> _freeSlots = [];
    private bool[] _listed = new bool[64];

    // The step at which a body's colliders are to be read again (it moved, or just came to rest).
    private int[] _refreshStamp = new int[64];
    private bool _bodiesSynced;

    // The physics watches a sleeping body, and an awake one from the step that moved it to the
    // next (its transforms tell when they are next moved): the queries trust the boxes they
    // read for its colliders while it is watched.
    // A place's key while its body is watched (a number not given out before), 0 while not.
    private int[] _poseKey = new int[64];
    private int _poseKeys;

    // The step that last moved a body, and how far (infinitely far when it turned).
    private int[] _moveStamp = new int[64];
    private float[] _drift = new float[64];
    private int _parentVersion = -1;

    /// <summary>A body came or went (enabled, disabled, destroyed): it joins or leaves the step's arrays at the next step.</summary>
    internal void BodyChanged(RigidBody body)
    {
        if (!body.ChangePending)
        {
            body.ChangePending = true;
            _bodyChanges.Add(body);
        }
    }

    /// <summary>A sleeping body woke: the step goes over it again from now on.</summary>
    internal void BodyWoke(RigidBody body)
    {
        var slot = body.SolverIndex;
        if (slot >= 0 && slot < _bodyCount && ReferenceEquals(_bodies[slot], body) && !_listed[slot])
        {
            _listed[slot] = true;
            _awake.Add(slot);
            Unwatch(slot);
        }
    }

    private void Unwatch(int slot)
    {
        _poseKey[slot] = 0;
    }

    /// <summary>A sleeping body's transform moved: the next step looks whether it is somewhere else now.</summary>
    internal void WatchedBodyMoved(RigidBody body)
    {
        var slot = body.SolverIndex;
        if (slot >= 0 && slot < _bodyCount && ReferenceEquals(_bodies[slot], body))
        {
            Unwatch(slot);
            if (body.IsSleeping)
            {
                _movedSleepers.Add(body);
            }
        }
    }

    /// <summary>Brings the step's list of bodies in line with the bodies that came, went, woke or were moved asleep.</summary>
    private void SyncBodies()
    {
        if (!_bodiesSynced)
        {
            // The first look: every live body there is, in registry order.
            _bodiesSynced = true;
            var all = _world.Registered<RigidBody>();
            for (var i = 0; all is not null && i < all.Count; i++)
            {
                BodyChanged((RigidBody)all[i]);
            }
        }

        for (var i = 0; i < _bodyChanges.Count; i++)
        {
            var body = _bodyChanges[i];
            body.ChangePending = false;
            var live = !body.IsDestroyed && body.IsAttached && body.IsActiveAndEnabled;
            var slot = body.SolverIndex;
            var held = slot >= 0 && slot < _bodyCount && ReferenceEquals(_bodies[slot], body);
            if (live && !held)
            {
                AddBody(body);
            }
            else if (!live && held)
            {
                RemoveBody(slot);
            }
        }

        _bodyChanges.Clear();
        for (var i = 0; i < _movedSleepers.Count; i++)
        {
            var body = _movedSleepers[i];
            var slot = body.SolverIndex;
            if (!body.IsSleeping || slot < 0 || slot >= _bodyCount || !ReferenceEquals(_bodies[slot], body))
            {
                continue;
            }

            var t = body.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            if (body.HasWritten && (position != body.LastWrittenPosition || rotation != body.LastWrittenRotation))
            {
                if (body.IsDynamic)
                {
                    // Moved by hand: a sleeping body must look again at where it now is.
                    body.WakeUp();
                    continue;
                }

                // A sleeping kinematic body stays asleep where it was put.
                body.SolverPosition = position;
                body.SolverRotation = rotation;
                body.LastWrittenPosition = position;
                body.LastWrittenRotation = rotation;
            }

            // Its colliders are read again (one of them may have moved on its own).
            _refreshStamp[slot] = _stamp;
            Watch(slot);
        }

        _movedSleepers.Clear();
    }

    private void AddBody(RigidBody body)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots[^1];
            _freeSlots.RemoveAt(_freeSlots.Count - 1);
        }
        else
        {
            EnsureBody(_bodyCount);
            slot = _bodyCount++;
        }

        _bodies[slot] = body;
        body.SolverIndex = slot;
        Unwatch(slot);
        if (body.IsSleeping && body.IsDynamic && body.HasWritten &&
            (body.Transform.Position != body.LastWrittenPosition || body.Transform.Rotation != body.LastWrittenRotation))
        {
            // Moved while it was out (a pooled body put somewhere new): it looks again where it is.
            body.WakeUp();
        }

        if (body.IsSleeping)
        {
            PutToRest(slot);
        }
        else if (!_listed[slot])
        {
            _listed[slot] = true;
            _awake.Add(slot);
        }
    }

    private void RemoveBody(int slot)
    {
        var body = _bodies[slot];
        body.SolverIndex = -1;
        if (ReferenceEquals(body.Transform.MoveWatch, body))
        {
            body.Transform.MoveWatch = null;
        }

        if (_listed[slot])
        {
            _listed[slot] = false;
            _awake.Remove(slot);
        }

        _bodies[slot] = null!;
        _state[slot] = default;
        Unwatch(slot);
        _freeSlots.Add(slot);
    }

    /// <summary>A body that fell asleep (or came asleep): held at rest where it lies, its colliders read once more, its transform watched.</summary>
    private void PutToRest(int slot)
    {
        var body = _bodies[slot];
        var t = body.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        body.SolverPosition = position;
        body.SolverRotation = rotation;
        body.LastWrittenPosition = position;
        body.LastWrittenRotation = rotation;
        body.HasWritten = true;
        ref var s = ref _state[slot];
        s.Velocity = body.Velocity;
        s.Angular = body.AngularVelocity;
        s.BiasVelocity = Vector3.Zero;
        s.BiasAngular = Vector3.Zero;
        s.InverseMass = 0f;
        s.InverseInertia = default;
        s.Awake = false;
        s.Dynamic = body.IsDynamic;
        _listed[slot] = false;
        _refreshStamp[slot] = _stamp;
        Unwatch(slot);
        Watch(slot);
    }

    private void Watch(int slot)
    {
        var body = _bodies[slot];
        var t = body.Transform;

        // Brought up to date first, so a move of any parent reaches it (a root is told of its
        // own moves whether up to date or not).
        if (t.Parent is not null)
        {
            _ = t.LocalToWorld;
        }

        t.MoveWatch = body;
        _poseKey[slot] = ++_poseKeys == 0 ? ++_poseKeys : _poseKeys;
    }

    /// <summary>The awake bodies in the order of their places, so they move in the same order from step to step.</summary>
    private void SortAwake()
    {
        var awake = _awake;
        for (var i = 1; i < awake.Count; i++)
        {
            var n = awake[i];
            var j = i - 1;
            while (j >= 0 && awake[j] > n)
            {
                awake[j + 1] = awake[j];
                j--;
            }

            awake[j + 1] = n;
        }
    }
}
