using System.Globalization;
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The town's controls: the captured mouse look while playing; the pause when the window loses
/// focus; prompts and hotkeys that follow the player's bindings and last device; and an "All"
/// button at the bank, so a gamepad can deposit without typing. The settings panel itself comes
/// with the pause menu.
/// </summary>
internal static class SettingsBuilder
{
    public const string HelpTemplate = "{Move} walk · {Sprint} run · {Jump} jump · {Interact} interact · {EnterVehicle} car · {Cover} cover · {Look} look · {Pause} pause";

    public static void Build(TownContext town)
    {
        var world = town.World;
        world.CreateObject("Mouse look").Add(new MouseLookCapture());
        var pause = town.Pause;
        world.CreateObject("Focus pause").Add(new PauseOnFocusLoss
        {
            Pause = () =>
            {
                if (!pause.isPaused)
                {
                    pause.TogglePause();
                }
            },
        });

        town.Hud.Deposit.HotkeyAction = InputAction.Interact;
        if (town.Hud.Help is { } help)
        {
            world.CreateObject("Help prompt").Add(new ActionPrompt { Label = help, Template = HelpTemplate });
        }

        var field = town.Hud.BankAmount;
        var stats = town.Stats;
        UiParts.Button(world, "Bank all", "All", Key.None, new Vector2(0.5f, 0.5f), new Vector2(290f, -30f), new Vector2(120f, 64f), () =>
        {
            field.Text = Math.Max(0, stats.totalMoney).ToString(CultureInfo.InvariantCulture);
        }, town.Hud.BankPanel.Transform).PadHotkey = GamepadButton.LeftShoulder;
    }
}
