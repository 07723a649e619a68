namespace FortuneIsland.Platform.Core;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed,
    BorderlessFullscreen,
}

/// <summary>A window size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public override string ToString() => $"{Width} × {Height}";
}

/// <summary>
/// What the game may change about its window: the mode, the windowed size, vsync, a frame cap,
/// the cursor. Headless worlds have none. Changes take effect at once.
/// </summary>
public interface IWindowHost
{
    WindowMode Mode { get; set; }

    /// <summary>The size of the window when windowed.</summary>
    Resolution WindowedSize { get; set; }

    bool VSync { get; set; }

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    int FrameCap { get; set; }

    /// <summary>Whether the cursor is hidden and held in the window, every move turning the view.</summary>
    bool CursorCaptured { get; set; }

    /// <summary>Whether the window has the keyboard.</summary>
    bool IsFocused { get; }

    /// <summary>The window sizes the monitor offers, smallest first.</summary>
    IReadOnlyList<Resolution> Resolutions { get; }

    /// <summary>The mode or windowed size changed (also by F11 or dragging the window's edge).</summary>
    event Action? Changed;
}
