/*
 * Checks which widgets may take the pointer, hotkeys and focus, above all while a modal panel is
 * shown. Each input test builds a world with scripted input, adds buttons that write their names
 * to a list when clicked, and then alternates input with frames. The list shows which button
 * answered and in what order. Other tests cover the game's actions under a modal panel, the
 * drawing order of layers and the size of key tags.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class ModalTests
{
    private static (World World, ScriptedInput Input) Screen()
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, input);
    }

    /// <summary>
    /// The name serves as object name, caption and entry in the click list, so an expected list can
    /// be read straight off the calls. Without a list, clicks are simply not recorded.
    /// </summary>
    private static Button AddButton(World world, string name, Key key, Vector2 at, Transform? parent = null, List<string>? clicks = null)
    {
        var o = parent is null ? world.CreateObject(name) : world.CreateObject(name, parent);
        var b = o.Add(new Button { Caption = name, Hotkey = key });
        b.PlaceAt(new Vector2(0.5f, 0.5f), at, new Vector2(200f, 80f));
        b.Clicked.AddListener(() => clicks?.Add(name));
        return b;
    }

    /// <summary>
    /// The panel is stretched over its parent's area and has no parent widget, so it covers
    /// whatever the tests place on the screen.
    /// </summary>
    private static Panel Modal(World world)
    {
        var layer = world.CreateObject("Layer").Add(new Panel { Modal = true });
        layer.Stretch();
        return layer;
    }

    [Fact]
    public void Nothing_below_a_shown_modal_panel_takes_the_pointer_hotkeys_or_focus_and_all_of_it_returns_when_it_hides()
    {
        var (world, input) = Screen();
        var clicks = new List<string>();

        // The modal layer is made first, so only the rule (not the order of making) puts it on top.
        var layer = Modal(world);
        var resume = AddButton(world, "Resume", Key.Escape, new Vector2(0f, 200f), layer.Transform, clicks);
        var deposit = AddButton(world, "Deposit", Key.E, Vector2.Zero, clicks: clicks);
        world.Step(0.02f);

        // The pointer on the deposit button, E, and Tab: only the layer's button answers.
        var centre = deposit.ScreenRect;
        // ScreenRect starts at a corner, so half of the button's 200 by 80 size is added to reach
        // its middle.
        input.Click(new Vector2(centre.X + 100f, centre.Y + 40f));
        world.Step(0.02f, 2);
        input.Tap(Key.E);
        world.Step(0.02f);
        // The first Tab gives the focus to Resume. The second has nowhere else to go, as Resume is
        // the only button in the layer, and so comes back to it.
        input.Tap(Key.Tab);
        world.Step(0.02f);
        Assert.Same(resume, world.Canvas.Focused);
        input.Tap(Key.Tab);
        world.Step(0.02f);
        Assert.Same(resume, world.Canvas.Focused);
        Assert.Empty(clicks);
        Assert.False(world.Canvas.TakesInput(deposit));
        Assert.Same(layer, world.Canvas.ModalPanel);

        input.Tap(Key.Escape);
        world.Step(0.02f);
        Assert.Equal(["Resume"], clicks);

        // The frame after hiding comes before the key, so the canvas has already dropped the modal
        // panel when E arrives.
        layer.SceneObject.SetActive(false);
        world.Step(0.02f);
        input.Tap(Key.E);
        world.Step(0.02f);
        Assert.Equal(["Resume", "Deposit"], clicks);
        Assert.True(world.Canvas.TakesInput(deposit));
        Assert.Null(world.Canvas.ModalPanel);
    }

    [Fact]
    public void A_panel_made_modal_or_a_button_made_to_ask_for_the_focus_counts_from_the_next_frame_with_nothing_else_changed()
    {
        // The canvas keeps where its panels and buttons stand in the order; their flags are read each frame.
        var (world, input) = Screen();
        var clicks = new List<string>();
        AddButton(world, "Deposit", Key.E, Vector2.Zero, clicks: clicks);
        var layer = world.CreateObject("Layer").Add(new Panel());
        layer.Stretch();
        var resume = AddButton(world, "Resume", Key.Escape, new Vector2(0f, 200f), layer.Transform, clicks);
        world.Step(0.02f);
        // Two buttons are shown, yet neither has the focus, because nothing has asked for it. This
        // makes the next check depend on the flag alone.
        Assert.Null(world.Canvas.Focused);

        resume.AutoFocus = true;
        world.Step(0.02f);
        Assert.Same(resume, world.Canvas.Focused);

        // Deposit answers to E and lies outside the layer, so an empty click list proves the flag
        // took effect. Clearing it below lets the same key through.
        layer.Modal = true;
        world.Step(0.02f);
        input.Tap(Key.E);
        world.Step(0.02f);
        Assert.Empty(clicks);
        Assert.Same(layer, world.Canvas.ModalPanel);

        layer.Modal = false;
        world.Step(0.02f);
        input.Tap(Key.E);
        world.Step(0.02f);
        Assert.Equal(["Deposit"], clicks);
        Assert.Null(world.Canvas.ModalPanel);
    }

    [Fact]
    public void While_a_modal_panel_is_shown_the_games_actions_read_released_but_pause_still_reads()
    {
        var (world, input) = Screen();
        var layer = Modal(world);
        // The keys are held, not tapped, so they are still down after the layer hides. The second
        // half can then read them with no new press, and W gives a Move.Y of 1.
        input.Hold(Key.W);
        input.Hold(Key.E);
        input.Hold(Key.Escape);
        world.Step(0.02f);
        Assert.True(world.Input.GameplayBlocked);
        Assert.Equal(Vector2.Zero, world.Input.Move);
        Assert.False(world.Input.GetAction(InputAction.Interact));
        Assert.True(world.Input.GetAction(InputAction.Pause));

        layer.SceneObject.SetActive(false);
        world.Step(0.02f);
        Assert.False(world.Input.GameplayBlocked);
        Assert.Equal(1f, world.Input.Move.Y);
        Assert.True(world.Input.GetAction(InputAction.Interact));
    }

    [Fact]
    public void A_menus_first_button_takes_the_focus_and_the_Enter_that_presses_it_clicks_no_hotkey_as_well()
    {
        var (world, input) = Screen();
        var clicks = new List<string>();
        // Both buttons have Enter as their hotkey, and the first also has the focus. One press
        // could thus click up to three times: by focus, by its own hotkey and by the other's. Only
        // one click may come out.
        var first = AddButton(world, "Continue", Key.Enter, Vector2.Zero, clicks: clicks);
        first.AutoFocus = true;
        var other = AddButton(world, "Other", Key.Enter, new Vector2(0f, -200f), clicks: clicks);
        world.Step(0.02f);
        Assert.Same(first, world.Canvas.Focused);
        input.Tap(Key.Enter);
        world.Step(0.02f);
        Assert.Equal(["Continue"], clicks);
        Assert.NotSame(other, world.Canvas.Focused);
    }

    /// <summary>
    /// A caption of 40 gives a tag of 28, which is 0.7 of it. The same share of 24 would be 16.8,
    /// and of 10 only 7, so both stop at 18.
    /// </summary>
    [Theory]
    [InlineData(10f, 18f)]
    [InlineData(24f, 18f)]
    [InlineData(40f, 28f)]
    public void A_key_tag_is_never_drawn_below_the_readable_size(float captionSize, float tagSize)
    {
        Assert.Equal(tagSize, new Button { FontSize = captionSize }.HotkeyFontSize, 3);
    }

    [Fact]
    public void A_notice_on_top_is_drawn_over_a_modal_panel_made_before_it_and_the_modal_panel_over_the_rest()
    {
        var (world, _) = Screen();
        // The three are made as notice, layer, hud and must be drawn in exactly the reverse order.
        // The list runs from the bottom up, so the last one is on top.
        var notice = world.CreateObject("Notice").Add(new Panel { AlwaysOnTop = true });
        var layer = Modal(world);
        var hud = world.CreateObject("Hud").Add(new Panel());
        world.Step(0.02f);
        Assert.Equal([hud, layer, notice], world.Canvas.DrawOrder.ToArray());
    }

    [Fact]
    public void A_gamepad_hotkey_clicks_its_button()
    {
        var (world, input) = Screen();
        var clicks = new List<string>();
        var b = AddButton(world, "Pause", Key.Escape, Vector2.Zero, clicks: clicks);
        // The button keeps Escape as its key, and the pad button comes on top of it as a second
        // way to click.
        b.PadHotkey = GamepadButton.Start;
        world.Step(0.02f);
        input.Tap(GamepadButton.Start);
        world.Step(0.02f);
        Assert.Equal(["Pause"], clicks);
    }
}
