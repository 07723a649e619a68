using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Settings;

/// <summary>The player's settings, as whole numbers the way the settings file keeps them. The defaults are a new player's.</summary>
public sealed record GameSettings
{
    public WindowMode WindowMode { get; init; } = WindowMode.Windowed;

    /// <summary>The window's size when windowed; 0 until the player has one (the window then takes most of the monitor).</summary>
    public int WindowWidth { get; init; }

    public int WindowHeight { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap { get; init; }

    /// <summary>Volumes in percent.</summary>
    public int MasterVolume { get; init; } = 100;

    public int MusicVolume { get; init; } = 70;

    public int EffectsVolume { get; init; } = 100;

    /// <summary>Mouse-look speed in percent of the standard speed.</summary>
    public int MouseSensitivity { get; init; } = 100;

    public bool InvertLook { get; init; }

    /// <summary>Look only while the right mouse button is held, with the cursor free, instead of the captured cursor.</summary>
    public bool HoldToLook { get; init; }

    /// <summary>UI scale in percent, 100 to 200.</summary>
    public int UiScale { get; init; } = 100;

    public bool PauseOnFocusLoss { get; init; } = true;

    public ShadowQuality Shadows { get; init; } = ShadowQuality.Low;

    /// <summary>The keys and buttons of the actions.</summary>
    public ControlBindings Bindings { get; init; } = ControlBindings.Defaults;

    /// <summary>The caps a player may choose from, 0 for none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120, 144, 240];

    /// <summary>The standard mouse-look speed: degrees per pixel moved.</summary>
    public const float StandardSensitivity = 0.15f;
}
