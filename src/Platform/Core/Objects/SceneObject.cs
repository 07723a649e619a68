namespace FortuneIsland.Platform.Core;

/// <summary>
/// A thing in the world: a name, a tag, an active flag, a transform and its behaviours.
/// Made with <see cref="World.CreateObject"/> or by spawning a template.
/// </summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Behaviour> _behaviours = [];
    private string _tag = Untagged;
    private string _name;
    private bool _destroyed;

    internal SceneObject(World world, string name)
    {
        World = world;
        _name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>The tag, compared exactly (ordinal, case-sensitive).</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            value ??= Untagged;
            if (string.Equals(value, _tag, StringComparison.Ordinal))
            {
                return;
            }

            var old = _tag;
            _tag = value;
            World.OnTagChanged(this, old);
        }
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active too: only then do its behaviours run.</summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            Transform.OwnerDestroyed = value;
        }
    }

    /// <summary>The spawn or scene build that made it, until that completes.</summary>
    internal CreationBatch? Batch { get; set; }

    internal bool Registered { get; set; }

    /// <summary>How many widgets are attached to it (destroyed ones leave the count).</summary>
    internal int WidgetCount { get; set; }

    /// <summary>When the world registered it, and when it last joined the list of its tag (both only grow).</summary>
    internal long Serial { get; set; }

    internal long TagSerial { get; set; }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    internal List<Behaviour> BehaviourList => _behaviours;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (ActiveSelf == active || IsDestroyed)
        {
            return;
        }

        ActiveSelf = active;
        World.RefreshActive(this);
    }

    /// <summary>Adds a new behaviour of type T; its creation hook runs at once (see <see cref="Add{T}(T)"/>).</summary>
    public T Add<T>()
        where T : Behaviour, new() => Add(new T());

    /// <summary>
    /// Adds a behaviour whose settings were filled in by an object initializer, so they are
    /// in place when its creation hook runs. The hook runs at once when the object is active;
    /// inside a spawn or scene build, when that completes; on an inactive object, when it is
    /// first activated.
    /// </summary>
    public T Add<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        World.AttachBehaviour(this, behaviour);
        return behaviour;
    }

    /// <summary>The first behaviour of type T (or implementing T) on this object, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T found && !_behaviours[i].IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public bool TryGet<T>(out T behaviour)
        where T : class
    {
        behaviour = Get<T>()!;
        return behaviour is not null;
    }

    /// <summary>Every behaviour of type T on this object, added to <paramref name="results"/>.</summary>
    public void GetAll<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i] is T found && !_behaviours[i].IsDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>
    /// The first T on this object or below it, depth first. Sees objects active in the
    /// hierarchy only, unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = Get<T>();
            if (own is not null)
            {
                return own;
            }
        }

        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!includeInactive && !child.ActiveInHierarchy)
            {
                continue;
            }

            var found = child.GetInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and below it, depth first (same visibility as <see cref="GetInChildren{T}"/>).</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetAll(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.GetAllInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// The first T on this object or its parents, nearest first. Sees objects active in the
    /// hierarchy only, unless <paramref name="includeInactive"/>.
    /// </summary>
    public T? GetInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }

            var found = o.Get<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => _name;
}
