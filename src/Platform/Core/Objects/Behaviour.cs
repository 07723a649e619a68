using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Base of everything attached to a scene object. Every hook is optional; the world calls only
/// the ones a class overrides. <see cref="Enabled"/> stops the frame hooks of this behaviour only.
/// </summary>
public abstract class Behaviour
{
    private SceneObject? _owner;

    // The owner's transform and world, kept here too: the hooks read them every frame, and each
    // is then one load away instead of two.
    private Transform? _transform;
    private World? _world;
    private bool _enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject SceneObject => _owner ?? NotAttached<SceneObject>();

    public Transform Transform => _transform ?? NotAttached<Transform>();

    public World World => _world ?? NotAttached<World>();

    /// <summary>The world's clock.</summary>
    public Clock Time => (_world ?? NotAttached<World>()).Time;

    /// <summary>The world's log.</summary>
    public Log Log => (_world ?? NotAttached<World>()).Log;

    public string Name => SceneObject.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether the frame hooks run; also runs the enabled and disabled hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_owner is not null)
            {
                _owner.World.RefreshBehaviour(this);
            }
        }
    }

    /// <summary>Enabled, created, and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>
    /// While set, the world skips this behaviour's per-frame hooks (frame, late frame, physics
    /// step, overlay), though it stays enabled and its events, routines and scheduled calls go
    /// on: for a behaviour with nothing to do until something it watches changes. Whatever
    /// changes that thing clears it again, before the hook would next run.
    /// </summary>
    protected bool HooksPaused
    {
        get => Paused;
        set => Paused = value;
    }

    internal bool Paused { get; set; }

    // Run-time state the world keeps on the behaviour itself, so a frame needs no lookups.
    internal bool Live { get; set; }

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool Registered { get; set; }

    /// <summary>Its frame hook is out of the frame's list until resumed.</summary>
    internal bool FrameHookPaused { get; set; }

    /// <summary>A UI widget: it counts in its object's widgets and its coming and going changes the UI's draw order.</summary>
    internal bool IsWidget { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>
    /// The per-frame hook lists it stands in now: those of its hooks while it is started and live
    /// (less the frame's while that is paused); a destroyed one keeps its places until the removal step.
    /// </summary>
    internal HookMask Listed { get; set; }

    internal int Order { get; set; }

    /// <summary>When the world registered it: later behaviours have larger numbers.</summary>
    internal long Serial { get; set; }

    /// <summary>When it joined the hook lists: among behaviours of one order, later ones run later.</summary>
    internal long HookSerial { get; set; }

    internal List<ScheduledCall>? ScheduledCalls { get; set; }

    internal List<Routine>? Routines { get; set; }

    /// <summary>The delegates of the methods it has had scheduled, made once each.</summary>
    internal List<(System.Reflection.MethodInfo Method, Action Action)>? CallActions { get; set; }

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        _transform = owner.Transform;
        _world = owner.World;
    }

    // Out of line, so the getters above stay small enough to be inlined.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private T NotAttached<T>() => throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    internal bool IsAttached => _owner is not null;

    // Hooks. They are called by the world, never by other behaviours.

    /// <summary>When added (or, inside a spawn, when it completes; on an inactive object, at first activation).</summary>
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    /// <summary>Once, at the start of the first frame after the behaviour became enabled and active.</summary>
    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    /// <summary>After every behaviour's frame hook, the scheduled calls and the routines.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Before each fixed physics step.</summary>
    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnContact(Contact contact)
    {
    }

    /// <summary>The immediate-mode drawing pass, after the scene is drawn.</summary>
    protected internal virtual void OnOverlay()
    {
    }

    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>Once, when the behaviour or its object is destroyed (only if its creation hook ran).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Stops calling <see cref="OnFrame"/> until <see cref="ResumeFrameHook"/>, for a behaviour that
    /// has nothing to do for a while (an effect that has finished): a paused hook costs the frame
    /// nothing. Enabled, the other hooks, routines and scheduled calls are not affected.
    /// </summary>
    protected void PauseFrameHook() => World.PauseFrameHook(this);

    /// <summary>Calls <see cref="OnFrame"/> again from this frame on (if it has not yet had its turn in this frame).</summary>
    protected void ResumeFrameHook() => World.ResumeFrameHook(this);

    // Routines.

    /// <summary>
    /// Starts a routine: it runs at once up to its first wait, then resumes after the waits it
    /// yields. It ends when its object is deactivated or destroyed, not when this is disabled.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.StartRoutine(this, routine);

    public Routine StartRoutine(IEnumerable<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.StartRoutine(this, routine.GetEnumerator());
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine(IEnumerator{Wait})"/> does, in
    /// <paramref name="ended"/> (a routine of this behaviour's that is over) instead of a new one,
    /// so a routine started again and again makes nothing new; a new one when
    /// <paramref name="ended"/> is null, still running, another's, or ended in this frame's pass.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> routine, Routine? ended) => World.StartRoutine(this, routine, ended);

    /// <summary>
    /// A routine object of this behaviour's that has not started: a later
    /// <see cref="StartRoutine(IEnumerator{Wait}, Routine?)"/> starts in it, so a routine first
    /// started late in the game (a first drop day) takes nothing new then.
    /// </summary>
    public Routine ReserveRoutine()
    {
        // The list of this behaviour's running routines is made now too, not at that first start.
        Routines ??= new List<Routine>(4);
        return new Routine(this, null);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => World.StopRoutines(this);

    // Scheduled calls by method name: write nameof(Method).

    /// <summary>Calls the parameterless method named <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Schedule(string methodName, float delay) => World.Schedule(this, methodName, delay, 0f, repeating: false);

    /// <summary>Calls the method after <paramref name="delay"/> scaled seconds, then every <paramref name="interval"/>.</summary>
    public void ScheduleRepeating(string methodName, float delay, float interval) => World.Schedule(this, methodName, delay, interval, repeating: true);

    /// <summary>Cancels every pending call of this name.</summary>
    public void CancelSchedule(string methodName) => World.CancelSchedule(this, methodName);

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelSchedule() => World.CancelSchedule(this, null);

    public bool IsScheduled(string methodName) => World.IsScheduled(this, methodName);

    public bool IsScheduled() => World.IsScheduled(this, null);

    // Conveniences for the common world calls.

    protected SceneObject? Spawn(Template? template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation) => World.Spawn(template, position, rotation);

    protected void Destroy(SceneObject? target, float delay = 0f) => World.Destroy(target, delay);

    protected T? GetBehaviour<T>()
        where T : class => SceneObject.Get<T>();

    public override string ToString() => _owner is null ? GetType().Name : $"{GetType().Name} on '{_owner.Name}'";
}
