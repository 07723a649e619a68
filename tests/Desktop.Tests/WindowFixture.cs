using System.Collections.Concurrent;
using FortuneIsland.Content;
using FortuneIsland.Content.Showcase;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.Desktop.Tests;

/// <summary>
/// One real window for the whole run (raylib has one per process), on a thread of its own
/// because its OpenGL context belongs to the thread that made it. Tests hand it work and wait.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 960;
    public const int Height = 540;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private readonly TaskCompletionSource _ready = new();
    private DesktopWindow? _window;
    private string _noWindow = "the window did not open";

    public WindowFixture()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        if (!DesktopWindow.DisplayAvailable(out var reason))
        {
            _noWindow = $"the window did not open: {reason}";
            return;
        }

        _thread.Start();
        _ready.Task.GetAwaiter().GetResult();
    }

    public World World { get; } = new();

    public DesktopWindow Window => _window ?? throw new InvalidOperationException(_noWindow);

    /// <summary>Runs <paramref name="work"/> on the window's thread and returns its result.</summary>
    public T Run<T>(Func<DesktopWindow, World, T> work)
    {
        if (!_thread.IsAlive)
        {
            // No window thread to hand the work to (no display): fail now rather than wait.
            throw new InvalidOperationException(_noWindow);
        }

        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try
            {
                done.SetResult(work(Window, World));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Loads the showcase scene afresh and lets it settle for a few frames.</summary>
    public void LoadShowcase() => Run((window, world) =>
    {
        world.Scenes.Load(ShowcaseScene.Name);
        for (var i = 0; i < 5; i++)
        {
            window.Frame(1f / 60f);
        }

        return 0;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        if (_thread.IsAlive)
        {
            _thread.Join(TimeSpan.FromSeconds(10));
        }

        _work.Dispose();
    }

    private void Loop()
    {
        try
        {
            ContentCatalog.RegisterAll(World);
            _window = DesktopWindow.Open(World, new WindowOptions { Width = Width, Height = Height, Resizable = false, Antialias = false, VSync = false });
            _ready.SetResult();
        }
        catch (Exception e)
        {
            _ready.SetException(e);
            return;
        }

        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }

        _window.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
