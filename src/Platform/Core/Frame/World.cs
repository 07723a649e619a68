using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// One running game: clock, log, random source, scenes, templates, objects and their
/// behaviours. <see cref="Step"/> runs one frame. Tests make as many worlds as they like;
/// nothing is global.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? _current;

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> Methods = new();

    private readonly List<SceneObject> _objects = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, List<Behaviour>> _byType = [];
    private readonly List<Behaviour> _frameHooks = [];
    private readonly List<Behaviour> _lateFrameHooks = [];
    private readonly List<Behaviour> _physicsHooks = [];
    private readonly List<Behaviour> _overlayHooks = [];
    private readonly List<Routine> _routines = [];
    private readonly PriorityQueue<ScheduledCall, (double Due, long Sequence)> _calls = new();
    private readonly List<ScheduledCall> _deferredCalls = [];
    private readonly List<ScheduledCall> _callScratch = [];
    private readonly Stack<ScheduledCall> _spareCalls = new();
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = [];
    private readonly List<SceneObject> _destroyedObjects = [];
    private readonly List<Behaviour> _destroyedBehaviours = [];
    private readonly Dictionary<List<Behaviour>, int> _dirtyTypeLists = [];
    private readonly Dictionary<List<SceneObject>, int> _dirtyTagLists = [];
    private readonly List<CreationBatch> _batches = [];
    private List<Behaviour> _startQueue = [];
    private List<Behaviour> _starting = [];
    private object?[] _singletons = new object?[16];
    private double _physicsAccumulator;
    private long _nextCallSequence;
    private int _cancelledCallsQueued;
    private int _dispatchIndex;
    private Behaviour? _dispatchCurrent;
    private List<Behaviour>? _dispatchList;
    private bool _dispatchChanged;
    private TemplatePools? _pools;

    public World(ulong seed = 1)
    {
        Time = new Clock();
        Log = new Log(Time);
        Random = new RandomSource(seed);
        Scenes = new SceneManager(this);
        Application = new HeadlessApplication(Log);
        _current = this;
    }

    /// <summary>
    /// The world being stepped or built on this thread, or the last one made or made current
    /// here. Class-wide single instances read it.
    /// </summary>
    public static World? Current => _current;

    public Clock Time { get; }

    public Log Log { get; }

    public RandomSource Random { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; } = new();

    /// <summary>Copies of templates put away for reuse, one pool per template (emptied by a scene change).</summary>
    public TemplatePools Pools => _pools ??= new TemplatePools(this);

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Quitting and opening links; a headless world only records the requests.</summary>
    public IApplicationHost Application { get; set; }

    /// <summary>The window around the world; null when headless.</summary>
    public IWindowHost? Window { get; set; }

    /// <summary>The physics engine, when the world has one.</summary>
    public IPhysicsSimulation? Physics { get; set; }

    /// <summary>The window backend that draws the world, when there is one.</summary>
    public IFramePresenter? Presenter { get; set; }

    /// <summary>Every object of the world, active or not, in the order they were made (for tools and the console, not for frames).</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> real seconds. The order is fixed:
    /// 1 main-thread queue, 2 pending scene load, 3 start hooks (then the input snapshot and the
    /// UI's pointer, focus and hotkeys), 4 physics steps (step hooks,
    /// integration, contact and trigger events), 5 frame hooks, 6 scheduled calls then
    /// routines, 7 late-frame hooks, 8 drawing and the overlay pass, 9 removal of destroyed objects.
    /// </summary>
    public void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A frame lasts a finite number of seconds, 0 or more.");
        }

        _current = this;
        var times = StepTimes;
        var mark = times?.BeginFrame() ?? 0;
        Time.BeginFrame(dt);
        MainThread.Drain(Log);
        Scenes.ApplyPending();
        RunStartHooks();
        times?.Lap(0, ref mark);
        RunInputAndInterface();
        times?.Lap(1, ref mark);
        RunPhysicsSteps();
        times?.Lap(2, ref mark);
        RunHooks<FrameHook>(_frameHooks);
        times?.Lap(3, ref mark);
        RunScheduledCalls();
        RunRoutines();
        times?.Lap(4, ref mark);
        RunHooks<LateFrameHook>(_lateFrameHooks);
        times?.Lap(5, ref mark);
        if (Presenter is not null)
        {
            Presenter.DrawScene(this);
            RunHooks<OverlayHook>(_overlayHooks);
            Presenter.FinishFrame(this);
        }

        times?.Lap(6, ref mark);
        RunDelayedDestroys();
        RemoveDestroyed();
        times?.Lap(7, ref mark);
        times?.EndFrame();
    }

    /// <summary>When set, each frame adds the time of each of its steps here (see <see cref="FrameStepTimes"/>).</summary>
    public FrameStepTimes? StepTimes { get; set; }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="dt"/> each.</summary>
    public void Step(float dt, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float dt = 1f / 60f)
    {
        var frames = (int)Math.Ceiling((seconds / dt) - 1e-4);
        Step(dt, frames);
    }

    // Objects.

    /// <summary>Makes a new active object, at the world origin or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        _current = this;
        var o = new SceneObject(this, name ?? string.Empty);
        if (_batches.Count > 0)
        {
            var batch = _batches[^1];
            o.Batch = batch;
            batch.Objects.Add(o);
        }
        else
        {
            RegisterObject(o);
        }

        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }

        return o;
    }

    /// <summary>Makes a new object at a world position and rotation.</summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }

    /// <summary>
    /// Builds a copy of a template at a position and rotation. Its creation hooks have run
    /// when this returns; its start hooks run at the next frame. Null with an error line when
    /// the template is missing or its build fails (nothing of a failed build is left).
    /// </summary>
    public SceneObject? Spawn(Template? template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        _current = this;
        if (template is null)
        {
            Log.Error("Cannot spawn: no template was given");
            return null;
        }

        var batch = BeginBatch();
        SceneObject? root = null;
        try
        {
            root = template.Build(this);
            if (root is null)
            {
                Log.Error($"Template '{template.Name}' built nothing");
            }
            else
            {
                if (parent is not null)
                {
                    root.Transform.SetParent(parent, keepWorld: false);
                }

                root.Transform.SetPositionAndRotation(position, rotation);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Template '{template.Name}' threw {e.GetType().Name}: {e.Message}", e);
            root = null;
        }

        if (root is null)
        {
            PopBatch(batch);
            DiscardBatch(batch);
            return null;
        }

        EndBatch(batch);
        return root;
    }

    /// <summary>
    /// Builds a copy of a template ahead of need without bringing it into the world: none of it is
    /// registered, found, drawn, simulated or hooked until <see cref="BringIn"/> does what
    /// <see cref="Spawn(Template?, Vector3, Quaternion, Transform?)"/> would have done then.
    /// <paramref name="finish"/> runs on the root inside the build (what is added there comes in with it).
    /// Null with an error line when the build fails (nothing of it is left).
    /// </summary>
    internal SceneObject? BuildAhead(Template template, Action<SceneObject>? finish, out CreationBatch batch)
    {
        _current = this;
        batch = BeginBatch();
        SceneObject? root = null;
        try
        {
            root = template.Build(this);
            if (root is null)
            {
                Log.Error($"Template '{template.Name}' built nothing");
            }
            else
            {
                finish?.Invoke(root);
            }
        }
        catch (Exception e)
        {
            Log.Error($"Template '{template.Name}' threw {e.GetType().Name}: {e.Message}", e);
            root = null;
        }

        PopBatch(batch);
        if (root is null)
        {
            DiscardBatch(batch);
        }

        return root;
    }

    /// <summary>Brings a copy built by <see cref="BuildAhead"/> into the world at a position and rotation, as a spawn does now.</summary>
    internal void BringIn(SceneObject root, CreationBatch batch, Vector3 position, Quaternion rotation)
    {
        _current = this;
        root.Transform.SetPositionAndRotation(position, rotation);
        EndBatch(batch);
    }

    /// <summary>Spawns a registered template by name; an unknown name writes an error line.</summary>
    public SceneObject? Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Templates.Find(templateName);
        if (template is null)
        {
            Log.Error($"Cannot spawn '{templateName}': no template of that name is registered");
            return null;
        }

        return Spawn(template, position, rotation, parent);
    }

    /// <summary>
    /// Destroys an object and its children: at once, or after <paramref name="delay"/> scaled
    /// seconds. A destroyed object is absent at once; it leaves the world at the end of the frame.
    /// </summary>
    public void Destroy(SceneObject? target, float delay = 0f)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedDestroys.Add((target, Time.Time + delay));
            return;
        }

        DestroyNow(target);
    }

    /// <summary>Destroys one behaviour, leaving its object.</summary>
    public void Destroy(Behaviour? behaviour)
    {
        if (!behaviour.IsAlive() || !behaviour.IsAttached)
        {
            return;
        }

        var o = behaviour.SceneObject;
        behaviour.IsDestroyed = true;
        HierarchyVersion++;
        if (behaviour.IsWidget)
        {
            WidgetTreeVersion++;
            o.WidgetCount--;
        }

        o.BehaviourList.Remove(behaviour);
        RunDestroyHooks(behaviour);
        if (behaviour.Registered)
        {
            _destroyedBehaviours.Add(behaviour);
        }
    }

    // Finding. Searches see registered objects (not those of a spawn or scene still being
    // built) that are alive; by default only objects active in the hierarchy.

    /// <summary>The first behaviour of type T (class or interface), in the order they were made.</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class
    {
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsDestroyed && (includeInactive || b.SceneObject.ActiveInHierarchy))
            {
                return (T)(object)b;
            }
        }

        return null;
    }

    /// <summary>Adds every behaviour of type T to <paramref name="results"/> (allocates nothing when it has room).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!_byType.TryGetValue(typeof(T), out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsDestroyed && (includeInactive || b.SceneObject.ActiveInHierarchy))
            {
                results.Add((T)(object)b);
            }
        }
    }

    /// <summary>
    /// The live registry of behaviours of type <typeparamref name="T"/> (destroyed and inactive
    /// ones included), for engine loops that must not copy it; null when there are none. Read only.
    /// </summary>
    internal List<Behaviour>? Registered<T>()
        where T : class => _byType.TryGetValue(typeof(T), out var list) ? list : null;

    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary>The first object with exactly this tag, active in the hierarchy unless <paramref name="includeInactive"/>.</summary>
    public SceneObject? FindWithTag(string tag, bool includeInactive = false)
    {
        if (tag is null || !_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
            {
                return o;
            }
        }

        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results, bool includeInactive = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (tag is null || !_byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy))
            {
                results.Add(o);
            }
        }
    }

    public List<SceneObject> FindAllWithTag(string tag, bool includeInactive = false)
    {
        var results = new List<SceneObject>();
        FindAllWithTag(tag, results, includeInactive);
        return results;
    }

    /// <summary>The first object with exactly this name (a linear search: for tools, not for frames).</summary>
    public SceneObject? FindByName(string name, bool includeInactive = false)
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy) && string.Equals(o.Name, name, StringComparison.Ordinal))
            {
                return o;
            }
        }

        return null;
    }

    // Events from physics and drawing. They reach the enabled behaviours of an active object.

    public void SendTriggerEnter(SceneObject target, Collider other) => Send<TriggerEnterEvent, Collider>(target, other);

    public void SendTriggerExit(SceneObject target, Collider other) => Send<TriggerExitEvent, Collider>(target, other);

    public void SendContact(SceneObject target, Contact contact) => Send<ContactEvent, Contact>(target, contact);

    public void SendBecameInvisible(SceneObject target) => Send<InvisibleEvent, bool>(target, false);

    // Single instances.

    internal T? GetSingleton<T>(int slot)
        where T : Behaviour
    {
        if (slot >= _singletons.Length)
        {
            return null;
        }

        var value = _singletons[slot] as T;
        return value.IsAlive() ? value : null;
    }

    internal void SetSingleton(int slot, Behaviour? value)
    {
        if (slot >= _singletons.Length)
        {
            Array.Resize(ref _singletons, Math.Max(slot + 1, _singletons.Length * 2));
        }

        _singletons[slot] = value;
    }

    private void Send<TEvent, TArg>(SceneObject target, TArg arg)
        where TEvent : struct, IEventHook<TArg>
    {
        if (!target.IsAlive() || !target.ActiveInHierarchy)
        {
            return;
        }

        var list = target.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Live)
            {
                continue;
            }

            try
            {
                if (StepTimes?.Hooks is { } hookTimes)
                {
                    var byteMark = hookTimes.ByteMark();
                    var begin = System.Diagnostics.Stopwatch.GetTimestamp();
                    default(TEvent).Invoke(b, arg);
                    var end = System.Diagnostics.Stopwatch.GetTimestamp();
                    hookTimes.Add(b.GetType(), default(TEvent).Name, end - begin, byteMark);
                }
                else
                {
                    default(TEvent).Invoke(b, arg);
                }
            }
            catch (Exception e)
            {
                ReportHookError(b, default(TEvent).Name, e);
            }
        }
    }
}
