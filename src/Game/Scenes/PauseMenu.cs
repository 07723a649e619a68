using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The pause panel: pausing sets the time scale to 0 and shows <see cref="panelPause"/>; frame
/// hooks and the panel's buttons go on. Every way out puts the time scale back to 1: resuming,
/// the main menu, and this menu going away (a death's panel taking over, the scene ending).
/// While <see cref="BlockedBy"/> is shown (the game-over panel) the game does not pause, and a
/// pause already open closes, so only one of the two panels is ever up.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PauseMenu : Behaviour
{
    public SceneObject? panelPause;
    public bool isPaused;

    /// <summary>Whether pausing is refused now, because <see cref="BlockedBy"/> has the screen.</summary>
    public bool IsBlocked => BlockedBy.IsAlive() && BlockedBy.ActiveInHierarchy;

    /// <summary>A panel that has the screen instead of the pause menu while it is shown; optional.</summary>
    public SceneObject? BlockedBy { get; set; }

    /// <summary>The settings panel the pause menu opens over itself; hidden again when the game resumes.</summary>
    public SceneObject? SettingsPanel { get; set; }

    public void TogglePause()
    {
        if (isPaused)
        {
            World.Time.TimeScale = 1f;
            panelPause?.SetActive(false);
            SettingsPanel?.SetActive(false);
            Log.Info("Game resumed");
        }
        else
        {
            if (IsBlocked)
            {
                return;
            }

            World.Time.TimeScale = 0f;
            panelPause?.SetActive(true);
            Log.Info("Game paused");
        }

        isPaused = !isPaused;
    }

    public void MainMenu()
    {
        World.Time.TimeScale = 1f;
        World.Scenes.Load("MainMenu");
    }

    public void ExitGame()
    {
        World.Application.Quit();
        Log.Info("Game Exited");
    }

    /// <summary>Shows the settings panel over the pause panel.</summary>
    public void OpenSettings() => SettingsPanel?.SetActive(true);

    public void CloseSettings() => SettingsPanel?.SetActive(false);

    protected override void OnStart()
    {
        panelPause?.SetActive(false);
        SettingsPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (isPaused && IsBlocked)
        {
            TogglePause();
        }
    }

    protected override void OnDisabled() => Unfreeze();

    protected override void OnDestroyed() => Unfreeze();

    private void Unfreeze()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        World.Time.TimeScale = 1f;
    }
}
