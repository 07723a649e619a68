using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Settings;

/// <summary>Pauses the game when its window loses the keyboard (another program comes to the front), if the player's setting says so.</summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    private bool _wasFocused = true;

    /// <summary>What pauses the scene (its pause menu's pause).</summary>
    public Action? Pause { get; set; }

    /// <summary>Where focus is read; the world's window when not set (tests give their own).</summary>
    public Func<bool>? Focused { get; set; }

    protected override void OnFrame()
    {
        var focused = Focused is not null ? Focused() : World.Window?.IsFocused ?? true;
        if (_wasFocused && !focused && SettingsStore.For(World).Current.PauseOnFocusLoss && Time.TimeScale > 0f)
        {
            Pause?.Invoke();
        }

        _wasFocused = focused;
    }
}
