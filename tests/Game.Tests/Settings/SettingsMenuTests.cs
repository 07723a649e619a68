/*
 * Works the settings menu inside the loaded town scene by key taps and button clicks, then checks
 * the world, the store and the captions on screen. Town builds the world and finds the two menus,
 * and Shown finds a button by its caption. Input is handled in steps, so each tap or click is
 * followed by one or two before anything is checked.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Settings;

public class SettingsMenuTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The steps after Load let the scene come up before it is searched. The settings menu is
    /// closed at that point, so it is found only when inactive objects are included.
    /// </summary>
    private static (World World, ScriptedInput Input, SettingsMenu Menu, PauseMenu Pause) Town()
    {
        var world = Simulator.CreateWorld(1);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 6);
        return (world, input, world.FindFirst<SettingsMenu>(includeInactive: true)!, world.FindFirst<PauseMenu>()!);
    }

    /// <summary>
    /// Single throws when no shown button or more than one has the caption, so a lookup also proves
    /// that the button is visible and unique.
    /// </summary>
    private static Button Shown(World world, string caption) => world.FindAll<Button>().Single(b => b.IsShown && b.Caption == caption);

    [Fact]
    public void Settings_open_from_the_pause_panel_apply_at_once_and_esc_goes_back_to_the_pause_panel()
    {
        var (world, input, menu, pause) = Town();
        input.Tap(Key.Escape);
        world.Step(Dt, 2);
        Assert.True(pause.isPaused);
        Shown(world, "Settings").Click();
        world.Step(Dt);
        Assert.True(menu.IsOpen);

        // The shadows row, worked with the keyboard: Right once is High.
        world.Canvas.Focus(menu.Shadows);
        input.Tap(Key.Right);
        world.Step(Dt, 2);
        Assert.Equal(ShadowQuality.High, world.Rendering.Shadows);
        Assert.Equal(ShadowQuality.High, SettingsStore.For(world).Current.Shadows);

        // One Esc closes the settings only; the game must stay paused with the pause panel
        // showing.
        input.Tap(Key.Escape);
        world.Step(Dt, 2);
        Assert.False(menu.IsOpen);
        Assert.True(pause.isPaused);
        Assert.True(pause.panelPause!.ActiveInHierarchy);
    }

    [Fact]
    public void Rebinding_waits_for_the_next_key_shows_conflicts_esc_keeps_the_old_one_and_reset_puts_the_defaults_back()
    {
        var (world, input, menu, _) = Town();
        menu.Open();
        world.Step(Dt);
        var jump = menu.Bindings.Single(r => r.Action == InputAction.Jump);
        Assert.Equal("Space", jump.Keyboard.Caption);

        jump.Keyboard.Click();
        world.Step(Dt);
        Assert.Equal("press…", jump.Keyboard.Caption);
        // E is already the key of Interact. The new binding is accepted all the same, and the row
        // names the other action.
        input.Tap(Key.E);
        world.Step(Dt, 2);
        Assert.Equal("E", jump.Keyboard.Caption);
        Assert.Equal("also Interact", jump.Conflict.Text);
        Assert.Equal(Key.E, world.Input.KeyOf(InputAction.Jump));

        jump.Gamepad.Click();
        world.Step(Dt);
        // While a row waits for a press, Esc cancels the waiting and must not also close the menu.
        input.Tap(Key.Escape);
        world.Step(Dt, 2);
        Assert.True(menu.IsOpen);
        Assert.Equal("A", jump.Gamepad.Caption);

        Shown(world, "Reset controls").Click();
        world.Step(Dt);
        Assert.Equal("Space", jump.Keyboard.Caption);
        Assert.Equal(string.Empty, jump.Conflict.Text);
        Assert.Equal(ControlBindings.Defaults, SettingsStore.For(world).Current.Bindings);
    }
}
