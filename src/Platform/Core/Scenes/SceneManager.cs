namespace FortuneIsland.Platform.Core;

/// <summary>
/// The scenes of a world, registered by name and built in code. A load replaces the current
/// scene at the next frame: every object of the world is destroyed, with its routines and
/// scheduled calls, and the new scene is built, with the time scale back at 1.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Func<World, IEnumerable<float>>> _scenes = new(StringComparer.Ordinal);
    private readonly World _world;

    internal SceneManager(World world) => _world = world;

    /// <summary>The name of the scene in place, or null before the first load.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>The load waiting for the next frame or being built in the background.</summary>
    public SceneLoad? PendingLoad { get; private set; }

    public IEnumerable<string> Names => _scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>Raised after a scene is in place, with its name.</summary>
    public event Action<string>? Loaded;

    /// <summary>Registers a scene built in one go.</summary>
    public void Register(string name, Action<World> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        RegisterStaged(name, w => Once(w, build));
    }

    /// <summary>
    /// Registers a scene built in stages: the builder yields its progress (0 to 1) after each
    /// stage, and a background load runs one stage a frame.
    /// </summary>
    public void RegisterStaged(string name, Func<World, IEnumerable<float>> stagedBuild)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(stagedBuild);
        _scenes[name] = stagedBuild;
    }

    /// <summary>True when a scene of this exact name is registered.</summary>
    public bool CanLoad(string? name) => name is not null && _scenes.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame; an unknown name writes an error line and changes nothing.</summary>
    public SceneLoad? Load(string name) => Request(name, background: false);

    /// <summary>Builds a scene over the next frames, one stage each, then puts it in place.</summary>
    public SceneLoad? LoadInBackground(string name) => Request(name, background: true);

    /// <summary>Loads the scene in place again.</summary>
    public SceneLoad? Reload()
    {
        if (ActiveScene is null)
        {
            _world.Log.Error("Cannot reload: no scene is loaded");
            return null;
        }

        return Load(ActiveScene);
    }

    private SceneLoad? Request(string name, bool background)
    {
        if (!CanLoad(name))
        {
            _world.Log.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered");
            return null;
        }

        Cancel(PendingLoad);
        var load = new SceneLoad(name, background);
        PendingLoad = load;
        return load;
    }

    private void Cancel(SceneLoad? load)
    {
        if (load is null)
        {
            return;
        }

        load.Cancelled = true;
        load.Stages?.Dispose();
        if (load.Batch is not null)
        {
            _world.DiscardBatch(load.Batch);
        }
    }

    /// <summary>Step 2 of a frame: advances or applies the pending load.</summary>
    internal void ApplyPending()
    {
        var load = PendingLoad;
        if (load is null)
        {
            return;
        }

        if (!load.Background)
        {
            // The old scene goes first, so the new scene's creation hooks never meet it.
            _world.DestroyAllObjects();
            load.Batch = _world.BeginBatch();
            try
            {
                if (Begin(load))
                {
                    while (MoveNext(load))
                    {
                    }
                }
            }
            finally
            {
                _world.EndBatch(load.Batch);
            }

            Complete(load);
            return;
        }

        if (load.Batch is null)
        {
            load.Batch = _world.CreateBatch();
            _world.PushBatch(load.Batch);
            try
            {
                Begin(load);
            }
            finally
            {
                _world.PopBatch(load.Batch);
            }
        }

        bool more;
        _world.PushBatch(load.Batch);
        try
        {
            more = MoveNext(load);
        }
        finally
        {
            _world.PopBatch(load.Batch);
        }

        if (!more)
        {
            _world.DestroyAllObjects();
            _world.FlushBatch(load.Batch);
            Complete(load);
        }
    }

    private bool Begin(SceneLoad load)
    {
        // Every load draws from the world's seed afresh: the same seed builds the same scene
        // (the town's buildings, its trees) however many times it is loaded, and what follows
        // the same input after the load is the same too.
        _world.Random.Reseed(_world.Random.Seed);
        try
        {
            load.Stages = _scenes[load.SceneName](_world).GetEnumerator();
            return true;
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene '{load.SceneName}' threw {e.GetType().Name}: {e.Message}", e);
            return false;
        }
    }

    private bool MoveNext(SceneLoad load)
    {
        if (load.Stages is null)
        {
            return false;
        }

        try
        {
            if (load.Stages.MoveNext())
            {
                // Keep 1 for the moment the scene is in place.
                load.Progress = Math.Clamp(load.Stages.Current, 0f, 0.99f);
                return true;
            }
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene '{load.SceneName}' threw {e.GetType().Name}: {e.Message}", e);
        }

        return false;
    }

    private void Complete(SceneLoad load)
    {
        // A scene always starts at normal speed: one left while paused (by a console load, a
        // death, a button that forgets) would otherwise open frozen.
        _world.Time.TimeScale = 1f;
        load.Stages?.Dispose();
        load.Stages = null;
        load.Progress = 1f;
        load.IsDone = true;
        PendingLoad = null;
        ActiveScene = load.SceneName;
        _world.Log.Info($"Scene '{load.SceneName}' loaded");
        Loaded?.Invoke(load.SceneName);
    }

    private static IEnumerable<float> Once(World world, Action<World> build)
    {
        build(world);
        yield return 1f;
    }
}
