using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The pause panel: Esc (or Start on a gamepad) stops game time and shows the panel; the same
/// key, or its Resume button, puts back the time scale there was before.
/// </summary>
public sealed class TownPauseMenu : Behaviour
{
    private float _scaleBefore = 1f;
    private long _toggledOnFrame = -1;

    /// <summary>The panel shown while paused.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>Something that must stay hidden while paused, such as the game-over panel taking the keys; optional.</summary>
    public SceneObject? BlockedBy { get; set; }

    /// <summary>Something over the panel that keeps the pause key for itself while it is open (the settings); optional.</summary>
    public Func<bool>? Busy { get; set; }

    public bool IsPaused { get; private set; }

    public void Pause()
    {
        if (IsPaused || _toggledOnFrame == Time.FrameCount)
        {
            return;
        }

        _toggledOnFrame = Time.FrameCount;
        _scaleBefore = World.Time.TimeScale > 0f ? World.Time.TimeScale : 1f;
        World.Time.TimeScale = 0f;
        IsPaused = true;
        Panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused || _toggledOnFrame == Time.FrameCount)
        {
            return;
        }

        _toggledOnFrame = Time.FrameCount;
        World.Time.TimeScale = _scaleBefore;
        IsPaused = false;
        Panel?.SetActive(false);
    }

    public void Toggle()
    {
        if (IsPaused)
        {
            Resume();
        }
        else
        {
            Pause();
        }
    }

    protected override void OnStart() => Panel?.SetActive(false);

    protected override void OnFrame()
    {
        // The Resume button carries Esc as its hotkey, and hotkeys run before frame hooks:
        // the frame guard keeps one press from resuming and pausing again.
        if (World.Input.GetActionDown(InputAction.Pause) && !(BlockedBy?.ActiveInHierarchy ?? false) && !(Busy?.Invoke() ?? false))
        {
            Toggle();
        }
    }
}
