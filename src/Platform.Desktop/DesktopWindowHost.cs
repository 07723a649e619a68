/*
 * Wraps raylib's global window calls behind IWindowHost. Mode and focus are asked of raylib on
 * each read, while windowed size, vsync, frame cap and cursor capture are answered from fields.
 * The Mode setter goes through Toggle, and a size dragged by the player reaches the remembered
 * size through Track. Changed is raised for mode and windowed size, but not for vsync, frame cap
 * or cursor.
 */
using FortuneIsland.Platform.Core;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>The game's window as the world sees it: mode, windowed size, vsync, frame cap and cursor, changed at once.</summary>
internal sealed class DesktopWindowHost : IWindowHost
{
    private static readonly Resolution[] Common =
    [
        new(1280, 720), new(1366, 768), new(1600, 900), new(1920, 1080), new(2560, 1440), new(3840, 2160),
    ];

    private readonly World _world;
    private readonly List<Resolution> _resolutions = [];
    /// <summary>
    /// Kept up to date only for windowed mode, so it survives borderless fullscreen and Toggle can
    /// restore it.
    /// </summary>
    private Resolution _windowed;
    private bool _vsync;
    private int _frameCap;
    private bool _captured;

    public DesktopWindowHost(World world, Resolution windowed, bool vsync)
    {
        _world = world;
        _windowed = windowed;
        _vsync = vsync;
    }

    public event Action? Changed;

    public WindowMode Mode
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        set
        {
            // Toggle flips whichever mode is current, so setting the mode already in force must do
            // nothing or it would switch away.
            if (value != Mode)
            {
                Toggle();
            }
        }
    }

    public Resolution WindowedSize
    {
        get => _windowed;
        set
        {
            // Each side is raised to its minimum separately: 200 by 600 becomes 320 by 600.
            var w = Math.Max(320, value.Width);
            var h = Math.Max(240, value.Height);
            _windowed = new Resolution(w, h);
            // While borderless only the field changes; Toggle applies it on the way back.
            if (Mode == WindowMode.Windowed)
            {
                Raylib.SetWindowSize(w, h);
            }

            Changed?.Invoke();
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            _vsync = value;
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public int FrameCap
    {
        get => _frameCap;
        set
        {
            // Zero is allowed and means no limit to raylib.
            _frameCap = Math.Clamp(value, 0, 1000);
            Raylib.SetTargetFPS(_frameCap);
        }
    }

    public bool CursorCaptured
    {
        get => _captured;
        set
        {
            // Setting the same value again must not reach ForgetMouseMove, which would drop real
            // mouse movement.
            if (_captured == value)
            {
                return;
            }

            _captured = value;
            if (value)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
            }

            // The pointer jumps when it is caught or let go; that jump must not turn the view.
            _world.Input.ForgetMouseMove();
        }
    }

    public bool IsFocused => Raylib.IsWindowFocused();

    public IReadOnlyList<Resolution> Resolutions
    {
        get
        {
            // The same list is refilled and returned on each read, so a caller that keeps it sees
            // later changes.
            _resolutions.Clear();
            var monitor = Raylib.GetCurrentMonitor();
            var mw = Raylib.GetMonitorWidth(monitor);
            var mh = Raylib.GetMonitorHeight(monitor);
            foreach (var r in Common)
            {
                // A width of zero or less means the monitor is unknown, and then the whole common
                // list is offered.
                if (mw <= 0 || (r.Width <= mw && r.Height <= mh))
                {
                    _resolutions.Add(r);
                }
            }

            // The monitor's own size is added if it is not a common one: 1920 by 1200 gets the
            // four sizes up to 1920 by 1080, then itself.
            if (mw > 0 && !_resolutions.Contains(new Resolution(mw, mh)))
            {
                _resolutions.Add(new Resolution(mw, mh));
            }

            return _resolutions;
        }
    }

    /// <summary>F11: between windowed and borderless fullscreen.</summary>
    public void Toggle()
    {
        // Read before the switch, because Mode gives the new state afterwards.
        var leaving = Mode == WindowMode.Windowed;
        Raylib.ToggleBorderlessWindowed();
        if (!leaving)
        {
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
        }

        Changed?.Invoke();
    }

    /// <summary>Once a frame: a window dragged to a new size while windowed is remembered.</summary>
    public void Track()
    {
        // A maximized or borderless size is not one to go back to, so it is not recorded.
        if (Mode != WindowMode.Windowed || Raylib.IsWindowState(ConfigFlags.MaximizedWindow))
        {
            return;
        }

        var now = new Resolution(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Uses the setter's minimums, so a tiny size is ignored and the last good one stays.
        if (now != _windowed && now.Width >= 320 && now.Height >= 240)
        {
            _windowed = now;
            Changed?.Invoke();
        }
    }
}
