using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Core;

// How objects and behaviours come, go, and are switched on and off.
public sealed partial class World
{
    internal void AttachBehaviour(SceneObject owner, Behaviour behaviour)
    {
        if (behaviour.IsAttached)
        {
            throw new InvalidOperationException($"{behaviour} is attached already; a behaviour belongs to one object");
        }

        _current = this;
        behaviour.Attach(owner);
        behaviour.Hooks = HookTable.For(behaviour.GetType());
        behaviour.Order = HookTable.OrderOf(behaviour.GetType());
        if (owner.IsDestroyed)
        {
            behaviour.IsDestroyed = true;
            Log.Error($"Cannot add {behaviour.GetType().Name} to '{owner.Name}': the object is destroyed");
            return;
        }

        owner.BehaviourList.Add(behaviour);
        if (behaviour is UI.Widget)
        {
            behaviour.IsWidget = true;
            owner.WidgetCount++;

            // Found on its object at once (a widget below may ask for its parent widget before a spawn completes).
            WidgetTreeVersion++;
        }

        if (owner.Batch is not null)
        {
            owner.Batch.Behaviours.Add(behaviour);
            return;
        }

        RegisterBehaviour(behaviour);
        RefreshBehaviour(behaviour);
    }

    private void RegisterObject(SceneObject o)
    {
        _findChanges++;
        o.Registered = true;
        o.Serial = ++_registrations;
        _objects.Add(o);
        o.TagSerial = ++_registrations;
        TagList(o.Tag).Add(o);
    }

    /// <summary>
    /// Goes up whenever the tree of objects may have changed shape: a behaviour registered or
    /// destroyed, an object destroyed, switched on or off in the hierarchy, or moved to another
    /// parent. Caches of the tree (the UI's draw order) rebuild when it has.
    /// </summary>
    internal int HierarchyVersion { get; set; }

    private int _findChanges;

    /// <summary>
    /// Goes up whenever what the finding calls (<see cref="FindAll{T}(List{T}, bool)"/>,
    /// <see cref="FindAllWithTag(string, List{SceneObject}, bool)"/>, <see cref="FindFirst{T}(bool)"/>
    /// and the like) or an object's own behaviours may answer differently: an object or behaviour
    /// registered or destroyed, an object switched on or off in the hierarchy or moved to another
    /// parent, a tag changed. While it stays, a list found before still holds, in the same order.
    /// </summary>
    public long FindVersion => (long)HierarchyVersion + _findChanges;

    /// <summary>
    /// Goes up when a change of the tree touches widgets: a widget registered or destroyed, an
    /// object holding one switched on or off in the hierarchy or destroyed, or an object with
    /// one on it or below it moved to another parent. The UI's draw order follows only these,
    /// so a bomb or a puff of smoke coming and going leaves it as it is.
    /// </summary>
    internal int WidgetTreeVersion { get; set; }

    /// <summary>
    /// Goes up when anything a widget's rectangle is worked out from changes other than the tree
    /// and the screen: a widget's anchors, pivot, size or offset, a root's zoom, the canvas's scale.
    /// </summary>
    internal int WidgetPlaceVersion { get; set; }

    private long _registrations;

    private void RegisterBehaviour(Behaviour b)
    {
        HierarchyVersion++;
        if (b.IsWidget)
        {
            WidgetTreeVersion++;
        }

        b.Registered = true;
        b.Serial = ++_registrations;
        foreach (var type in HookTable.LookupTypes(b.GetType()))
        {
            if (!_byType.TryGetValue(type, out var list))
            {
                list = [];
                _byType[type] = list;
            }

            list.Add(b);
        }
    }

    /// <summary>
    /// Room in the world's indexes and hook lists for <paramref name="copies"/> more trees like the
    /// one <paramref name="batch"/> holds, all in play at once besides what is there now, so that
    /// bringing in copies built ahead grows no list mid-game.
    /// </summary>
    internal void ReserveFor(CreationBatch batch, int copies)
    {
        if (copies <= 0)
        {
            return;
        }

        Ahead(_objects, copies * batch.Objects.Count);
        var perTag = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in batch.Objects)
        {
            perTag[o.Tag] = perTag.GetValueOrDefault(o.Tag) + copies;
        }

        foreach (var (tag, more) in perTag)
        {
            Ahead(TagList(tag), more);
        }

        var perType = new Dictionary<Type, int>();
        int frame = 0, late = 0, physics = 0, overlay = 0, colliders = 0, bodies = 0;
        foreach (var b in batch.Behaviours)
        {
            colliders += b is Physics.Collider ? copies : 0;
            bodies += b is Physics.RigidBody ? copies : 0;
            foreach (var type in HookTable.LookupTypes(b.GetType()))
            {
                perType[type] = perType.GetValueOrDefault(type) + copies;
            }

            frame += (b.Hooks & HookMask.Frame) != 0 ? copies : 0;
            late += (b.Hooks & HookMask.LateFrame) != 0 ? copies : 0;
            physics += (b.Hooks & HookMask.PhysicsStep) != 0 ? copies : 0;
            overlay += (b.Hooks & HookMask.Overlay) != 0 ? copies : 0;
        }

        foreach (var (type, more) in perType)
        {
            if (!_byType.TryGetValue(type, out var list))
            {
                list = [];
                _byType[type] = list;
            }

            Ahead(list, more);
        }

        Ahead(_frameHooks, frame);
        Ahead(_lateFrameHooks, late);
        Ahead(_physicsHooks, physics);
        Ahead(_overlayHooks, overlay);
        if (Physics is Physics.PhysicsWorld world)
        {
            world.ReserveMore(colliders, bodies);
        }

        var starts = copies * batch.Behaviours.Count;
        _startQueue.EnsureCapacity(_startQueue.Count + starts);
        _starting.EnsureCapacity(_starting.Count + starts);
    }

    // Room kept for copies built ahead, by list: a second pool's copies come on top of the first's.
    private readonly Dictionary<object, int> _roomAhead = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets the room kept for copies built ahead (their pools went with the scene).</summary>
    internal void ForgetRoomAhead()
    {
        _roomAhead.Clear();
        if (Physics is Physics.PhysicsWorld world)
        {
            world.ForgetRoomAhead();
        }
    }

    private void Ahead<T>(List<T> list, int more)
    {
        if (more <= 0)
        {
            return;
        }

        // With a half again of what is there for what else comes meanwhile (people, cars).
        var ahead = _roomAhead.GetValueOrDefault(list) + more;
        _roomAhead[list] = ahead;
        list.EnsureCapacity(list.Count + ahead + (list.Count / 2));
    }

    private List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        return list;
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        // A destroyed object moves too, so that its removal at the end of the frame finds it.
        if (o.Registered)
        {
            _findChanges++;
            TagList(oldTag).Remove(o);
            o.TagSerial = ++_registrations;
            TagList(o.Tag).Add(o);
        }
    }

    internal void OnParentChanged(SceneObject o) => RefreshActive(o);

    /// <summary>How many objects the tag index holds for a tag, destroyed ones included (for tests).</summary>
    internal int IndexedWithTag(string tag) => _byTag.TryGetValue(tag, out var list) ? list.Count : 0;

    /// <summary>
    /// Brings a behaviour's hooks in line with its flags: the creation hook once its object is
    /// active, the enabled or disabled hook when that changes, and a place in the start queue.
    /// </summary>
    internal void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.IsAttached)
        {
            return;
        }

        var o = b.SceneObject;
        if (o.Batch is not null || o.IsDestroyed)
        {
            return;
        }

        if (!b.Created)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }

            b.Created = true;
            Call(b, CreateHook.Instance);
            if (b.IsDestroyed)
            {
                return;
            }
        }

        var live = b.Enabled && o.ActiveInHierarchy;
        if (live == b.Live)
        {
            return;
        }

        b.Live = live;
        if (b.Started)
        {
            // Only live behaviours stand in the hook lists: one switched off costs the frames nothing.
            SyncHookLists(b);
        }

        if (live)
        {
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                InsertByOrder(_startQueue, b);
            }

            Call(b, EnabledHook.Instance);
        }
        else
        {
            Call(b, DisabledHook.Instance);
        }
    }

    /// <summary>Recomputes "active in the hierarchy" below <paramref name="o"/> and runs the hooks that follow.</summary>
    internal void RefreshActive(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }

        var parent = o.Transform.Parent;
        var active = o.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (active == o.ActiveInHierarchy)
        {
            return;
        }

        o.ActiveInHierarchy = active;
        HierarchyVersion++;
        if (o.WidgetCount > 0)
        {
            WidgetTreeVersion++;
        }

        var list = o.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!active)
            {
                // Routines end with their object's activity, not with the behaviour's flag.
                StopRoutines(b);
            }

            RefreshBehaviour(b);
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshActive(children[i].SceneObject);
        }
    }

    // Creation batches: a spawn or scene build holds its creation hooks until it completes.

    internal CreationBatch CreateBatch() => new();

    internal CreationBatch BeginBatch()
    {
        var batch = new CreationBatch();
        _batches.Add(batch);
        return batch;
    }

    internal void PushBatch(CreationBatch batch) => _batches.Add(batch);

    internal void PopBatch(CreationBatch batch)
    {
        if (_batches.Count > 0 && _batches[^1] == batch)
        {
            _batches.RemoveAt(_batches.Count - 1);
        }
    }

    /// <summary>Closes a batch: into the enclosing build when there is one, else its hooks run now.</summary>
    internal void EndBatch(CreationBatch batch)
    {
        PopBatch(batch);
        if (_batches.Count > 0)
        {
            var outer = _batches[^1];
            foreach (var o in batch.Objects)
            {
                o.Batch = outer;
                outer.Objects.Add(o);
            }

            outer.Behaviours.AddRange(batch.Behaviours);
            return;
        }

        FlushBatch(batch);
    }

    internal void FlushBatch(CreationBatch batch)
    {
        _current = this;
        foreach (var o in batch.Objects)
        {
            o.Batch = null;
            if (!o.IsDestroyed)
            {
                RegisterObject(o);
            }
        }

        foreach (var b in batch.Behaviours)
        {
            if (!b.IsDestroyed)
            {
                RegisterBehaviour(b);
            }
        }

        foreach (var b in batch.Behaviours)
        {
            RefreshBehaviour(b);
        }
    }

    /// <summary>Drops what a failed or cancelled build made; none of it was ever created.</summary>
    internal void DiscardBatch(CreationBatch batch)
    {
        foreach (var o in batch.Objects)
        {
            o.Batch = null;
            if (o.IsDestroyed)
            {
                continue;
            }

            o.IsDestroyed = true;
            HierarchyVersion++;
            if (o.WidgetCount > 0)
            {
                WidgetTreeVersion++;
            }

            o.Transform.DetachFromParentOnDestroy();
            foreach (var b in o.BehaviourList)
            {
                b.IsDestroyed = true;
                StopRoutines(b);
                CancelSchedule(b, null);
            }
        }
    }

    // Destruction.

    private void DestroyNow(SceneObject target)
    {
        var first = _destroyedObjects.Count;
        MarkDestroyed(target);
        target.Transform.DetachFromParentOnDestroy();
        var last = _destroyedObjects.Count;
        for (var i = first; i < last; i++)
        {
            var o = _destroyedObjects[i];
            var list = o.BehaviourList;
            for (var j = 0; j < list.Count; j++)
            {
                RunDestroyHooks(list[j]);
                if (list[j].Registered)
                {
                    _destroyedBehaviours.Add(list[j]);
                }
            }
        }
    }

    private void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        HierarchyVersion++;
        if (o.WidgetCount > 0)
        {
            WidgetTreeVersion++;
        }

        _destroyedObjects.Add(o);
        foreach (var b in o.BehaviourList)
        {
            b.IsDestroyed = true;
        }

        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].SceneObject);
        }
    }

    private void RunDestroyHooks(Behaviour b)
    {
        StopRoutines(b);
        CancelSchedule(b, null);
        if (b.Live)
        {
            b.Live = false;
            Call(b, DisabledHook.Instance);
        }

        if (b.Created)
        {
            // Created is cleared so the hook cannot run twice.
            b.Created = false;
            Call(b, DestroyedHook.Instance);
        }
    }

    /// <summary>Destroys every object of the world (a scene change).</summary>
    internal void DestroyAllObjects()
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && o.Transform.Parent is null)
            {
                DestroyNow(o);
            }
        }

        // Whatever a destroy hook made in passing goes too.
        for (var i = 0; i < _objects.Count; i++)
        {
            if (!_objects[i].IsDestroyed)
            {
                DestroyNow(_objects[i].Transform.Root.SceneObject);
            }
        }

        _delayedDestroys.Clear();
        _pools?.Clear();
    }

    private void RunDelayedDestroys()
    {
        if (_delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.Time + Clock.Epsilon;
        var kept = 0;
        for (var i = 0; i < _delayedDestroys.Count; i++)
        {
            var (target, at) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                continue;
            }

            if (at <= now)
            {
                DestroyNow(target);
                continue;
            }

            _delayedDestroys[kept++] = _delayedDestroys[i];
        }

        _delayedDestroys.RemoveRange(kept, _delayedDestroys.Count - kept);
    }

    /// <summary>Step 9: destroyed objects and behaviours leave the indexes and hook lists.</summary>
    private void RemoveDestroyed()
    {
        if (_destroyedObjects.Count == 0 && _destroyedBehaviours.Count == 0)
        {
            return;
        }

        // Every index keeps its order, so what was destroyed is found by halving, and each list
        // is closed up from the first place that changed (most things destroyed are recent, at
        // the end): a frame that loses a bomb does not walk every behaviour of the town.
        var frame = int.MaxValue;
        var late = int.MaxValue;
        var physics = int.MaxValue;
        var overlay = int.MaxValue;
        foreach (var b in _destroyedBehaviours)
        {
            foreach (var type in HookTable.LookupTypes(b.GetType()))
            {
                if (_byType.TryGetValue(type, out var list))
                {
                    var at = IndexByKey(list, b, static x => x.Serial);
                    _dirtyTypeLists[list] = _dirtyTypeLists.TryGetValue(list, out var first) ? Math.Min(first, at) : at;
                }
            }

            if (b.Started)
            {
                var hooks = b.Hooks;
                // One that was paused or switched off has already left its list.
                hooks &= b.Listed;
                frame = FirstHook(_frameHooks, b, hooks, HookMask.Frame, frame);
                late = FirstHook(_lateFrameHooks, b, hooks, HookMask.LateFrame, late);
                physics = FirstHook(_physicsHooks, b, hooks, HookMask.PhysicsStep, physics);
                overlay = FirstHook(_overlayHooks, b, hooks, HookMask.Overlay, overlay);
            }
        }

        foreach (var (list, first) in _dirtyTypeLists)
        {
            CloseUp(list, first);
        }

        CloseUp(_frameHooks, frame);
        CloseUp(_lateFrameHooks, late);
        CloseUp(_physicsHooks, physics);
        CloseUp(_overlayHooks, overlay);

        var objects = int.MaxValue;
        foreach (var o in _destroyedObjects)
        {
            if (o.Registered && _byTag.TryGetValue(o.Tag, out var list))
            {
                var at = IndexByKey(list, o, static x => x.TagSerial);
                _dirtyTagLists[list] = _dirtyTagLists.TryGetValue(list, out var first) ? Math.Min(first, at) : at;
                objects = Math.Min(objects, IndexByKey(_objects, o, static x => x.Serial));
            }
        }

        foreach (var (list, first) in _dirtyTagLists)
        {
            CloseUp(list, first);
        }

        CloseUp(_objects, objects);
        _dirtyTypeLists.Clear();
        _dirtyTagLists.Clear();
        _destroyedObjects.Clear();
        _destroyedBehaviours.Clear();
    }

    private static int FirstHook(List<Behaviour> list, Behaviour b, HookMask hooks, HookMask kind, int first)
    {
        if ((hooks & kind) == 0)
        {
            return first;
        }

        // Ordered by execution order, then by when they joined.
        var low = HookPlace(list, b);
        return Math.Min(first, low < list.Count && ReferenceEquals(list[low], b) ? low : 0);
    }

    /// <summary>
    /// Where <paramref name="item"/> is in a list kept in the order of <paramref name="key"/>
    /// (0 if it is not found, so the whole list is looked at).
    /// </summary>
    private static int IndexByKey<T>(List<T> list, T item, Func<T, long> key)
        where T : class
    {
        var wanted = key(item);
        int low = 0, high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (key(list[mid]) < wanted)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low < list.Count && ReferenceEquals(list[low], item) ? low : 0;
    }

    /// <summary>Drops the destroyed from <paramref name="from"/> on, keeping the order.</summary>
    private static void CloseUp(List<Behaviour> list, int from)
    {
        if (from >= list.Count)
        {
            return;
        }

        var items = CollectionsMarshal.AsSpan(list);
        var kept = from;
        for (var i = from; i < items.Length; i++)
        {
            if (!items[i].IsDestroyed)
            {
                items[kept++] = items[i];
            }
        }

        list.RemoveRange(kept, items.Length - kept);
    }

    private static void CloseUp(List<SceneObject> list, int from)
    {
        if (from >= list.Count)
        {
            return;
        }

        var items = CollectionsMarshal.AsSpan(list);
        var kept = from;
        for (var i = from; i < items.Length; i++)
        {
            if (!items[i].IsDestroyed)
            {
                items[kept++] = items[i];
            }
        }

        list.RemoveRange(kept, items.Length - kept);
    }

    // Hooks.

    private void RunStartHooks()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Behaviours that become ready while these start wait for the next frame.
        (_starting, _startQueue) = (_startQueue, _starting);
        for (var i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            b.StartQueued = false;
            if (b.IsDestroyed || !b.Live || b.Started)
            {
                continue;
            }

            b.Started = true;
            AddToHookLists(b);
            Call(b, StartHook.Instance);
        }

        _starting.Clear();
    }

    private void AddToHookLists(Behaviour b)
    {
        b.HookSerial = ++_registrations;
        var mask = b.Hooks;
        if ((mask & HookMask.Frame) != 0 && !b.FrameHookPaused)
        {
            InsertByOrder(_frameHooks, b);
            b.Listed |= HookMask.Frame;
        }

        if ((mask & HookMask.LateFrame) != 0)
        {
            InsertByOrder(_lateFrameHooks, b);
            b.Listed |= HookMask.LateFrame;
        }

        if ((mask & HookMask.PhysicsStep) != 0)
        {
            InsertByOrder(_physicsHooks, b);
            b.Listed |= HookMask.PhysicsStep;
        }

        if ((mask & HookMask.Overlay) != 0)
        {
            InsertByOrder(_overlayHooks, b);
            b.Listed |= HookMask.Overlay;
        }
    }

    /// <summary>
    /// Puts a started behaviour in the hook lists it belongs in now and takes it out of the rest:
    /// those of its hooks while it is live, the frame's only while that is not paused. A hook
    /// list holds no behaviour that is switched off, so the frame does not look at them.
    /// </summary>
    private void SyncHookLists(Behaviour b)
    {
        var want = HookMask.None;
        if (b.Started && b.Live && !b.IsDestroyed)
        {
            want = b.Hooks;
            if (b.FrameHookPaused)
            {
                want &= ~HookMask.Frame;
            }
        }

        var have = b.Listed;
        if (want == have)
        {
            return;
        }

        SyncHookList(_frameHooks, b, want, have, HookMask.Frame);
        SyncHookList(_lateFrameHooks, b, want, have, HookMask.LateFrame);
        SyncHookList(_physicsHooks, b, want, have, HookMask.PhysicsStep);
        SyncHookList(_overlayHooks, b, want, have, HookMask.Overlay);
        b.Listed = want;
    }

    private void SyncHookList(List<Behaviour> list, Behaviour b, HookMask want, HookMask have, HookMask kind)
    {
        var wanted = (want & kind) != 0;
        if (wanted == ((have & kind) != 0))
        {
            return;
        }

        var at = HookPlace(list, b);
        if (!wanted && (at >= list.Count || !ReferenceEquals(list[at], b)))
        {
            return;
        }

        // The list being run may change under its loop (a hook switching another behaviour on or
        // off, or pausing one): the loop's place moves with the change, so a behaviour that comes
        // in after the running hook runs in this frame and one that leaves does not, exactly as
        // when the loop found it there, switched on or off.
        NoteDispatchedHook(list);
        if (wanted)
        {
            list.Insert(at, b);
        }
        else
        {
            list.RemoveAt(at);
        }

        if (ReferenceEquals(_dispatchList, list))
        {
            if (at <= _dispatchIndex)
            {
                _dispatchIndex += wanted ? 1 : -1;
            }

            _dispatchChanged = true;
        }
    }

    /// <summary>Adds after every behaviour of the same or an earlier order (almost always at the end).</summary>
    private static void InsertByOrder(List<Behaviour> list, Behaviour b)
    {
        if (list.Count == 0 || list[^1].Order <= b.Order)
        {
            list.Add(b);
            return;
        }

        int low = 0, high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            if (list[mid].Order <= b.Order)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        list.Insert(low, b);
    }

    private void RunPhysicsSteps()
    {
        _physicsAccumulator += Time.DeltaTime;
        const double step = Clock.FixedStep;
        while (_physicsAccumulator + Clock.Epsilon >= step)
        {
            _physicsAccumulator -= step;
            Time.BeginFixedStep();
            try
            {
                RunHooks<PhysicsStepHook>(_physicsHooks);
                if (Physics is { } physics)
                {
                    physics.Integrate(Clock.FixedStep);
                    physics.DispatchEvents();
                }
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    private void RunHooks<THook>(List<Behaviour> list)
        where THook : struct, IFrameHook
    {
        // The try sits outside the loop: a try inside it keeps the loop's variables out of
        // registers and makes dispatch several times slower. After a hook throws, the loop
        // goes on from the next behaviour.
        var outer = _dispatchList;
        _dispatchList = list;
        var next = 0;
        while (next < list.Count)
        {
            try
            {
                next = DispatchHooks<THook>(list, next);
            }
            catch (Exception e)
            {
                // When the failing hook changed the list first, it was noted before the change.
                var failed = _dispatchChanged ? _dispatchCurrent! : list[_dispatchIndex];
                _dispatchChanged = false;
                _dispatchCurrent = null;
                next = _dispatchIndex + 1;
                ReportHookError(failed, default(THook).Name, e);
            }
        }

        _dispatchList = outer;
    }

    // Behaviours join these lists only in step 3 and leave them in step 9; the one change a hook
    // can make to the list being run is a frame hook paused or resumed (see PauseFrameHook),
    // which moves the loop's place with it. Destroyed ones are skipped and removed in step 9.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int DispatchHooks<THook>(List<Behaviour> list, int start)
        where THook : struct, IFrameHook
    {
        if (StepTimes?.Hooks is { } hookTimes)
        {
            return DispatchTimed<THook>(list, start, hookTimes);
        }

        // The list's array is read once, and again only after a hook changed the list.
        var items = CollectionsMarshal.AsSpan(list);
        var i = start;
        for (; i < items.Length; i++)
        {
            var b = items[i];
            if (b.Live && !b.Paused)
            {
                // Only the index is stored per call: storing the behaviour too would cost a
                // write barrier each time.
                _dispatchIndex = i;
                default(THook).Invoke(b);
                if (_dispatchChanged)
                {
                    _dispatchChanged = false;
                    _dispatchCurrent = null;
                    i = _dispatchIndex;
                    items = CollectionsMarshal.AsSpan(list);
                }
            }
        }

        return i;
    }

    /// <summary>Runs the frame hooks alone, as step 5 does (the dispatch benchmark calls it by name).</summary>
    internal void RunFrameHooks() => RunHooks<FrameHook>(_frameHooks);

    // The measuring path: the same loop, each call timed and added to its behaviour's type.
    private int DispatchTimed<THook>(List<Behaviour> list, int start, HookTimes hookTimes)
        where THook : struct, IFrameHook
    {
        var i = start;
        for (; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Live && !b.Paused)
            {
                _dispatchIndex = i;
                var byteMark = hookTimes.ByteMark();
                var begin = System.Diagnostics.Stopwatch.GetTimestamp();
                default(THook).Invoke(b);
                var end = System.Diagnostics.Stopwatch.GetTimestamp();
                hookTimes.Add(b.GetType(), default(THook).Name, end - begin, byteMark);
                if (_dispatchChanged)
                {
                    _dispatchChanged = false;
                    _dispatchCurrent = null;
                    i = _dispatchIndex;
                }
            }
        }

        return i;
    }

    /// <summary>
    /// Takes a started behaviour's frame hook out of the frame's list until it is resumed, so a
    /// behaviour with nothing to do costs nothing. Its other hooks and its flags are untouched.
    /// </summary>
    internal void PauseFrameHook(Behaviour b)
    {
        if (b.FrameHookPaused)
        {
            return;
        }

        b.FrameHookPaused = true;
        SyncHookLists(b);
    }

    /// <summary>
    /// Puts a paused frame hook back in its place in the frame's list: resumed by a hook that
    /// runs before it in this frame, it runs in this frame too, as it would have had it never paused.
    /// </summary>
    internal void ResumeFrameHook(Behaviour b)
    {
        if (!b.FrameHookPaused)
        {
            return;
        }

        b.FrameHookPaused = false;
        SyncHookLists(b);
    }

    /// <summary>
    /// While a frame hook runs, the behaviour whose frame hook comes next in this frame (whether
    /// or not it is on), as things stand now; null after the last one, or outside the frame hooks.
    /// A group of behaviours stepped in one pass reads it to see where its pass must stop, so
    /// that each member is still stepped at its own hook's place among the others.
    /// </summary>
    public Behaviour? NextFrameHook
    {
        get
        {
            if (!ReferenceEquals(_dispatchList, _frameHooks))
            {
                return null;
            }

            var next = _dispatchIndex + 1;
            return (uint)next < (uint)_frameHooks.Count ? _frameHooks[next] : null;
        }
    }

    /// <summary>
    /// Whether <paramref name="earlier"/>'s hooks run before <paramref name="later"/>'s in a frame
    /// (by execution order, then by when each started); false for one not started yet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RunsBefore(Behaviour earlier, Behaviour later)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        ArgumentNullException.ThrowIfNull(later);
        return earlier.Started && later.Started
            && (earlier.Order < later.Order || (earlier.Order == later.Order && earlier.HookSerial < later.HookSerial));
    }

    // Before the list being run changes under the running hook, which one that is (for its error line).
    private void NoteDispatchedHook(List<Behaviour> list)
    {
        if (ReferenceEquals(_dispatchList, list) && !_dispatchChanged && _dispatchIndex < list.Count)
        {
            _dispatchCurrent = list[_dispatchIndex];
        }
    }

    // Where a behaviour stands (or would stand) in a hook list: by execution order, then by when it joined.
    private static int HookPlace(List<Behaviour> list, Behaviour b)
    {
        int low = 0, high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            var m = list[mid];
            if (m.Order < b.Order || (m.Order == b.Order && m.HookSerial < b.HookSerial))
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private void Call(Behaviour b, ILifecycleHook hook)
    {
        try
        {
            if (StepTimes?.Hooks is { } hookTimes)
            {
                var byteMark = hookTimes.ByteMark();
                var begin = System.Diagnostics.Stopwatch.GetTimestamp();
                hook.Invoke(b);
                var end = System.Diagnostics.Stopwatch.GetTimestamp();
                hookTimes.Add(b.GetType(), hook.Name, end - begin, byteMark);
            }
            else
            {
                hook.Invoke(b);
            }
        }
        catch (Exception e)
        {
            ReportHookError(b, hook.Name, e);
        }
    }

    internal void ReportHookError(Behaviour b, string hook, Exception e)
    {
        var objectName = b.IsAttached ? b.SceneObject.Name : "?";
        Log.Error($"{hook} of {b.GetType().Name} on '{objectName}' threw {e.GetType().Name}: {e.Message}", e);
    }

    private interface ILifecycleHook
    {
        string Name { get; }

        void Invoke(Behaviour b);
    }

    private sealed class CreateHook : ILifecycleHook
    {
        public static readonly CreateHook Instance = new();

        public string Name => "OnCreate";

        public void Invoke(Behaviour b) => b.OnCreate();
    }

    private sealed class EnabledHook : ILifecycleHook
    {
        public static readonly EnabledHook Instance = new();

        public string Name => "OnEnabled";

        public void Invoke(Behaviour b) => b.OnEnabled();
    }

    private sealed class DisabledHook : ILifecycleHook
    {
        public static readonly DisabledHook Instance = new();

        public string Name => "OnDisabled";

        public void Invoke(Behaviour b) => b.OnDisabled();
    }

    private sealed class StartHook : ILifecycleHook
    {
        public static readonly StartHook Instance = new();

        public string Name => "OnStart";

        public void Invoke(Behaviour b) => b.OnStart();
    }

    private sealed class DestroyedHook : ILifecycleHook
    {
        public static readonly DestroyedHook Instance = new();

        public string Name => "OnDestroyed";

        public void Invoke(Behaviour b) => b.OnDestroyed();
    }
}
