using FortuneIsland.Platform.Core;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>How to open the window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Fortune Island";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling (smoother edges, slower on software drivers).</summary>
    public bool Antialias { get; init; } = true;

    public bool VSync { get; init; } = true;

    public bool Sound { get; init; } = true;

    /// <summary>
    /// Open at the size last used (<see cref="Width"/> and <see cref="Height"/> hold it, 0 when there is none),
    /// or else at most of the monitor; see <see cref="WindowPlacement"/>.
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>Where F12 screenshots go; none means the user's pictures folder or else the data folder.</summary>
    public string? ScreenshotDirectory { get; init; }
}

/// <summary>
/// The game's native window: it draws a world, feeds it the keyboard, mouse and gamepad, and
/// plays its sound. Esc is left to the game (raylib's exit key is off); the close button quits;
/// F11 toggles borderless fullscreen; F12 saves a screenshot.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static int _open;
    private readonly World _world;
    private readonly WindowOptions _options;
    private readonly RaylibPresenter _presenter;
    private readonly FontSet _fonts;
    private readonly RaylibAudio? _audio;
    private readonly DesktopWindowHost _host;
    private bool _disposed;

    private DesktopWindow(World world, WindowOptions options, FontSet fonts, RaylibPresenter presenter, RaylibAudio? audio)
    {
        _world = world;
        _options = options;
        _fonts = fonts;
        _presenter = presenter;
        _audio = audio;
        _host = new DesktopWindowHost(world, new Resolution(Math.Max(320, Raylib.GetScreenWidth()), Math.Max(240, Raylib.GetScreenHeight())), options.VSync);
        world.Window = _host;
    }

    /// <summary>Whether a window can be opened here; the reason when not (a Linux session with no reachable X display).</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = string.Empty;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // Raylib's window system here is X11 (on Wayland, through XWayland's DISPLAY).
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display is available (DISPLAY is not set)";
            return false;
        }

        return X11Probe.CanConnect(display, out reason);
    }

    /// <summary>Opens the window and attaches it to the world; throws with a clear message when it cannot.</summary>
    public static DesktopWindow Open(World world, WindowOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        options ??= new WindowOptions();
        if (!DisplayAvailable(out var reason))
        {
            throw new InvalidOperationException($"Cannot open a window: {reason}");
        }

        if (Interlocked.Exchange(ref _open, 1) == 1)
        {
            throw new InvalidOperationException("A window is already open; raylib allows one per process");
        }

        RaylibTrace.Install();

        // The high-DPI flag stays off: with it, mouse coordinates and the render size disagree.
        var flags = (options.Resizable ? ConfigFlags.ResizableWindow : 0)
            | (options.Antialias ? ConfigFlags.Msaa4xHint : 0)
            | (options.VSync ? ConfigFlags.VSyncHint : 0);
        Raylib.SetConfigFlags(flags);
        // The raylib library we ship saves its own copy of the picture on F12, into the working
        // directory as it was when the window opened. Ours is the screenshot the player gets, so
        // raylib's copy is sent to a scratch folder: open the window from there.
        var workingDirectory = Environment.CurrentDirectory;
        try
        {
            var scratch = Path.Combine(Path.GetTempPath(), "FortuneIsland-raylib");
            Directory.CreateDirectory(scratch);
            Environment.CurrentDirectory = scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then raylib's copy lands in the working directory; nothing worse.
        }

        try
        {
            Raylib.InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        }
        finally
        {
            Environment.CurrentDirectory = workingDirectory;
        }
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _open, 0);
            throw new InvalidOperationException("Cannot open a window: the graphics system refused (no OpenGL 3.3 context?)");
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        if (options.FitToMonitor)
        {
            var monitor = Raylib.GetCurrentMonitor();
            var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            var (w, h) = WindowPlacement.Choose(options.Width, options.Height, mw, mh);
            Raylib.SetWindowSize(w, h);
            if (mw > 0 && mh > 0)
            {
                var at = Raylib.GetMonitorPosition(monitor);
                Raylib.SetWindowPosition((int)at.X + ((mw - w) / 2), (int)at.Y + ((mh - h) / 2));
            }
        }

        FontSet? fonts = null;
        try
        {
            fonts = new FontSet(FontSet.ShippedFonts(), world.Log);
            var presenter = new RaylibPresenter(fonts);
            var audio = options.Sound ? RaylibAudio.TryOpen(world.Log) : null;
            world.Presenter = presenter;
            world.Input.Device = new RaylibInput();
            world.Audio.Output = audio;
            world.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return new DesktopWindow(world, options, fonts, presenter, audio);
        }
        catch
        {
            fonts?.Dispose();
            Raylib.CloseWindow();
            Interlocked.Exchange(ref _open, 0);
            throw;
        }
    }

    /// <summary>The close button was pressed, or the game asked to quit through <see cref="World.Application"/>.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || _world.Application is HeadlessApplication { QuitRequested: true };

    /// <summary>Whether the game may capture the cursor for mouse look (not for pictures taken by tools).</summary>
    public bool CaptureCursor { get; set; } = true;

    /// <summary>The window's size in the last frame it was a plain window (not fullscreen), to open at next time.</summary>
    public (int Width, int Height) WindowedSize { get; private set; }

    /// <summary>Whether the sound device opened.</summary>
    public bool HasSound => _audio is not null;

    /// <summary>Meshes and draw calls of the last frame.</summary>
    public (int Meshes, int DrawCalls) LastFrameStats => _presenter.LastFrameStats;

    internal FontSet Fonts => _fonts;

    /// <summary>Whether some font can draw the codepoint.</summary>
    public bool CanDraw(int codepoint) => _fonts.CanDraw(codepoint);

    /// <summary>Runs frames at real pace until the window is closed.</summary>
    public void Run()
    {
        while (!CloseRequested)
        {
            Frame(Clock.ClampFrame(Raylib.GetFrameTime()));
        }
    }

    /// <summary>One frame of <paramref name="dt"/> seconds, with the window keys (F11, F12) handled.</summary>
    public void Frame(float dt)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            _host.Toggle();
        }

        _host.Track();
        _host.CursorCaptured = CaptureCursor && _world.Input.CursorCaptured && Raylib.IsWindowFocused();

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            _presenter.RequestScreenshot(NextScreenshotPath());
        }

        _world.Screen.Resize(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
        if (!Raylib.IsWindowFullscreen() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            WindowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        _world.Step(dt);
    }

    /// <summary>
    /// One frame that is not drawn: the world runs as in <see cref="Frame"/>, nothing reaches
    /// the screen. A picture taken after such frames is the one drawn frames would have led to.
    /// </summary>
    public void FrameUnseen(float dt)
    {
        var presenter = _world.Presenter;
        _world.Presenter = null;
        try
        {
            _world.Screen.Resize(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            _world.Step(dt);
        }
        finally
        {
            _world.Presenter = presenter;
        }
    }

    /// <summary>Draws one more frame and saves it as a PNG.</summary>
    public void SaveScreenshot(string path, float dt = 0f)
    {
        _presenter.RequestScreenshot(path);
        Frame(dt);
    }

    /// <summary>Draws one more frame and returns its pixels.</summary>
    public CapturedFrame Capture(float dt = 0f)
    {
        _presenter.RequestCapture();
        Frame(dt);
        return _presenter.LastCapture!;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _host.CursorCaptured = false;
        if (_world.Window == _host)
        {
            _world.Window = null;
        }

        _world.Presenter = null;
        _world.Input.Device = null;
        _world.Audio.Output = null;
        _audio?.Dispose();
        _presenter.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }

    private string NextScreenshotPath()
    {
        var dir = _options.ScreenshotDirectory;
        if (string.IsNullOrEmpty(dir))
        {
            var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            dir = !string.IsNullOrEmpty(pictures) && Directory.Exists(pictures)
                ? Path.Combine(pictures, UserDirectories.AppFolder)
                : Path.Combine(UserDirectories.ForCurrentUser().Data, "Screenshots");
        }

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        return Path.Combine(dir, $"fortune-island-{stamp}.png");
    }
}
