using System.Numerics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Copies of one template that are put away instead of destroyed and handed out again, for
/// things made and removed many times a minute (blasts, falling bombs). A put-away copy is
/// inactive: no hooks, no physics, not drawn, not found by searches. Taking one back moves it
/// and activates it; its start hooks do not run again, so whoever takes it sets it up.
/// Copies may also be built ahead (<see cref="Prepare"/>), so that a busy moment brings in a
/// copy already built instead of building one.
/// </summary>
public sealed class TemplatePool
{
    private readonly World _world;
    private readonly List<SceneObject> _parked = [];

    // Copies built ahead and not yet brought into the world, with the builds that hold them.
    private readonly List<(SceneObject Root, CreationBatch Batch)> _ready = [];

    private readonly Action<SceneObject> _finish;

    internal TemplatePool(World world, Template template)
    {
        _world = world;
        Template = template;
        _finish = Finish;
    }

    public Template Template { get; }

    /// <summary>Copies put away and ready to be taken.</summary>
    public int Parked => _parked.Count;

    /// <summary>Copies this pool has brought into play in all (spawned, or brought in from those built ahead).</summary>
    public int Made { get; private set; }

    /// <summary>Copies built ahead that no take has brought in yet.</summary>
    public int Ready => _ready.Count;

    /// <summary>
    /// What every new copy of this pool gets besides what its template builds (a sound, a
    /// lifetime, room for its particles), before its creation hooks run: set by the behaviour that
    /// plays the copies, so that copies built ahead are set up as ones spawned on the spot.
    /// </summary>
    public Action<SceneObject>? SetUp { get; set; }

    /// <summary>
    /// Builds copies ahead until the pool has <paramref name="count"/> in all (in play, put away or
    /// ready), each set up by <see cref="SetUp"/>. A copy built ahead is outside the world until a
    /// take brings it in: it is not registered or found, runs no hook, draws no random number, is
    /// not drawn and touches nothing; brought in, it registers and runs its creation and start
    /// hooks then, as a copy spawned at that moment would (the take reports it as new). Returns
    /// how many it built.
    /// </summary>
    public int Prepare(int count)
    {
        var built = 0;
        _ready.EnsureCapacity(count);
        _parked.EnsureCapacity(count);
        while (Made + _ready.Count < count)
        {
            var root = _world.BuildAhead(Template, _finish, out var batch);
            if (root is null)
            {
                break;
            }

            _ready.Add((root, batch));
            built++;
        }

        if (built > 0)
        {
            _world.ReserveFor(_ready[^1].Batch, built);
        }

        return built;
    }

    private void Finish(SceneObject copy)
    {
        copy.Add(new PooledCopy(this));
        SetUp?.Invoke(copy);
    }

    /// <summary>
    /// A put-away copy moved to the position and activated, or a new copy when none is left
    /// (null, with the world's error line, when the template fails to build).
    /// </summary>
    /// <param name="reused">True when the copy was taken back rather than spawned now.</param>
    public SceneObject? Take(Vector3 position, Quaternion rotation, out bool reused)
    {
        while (_parked.Count > 0)
        {
            var copy = _parked[^1];
            _parked.RemoveAt(_parked.Count - 1);
            var mark = copy.IsDestroyed ? null : copy.Get<PooledCopy>();
            if (mark is null)
            {
                // Destroyed while put away (a scene change, a delayed destroy of its own): gone for good.
                continue;
            }

            mark.IsParked = false;
            copy.Transform.SetPositionAndRotation(position, rotation);
            copy.SetActive(true);
            reused = true;
            return copy;
        }

        reused = false;
        if (_ready.Count > 0)
        {
            var (root, batch) = _ready[^1];
            _ready.RemoveAt(_ready.Count - 1);
            _world.BringIn(root, batch, position, rotation);
            Made++;
            return root;
        }

        var made = _world.Spawn(Template, position, rotation);
        if (made is null)
        {
            return null;
        }

        Made++;
        Finish(made);
        return made;
    }

    /// <summary>Puts a copy of this pool away; false for anything else (not its copy, destroyed, already away).</summary>
    public bool Return(SceneObject? copy)
    {
        if (!copy.IsAlive())
        {
            return false;
        }

        var mark = copy.Get<PooledCopy>();
        if (mark is null || mark.Pool != this || mark.IsParked)
        {
            return false;
        }

        mark.IsParked = true;
        copy.SetActive(false);
        _parked.Add(copy);
        return true;
    }

    /// <summary>
    /// Removes a thing from play: a pooled copy goes back to its pool, anything else is destroyed.
    /// </summary>
    public static void Release(SceneObject? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        var mark = target.Get<PooledCopy>();
        if (mark is not null)
        {
            if (!mark.IsParked)
            {
                mark.Pool.Return(target);
            }

            return;
        }

        target.World.Destroy(target);
    }

    /// <summary>Whether <paramref name="target"/> is a pooled copy that is put away now.</summary>
    public static bool IsParked(SceneObject? target) => target.IsAlive() && target.Get<PooledCopy>() is { IsParked: true };

    internal void Clear()
    {
        _parked.Clear();
        _ready.Clear();
    }
}

/// <summary>Marks the root of a copy that a <see cref="TemplatePool"/> made and takes back.</summary>
public sealed class PooledCopy : Behaviour
{
    internal PooledCopy(TemplatePool pool) => Pool = pool;

    public TemplatePool Pool { get; }

    /// <summary>Put away in its pool now.</summary>
    public bool IsParked { get; internal set; }
}

/// <summary>The pools of one world, one per template, made when first asked for.</summary>
public sealed class TemplatePools
{
    private readonly World _world;
    private readonly Dictionary<Template, TemplatePool> _pools = [];

    internal TemplatePools(World world) => _world = world;

    /// <summary>The pool of <paramref name="template"/>'s copies.</summary>
    public TemplatePool Of(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(_world, template);
            _pools.Add(template, pool);
        }

        return pool;
    }

    /// <summary>Forgets every pool (their copies went with the scene).</summary>
    internal void Clear()
    {
        foreach (var pool in _pools.Values)
        {
            pool.Clear();
        }

        _pools.Clear();
        _world.ForgetRoomAhead();
    }
}
