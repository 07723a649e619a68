/*
 * Tests how bindings, prompts, the mouse cursor and focus react to settings and to the device in
 * use. Most tests start from NewWorld, add the one behaviour under test, change the scripted input
 * or the settings, and step before they look, since the behaviours react during a step. Settings
 * are replaced as a whole through SettingsStore.For(world).Set, so a new GameSettings also resets
 * what the test does not name. The last test plays the real town with a gamepad.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Settings;

public class ControlsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// A world without the game's content: a test sees just the objects it adds, and input comes
    /// from the returned device.
    /// </summary>
    private static (World World, ScriptedInput Input) NewWorld()
    {
        var world = new World();
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, input);
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_only_and_a_shared_key_is_shown_as_a_conflict()
    {
        var (world, input) = NewWorld();
        // E is already the key of Interact, so moving Jump there makes a conflict. It is reported
        // from both sides, and an action does not list itself.
        var bindings = ControlBindings.Defaults.With(InputAction.Jump, InputBinding.Of(Key.E));
        Assert.Equal([InputAction.Interact], bindings.ConflictsOf(InputAction.Jump));
        Assert.Equal([InputAction.Jump], bindings.ConflictsOf(InputAction.Interact));
        Assert.Empty(bindings.ConflictsOf(InputAction.Sprint));

        SettingsStore.For(world).Set(new GameSettings { Bindings = bindings });
        input.Hold(Key.Space);
        world.Step(Dt);
        Assert.False(world.Input.GetAction(InputAction.Jump));
        input.Release(Key.Space);
        input.Hold(Key.E);
        world.Step(Dt);
        Assert.True(world.Input.GetAction(InputAction.Jump));
        // A conflict is shown but not resolved: one press of E sets off both actions.
        Assert.True(world.Input.GetAction(InputAction.Interact));

        // The gamepad's binding still works beside it, and the defaults come back whole.
        input.Release(Key.E);
        input.Hold(GamepadButton.South);
        world.Step(Dt);
        Assert.True(world.Input.GetAction(InputAction.Jump));
        SettingsStore.For(world).Set(new GameSettings());
        // South is let go before the step, so the jump checked below must come from Space.
        input.Release(GamepadButton.South);
        input.Hold(Key.Space);
        world.Step(Dt);
        Assert.True(world.Input.GetAction(InputAction.Jump));
        Assert.Equal(ControlBindings.Defaults, SettingsStore.For(world).Current.Bindings);
    }

    [Fact]
    public void Prompts_and_hotkeys_show_the_bound_key_or_the_gamepad_button_of_the_device_used_last()
    {
        var (world, input) = NewWorld();
        SettingsStore.For(world).Set(new GameSettings { Bindings = ControlBindings.Defaults.With(InputAction.Interact, InputBinding.Of(Key.R)) });
        var label = world.CreateObject("Help").Add(new Label());
        // The names in braces are actions, replaced by whatever the device used last has bound to
        // them. Move has four keys on the keyboard and reads as one word, WASD.
        world.CreateObject("Prompt").Add(new ActionPrompt { Label = label, Template = "{Interact} talk · {Move} walk · {Fire} shoot" });
        // The button follows an action and not a fixed key, so both its caption and its hotkey
        // move with the binding.
        var deposit = world.CreateObject("Deposit").Add(new Button { HotkeyAction = InputAction.Interact });
        var clicks = 0;
        deposit.Clicked.AddListener(() => clicks++);
        world.Step(Dt);
        Assert.Equal("R talk · WASD walk · Left click shoot", label.Text);
        Assert.Equal("[R]", deposit.HotkeyText);

        input.Tap(Key.R);
        world.Step(Dt, 2);
        Assert.Equal(1, clicks);

        // Pushing a stick is enough to make the gamepad the last device; no button has to be
        // pressed.
        input.SetSticks(new Vector2(0f, 1f), Vector2.Zero);
        world.Step(Dt);
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        Assert.Equal("X talk · Left stick walk · RT shoot", label.Text);
        Assert.Equal("[X]", deposit.HotkeyText);
        input.SetSticks(Vector2.Zero, Vector2.Zero);
        input.Tap(GamepadButton.West);
        world.Step(Dt, 2);
        Assert.Equal(2, clicks);

        // One key press hands the texts back to the keyboard, still with the rebound R and not the
        // default E.
        input.Tap(Key.W);
        world.Step(Dt);
        Assert.Equal("R talk · WASD walk · Left click shoot", label.Text);
    }

    [Fact]
    public void The_interaction_prompt_names_the_bound_interact_key_and_presses_with_it()
    {
        var (world, input) = NewWorld();
        var text = world.CreateObject("Prompt text").Add(new Label());
        var prompt = world.CreateObject("Prompt").Add(new FortuneIsland.Game.Town.InteractionPrompt { Text = text });
        var buy = world.CreateObject("Buy").Add(new Button());
        var bought = 0;
        buy.Clicked.AddListener(() => bought++);
        // Ties a button to its words. The prompt then puts the bound key in front and clicks the
        // button when that key is pressed.
        prompt.Register(buy, "Buy well");
        world.Step(Dt);
        Assert.Equal("E  Buy well", text.Text);

        SettingsStore.For(world).Set(new GameSettings { Bindings = ControlBindings.Defaults.With(InputAction.Interact, InputBinding.Of(Key.T)) });
        // Nothing is registered again after the rebind, so the prompt has to pick up the new key
        // by itself.
        world.Step(Dt);
        Assert.Equal("T  Buy well", text.Text);
        input.Tap(Key.E);
        world.Step(Dt, 2);
        // The old key has to be dead, or the purchase would answer to both E and T.
        Assert.Equal(0, bought);
        input.Tap(Key.T);
        world.Step(Dt, 2);
        Assert.Equal(1, bought);

        // The rebind changed the keyboard's key alone, so West still interacts and brings the
        // count to 2.
        input.Tap(GamepadButton.West);
        world.Step(Dt, 2);
        Assert.Equal("X  Buy well", text.Text);
        Assert.Equal(2, bought);
    }

    [Fact]
    public void The_cursor_is_captured_while_playing_and_freed_by_a_window_a_pause_the_console_or_hold_to_look()
    {
        var (world, input) = NewWorld();
        world.CreateObject("Mouse look").Add(new MouseLookCapture());
        world.Step(Dt);
        Assert.True(world.Input.CursorCaptured);

        // A window with something to press frees it; a lone HUD button does not.
        world.CreateObject("HUD button").Add(new Button()).PlaceAt(Vector2.Zero, new Vector2(100f, 100f), new Vector2(160f, 60f));
        world.Step(Dt);
        Assert.True(world.Input.CursorCaptured);
        // It takes both a large panel and a button within it to count as a window; the HUD button
        // above had no panel around it.
        var window = world.CreateObject("Bank panel").Add(new Panel());
        window.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 400f));
        world.CreateObject("Deposit", window.Transform).Add(new Button());
        world.Step(Dt);
        Assert.False(world.Input.CursorCaptured);
        window.SceneObject.SetActive(false);
        world.Step(Dt);
        Assert.True(world.Input.CursorCaptured);

        // A time scale of 0 is what a pause looks like to the capture, which must go on working
        // while time stands still.
        world.Time.TimeScale = 0f;
        world.Step(Dt);
        Assert.False(world.Input.CursorCaptured);
        world.Time.TimeScale = 1f;

        input.PointerWanted = true;
        world.Step(Dt);
        Assert.False(world.Input.CursorCaptured);
        // Taken back before the last case; otherwise the cursor would be free for this reason and
        // hold-to-look would go untested.
        input.PointerWanted = false;

        SettingsStore.For(world).Set(new GameSettings { HoldToLook = true });
        world.Step(Dt);
        Assert.False(world.Input.CursorCaptured);
    }

    /// <summary>
    /// These texts are also the case labels in the test's switch. One that matches no case changes
    /// nothing, so the cursor stays captured and the final check fails.
    /// </summary>
    public static TheoryData<string> WindowChanges() =>
    [
        "a large panel added to the button's own parent",
        "the button moved from a small panel into a large one",
        "the small panel grown to window size",
        "a text field added at the top",
    ];

    // The capture keeps the panels above each button between frames: a change of what stands
    // above a button that was already shown must still free the cursor on the next frame.
    [Theory]
    [MemberData(nameof(WindowChanges))]
    public void A_window_that_forms_around_a_shown_button_frees_the_cursor(string change)
    {
        var (world, _) = NewWorld();
        world.CreateObject("Mouse look").Add(new MouseLookCapture());
        // At 120 by 60 this panel is too small to be a window. The button sits two levels below
        // it, under Holder, so the panel that matters is not its direct parent.
        var small = world.CreateObject("Badge").Add(new Panel());
        small.PlaceAt(Vector2.Zero, new Vector2(100f, 100f), new Vector2(120f, 60f));
        var holder = world.CreateObject("Holder", small.Transform);
        world.CreateObject("Button", holder.Transform).Add(new Button());
        var big = world.CreateObject("Bank panel").Add(new Panel());
        big.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 400f));
        // The button has to be seen by the capture before the change, or the test would show a
        // first look and not an update.
        world.Step(Dt, 2);
        Assert.True(world.Input.CursorCaptured);

        switch (change)
        {
            case "a large panel added to the button's own parent":
                holder.Add(new Panel()).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 400f));
                break;
            case "the button moved from a small panel into a large one":
                // Holder moves and takes the button along, so the button's own parent stays the
                // same and the change happens higher up.
                holder.Transform.SetParent(big.Transform);
                break;
            case "the small panel grown to window size":
                // No object is added or moved here; the size alone turns the badge into a window.
                small.Size = new Vector2(700f, 400f);
                break;
            case "a text field added at the top":
                // A text field needs no panel around it to free the cursor.
                world.CreateObject("Name").Add(new InputField());
                break;
        }

        world.Step(Dt);
        Assert.False(world.Input.CursorCaptured);
    }

    [Fact]
    public void Losing_focus_pauses_when_the_setting_is_on_and_not_when_it_is_off()
    {
        var (world, _) = NewWorld();
        var focused = true;
        var pauses = 0;
        // Both delegates belong to the test: one counts the pauses, the other plays the window's
        // focus.
        world.CreateObject("Focus").Add(new PauseOnFocusLoss { Pause = () => pauses++, Focused = () => focused });
        world.Step(Dt);
        focused = false;
        // Three steps without focus give one pause, so it is the moment of losing focus that
        // counts and not each frame spent without it.
        world.Step(Dt, 3);
        Assert.Equal(1, pauses);

        // Focus has to return first, so that the next loss is a new one and the unchanged count
        // can be put down to the setting.
        focused = true;
        world.Step(Dt);
        SettingsStore.For(world).Set(new GameSettings { PauseOnFocusLoss = false });
        focused = false;
        world.Step(Dt);
        Assert.Equal(1, pauses);
    }

    [Fact]
    public void With_the_gamepad_alone_the_player_walks_to_the_bank_fills_in_all_the_cash_and_deposits_it()
    {
        var world = Simulator.CreateWorld(1);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(TownScene.Name);
        world.Step(Dt, 6);
        // Read after the town has loaded and stepped, because the player whose stats these are
        // comes with the scene.
        var stats = PlayerStats.Instance!;
        stats.AddMoney(500);

        // A nearly full push, about 0.995 long, in the direction that leads from the starting
        // place to the bank. Moving either of them in the town means working out this direction
        // again.
        input.SetSticks(new Vector2(0.63f, 0.77f), Vector2.Zero);
        // Walks until a bank window opens, for at most 600 steps or 10 seconds, so a missed bank
        // ends in a failed check and not in an endless loop.
        for (var i = 0; i < 600 && !world.FindAll<BankUI>().Any(b => b.SceneObject.ActiveInHierarchy); i++)
        {
            world.Step(Dt);
        }

        input.SetSticks(Vector2.Zero, Vector2.Zero);
        world.Step(Dt, 10);
        // Taken after the walk and not assumed to be 500, since the player may hold other money as
        // well.
        var carried = stats.totalMoney;
        Assert.True(carried >= 500);
        // The shoulder button fills in the whole sum and West deposits it. The steps between them
        // let the amount arrive first.
        input.Tap(GamepadButton.LeftShoulder);
        world.Step(Dt, 3);
        input.Tap(GamepadButton.West);
        world.Step(Dt, 3);

        Assert.Equal(0, stats.totalMoney);
        Assert.Equal(carried, world.FindFirst<BankAccount>()!.PlayerBalance);
    }
}
