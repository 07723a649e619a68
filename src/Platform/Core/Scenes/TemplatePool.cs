using System.Numerics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Copies of one template that are put away instead of destroyed and handed out again, for
/// things made and removed many times a minute (blasts, falling bombs). A put-away copy is
/// inactive: no hooks, no physics, not drawn, not found by searches. Taking one back moves it
/// and activates it; its start hooks do not run again, so whoever takes it sets it up.
/// </summary>
public sealed class TemplatePool
{
    private readonly World _world;
    private readonly List<SceneObject> _parked = [];

    internal TemplatePool(World world, Template template)
    {
        _world = world;
        Template = template;
    }

    public Template Template { get; }

    /// <summary>Copies put away and ready to be taken.</summary>
    public int Parked => _parked.Count;

    /// <summary>Copies this pool has spawned in all.</summary>
    public int Made { get; private set; }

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
        var made = _world.Spawn(Template, position, rotation);
        if (made is null)
        {
            return null;
        }

        Made++;
        made.Add(new PooledCopy(this));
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

    internal void Clear() => _parked.Clear();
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
    }
}
