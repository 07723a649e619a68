using System.Numerics;
using FortuneIsland.Game.Save;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The pause menu of a playable scene: the Pause button at the top of the screen (Esc, Start)
/// and the modal pause panel with Resume, Save, Load (when the scene saves), Settings, Main menu
/// and Quit. Nothing below the panel takes input while it is up.
/// </summary>
public static class PausePanel
{
    public const string MenuName = "Pause menu";
    public const string PanelName = "Pause panel";

    /// <summary>Builds the pause menu; <paramref name="blockedBy"/> is a panel that has the screen instead (the game-over panel).</summary>
    public static PauseMenu Build(World world, SAVEANDLOADBUTTON? saves, SceneObject? blockedBy)
    {
        ArgumentNullException.ThrowIfNull(world);
        var rows = saves is null ? 4 : 6;
        var height = 263f + ((rows - 1) * 104f);
        var window = UiParts.ModalWindow(world, PanelName, new Vector2(640f, height), new Color(0.05f, 0.07f, 0.13f, 0.95f), dim: 0.45f);
        var layer = window.Transform.Parent!.SceneObject;
        var (settings, _) = SettingsPanel.Build(world);
        var pause = world.CreateObject(MenuName).Add(new PauseMenu { panelPause = layer, BlockedBy = blockedBy, SettingsPanel = settings });

        var top = height * 0.5f;
        UiParts.Label(world, "Pause title", "Paused", UiParts.Centre, new Vector2(0f, top - 70f), new Vector2(560f, 90f), 64f, parent: window.Transform).Color = Shapes.Gold;
        var size = new Vector2(460f, 86f);
        var y = top - 170f;
        UiParts.MenuButton(world, "Resume", "Resume", Key.Escape, new Vector2(0f, y), size, pause.TogglePause, window.Transform, GamepadButton.Start, first: true).HotkeyAction = InputAction.Pause;
        if (saves is not null)
        {
            UiParts.MenuButton(world, "Save", "Save", Key.F5, new Vector2(0f, y -= 104f), size, saves.OnSaveButtonClick, window.Transform);
            UiParts.MenuButton(world, "Load", "Load", Key.F9, new Vector2(0f, y -= 104f), size, saves.OnLoadButtonClick, window.Transform);
        }

        UiParts.MenuButton(world, "Pause settings", "Settings", Key.O, new Vector2(0f, y -= 104f), size, pause.OpenSettings, window.Transform);
        UiParts.MenuButton(world, "Main menu", "Main menu", Key.M, new Vector2(0f, y -= 104f), size, pause.MainMenu, window.Transform);
        UiParts.MenuButton(world, "Quit", "Quit", Key.X, new Vector2(0f, y - 104f), size, pause.ExitGame, window.Transform);

        // Both answer to the pause action wherever the player bound it, and show its key.
        UiParts.MenuButton(world, "Pause", "Pause", Key.Escape, new Vector2(0f, -60f), new Vector2(220f, 76f), pause.TogglePause, pad: GamepadButton.Start, anchor: new Vector2(0.5f, 1f)).HotkeyAction = InputAction.Pause;
        return pause;
    }
}
