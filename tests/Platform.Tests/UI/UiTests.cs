/*
 * Covers the widget layer from layout to input: anchors, canvas scaling, pointer hits, focus,
 * hotkeys, text entry, sliders, draw order and button colours. A test builds a world with a
 * scripted device, queues mouse, key or gamepad actions on it, and steps the world so the canvas
 * can read them; the queued input has no effect on widgets until a step runs. Layout, by contrast,
 * is read straight from the rectangles, in canvas units with the origin at the bottom left. Tests
 * that aim the mouse convert a widget to window pixels first or rely on the default size, where
 * units and pixels agree.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class UiTests
{
    /// <summary>
    /// The device is returned beside the world because the tests script it after setup, and it must
    /// be the same object the world reads.
    /// </summary>
    private static (World World, ScriptedInput Input) NewWorld(int width = 1920, int height = 1080)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, input);
    }

    /// <summary>
    /// Anchored to the parent's bottom left corner, so the centre is a plain position in the
    /// parent's units. Later siblings lie on top of earlier ones, which makes the order of calls
    /// part of a test's setup.
    /// </summary>
    private static T AddWidget<T>(World world, string name, T widget, Vector2 centre, Vector2 size, Transform? parent = null)
        where T : Widget
    {
        var o = world.CreateObject(name, parent);
        widget.PlaceAt(Vector2.Zero, centre, size);
        return o.Add(widget);
    }

    /// <summary>
    /// The scripted mouse works in window pixels, so the target comes from the screen rectangle and
    /// not from the one in canvas units.
    /// </summary>
    private static Vector2 Pixel(World world, Widget w) => w.ScreenRect.Centre;

    /// <summary>
    /// The window spans a quarter to three quarters of 1920 by 1080, and its zero size adds nothing
    /// to that span. The button's own top right corner sits 10 units in from the window's, at
    /// (1430, 800), so its lower left corner is at (1390, 770).
    /// </summary>
    [Fact]
    public void Anchors_pivot_and_size_lay_a_widget_out_inside_its_parent()
    {
        var (world, _) = NewWorld();
        var window = world.CreateObject("Window").Add(new Panel { AnchorMin = new(0.25f, 0.25f), AnchorMax = new(0.75f, 0.75f), Size = Vector2.Zero });
        var close = world.CreateObject("Close", window.Transform).Add(new Button
        {
            AnchorMin = Vector2.One,
            AnchorMax = Vector2.One,
            Pivot = Vector2.One,
            Size = new(40f, 30f),
            AnchoredPosition = new(-10f, -10f),
        });

        Assert.Equal(new UiRect(480f, 270f, 960f, 540f), window.Rect);
        Assert.Equal(new UiRect(1440f - 50f, 810f - 40f, 40f, 30f), close.Rect);
    }

    /// <summary>
    /// Height alone sets the scale: 720 / 1080 = 2/3. The width in units follows as 1280 / (2/3) =
    /// 1920, less 10 at each side. The rectangles are right straight after the resize, with no step
    /// between.
    /// </summary>
    [Fact]
    public void The_canvas_scales_by_the_window_height_and_widens_with_the_window()
    {
        var (world, _) = NewWorld(2560, 1080);
        var bar = world.CreateObject("Bar").Add(new Panel());
        bar.Stretch(10f);

        Assert.Equal(new UiRect(10f, 10f, 2540f, 1060f), bar.Rect);
        world.Screen.Resize(1280, 720);
        Assert.Equal(2f / 3f, world.Canvas.Scale, 0.0001f);
        Assert.Equal(new UiRect(10f, 10f, 1900f, 1060f), bar.Rect);
        var r = bar.ScreenRect;
        Assert.Equal(1280f - (20f * 2f / 3f), r.Width, 0.01f);
    }

    /// <summary>
    /// All three widgets cover the clicked point and the caption lies on top. It must let the
    /// pointer through, or a button with a label over it could not be clicked. The extra steps
    /// would show a click that fired twice or also reached the lower button.
    /// </summary>
    [Fact]
    public void A_click_reaches_the_topmost_interactable_widget_once()
    {
        var (world, input) = NewWorld();
        var clicks = new List<string>();
        var under = AddWidget(world, "Under", new Button(), new(500f, 500f), new(200f, 100f));
        var over = AddWidget(world, "Over", new Button(), new(520f, 500f), new(200f, 100f));
        var caption = AddWidget(world, "Caption", new Label { Text = "Buy" }, new(520f, 500f), new(200f, 100f));
        under.Clicked.AddListener(() => clicks.Add("under"));
        over.Clicked.AddListener(() => clicks.Add("over"));

        input.Click(Pixel(world, over));
        world.Step(1f / 60f, 3);

        Assert.Equal(["over"], clicks);
        Assert.False(caption.RaycastTarget);
    }

    /// <summary>
    /// The last click, with the cover gone and the button enabled, proves that the aim and timing
    /// were good, so the two zeros before it come from the cover and from the flag.
    /// </summary>
    [Fact]
    public void A_panel_on_top_blocks_the_button_under_it_and_a_disabled_button_does_nothing()
    {
        var (world, input) = NewWorld();
        var clicks = 0;
        var button = AddWidget(world, "Buy", new Button(), new(500f, 500f), new(200f, 100f));
        button.Clicked.AddListener(() => clicks++);
        var cover = AddWidget(world, "Cover", new Panel(), new(500f, 500f), new(400f, 400f));

        input.Click(Pixel(world, button));
        world.Step(1f / 60f, 3);
        Assert.Equal(0, clicks);

        cover.SceneObject.SetActive(false);
        button.Interactable = false;
        input.Click(Pixel(world, button));
        world.Step(1f / 60f, 3);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        input.Click(Pixel(world, button));
        world.Step(1f / 60f, 3);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// A click needs its press and release on the same button. The step between them matters: the
    /// press has to register on the first button before the pointer moves away.
    /// </summary>
    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        var (world, input) = NewWorld();
        var clicks = 0;
        var a = AddWidget(world, "A", new Button(), new(300f, 500f), new(200f, 100f));
        var b = AddWidget(world, "B", new Button(), new(900f, 500f), new(200f, 100f));
        a.Clicked.AddListener(() => clicks++);
        b.Clicked.AddListener(() => clicks++);

        input.MousePosition = Pixel(world, a);
        input.Hold(MouseButton.Left);
        world.Step(1f / 60f);
        Assert.True(a.IsPressed);
        input.MousePosition = Pixel(world, b);
        input.Release(MouseButton.Left);
        world.Step(1f / 60f);

        Assert.Equal(0, clicks);
        Assert.False(a.IsPressed);
    }

    /// <summary>
    /// The throwing listener is added first, so a count of 1 shows that the call went on past it.
    /// The exception ends up in the error log with the object's name, its type and its message, and
    /// does not reach the caller.
    /// </summary>
    [Fact]
    public void Listeners_can_all_be_removed_and_one_that_throws_does_not_stop_the_others()
    {
        var (world, _) = NewWorld();
        var button = AddWidget(world, "Shop", new Button(), new(300f, 300f), new(100f, 50f));
        var calls = 0;
        button.Clicked.AddListener(() => throw new InvalidOperationException("sold out"));
        button.Clicked.AddListener(() => calls++);

        button.Click();
        Assert.Equal(1, calls);
        Assert.Contains("A listener of button 'Shop' threw InvalidOperationException: sold out", world.Log.Lines(LogLevel.Error));

        button.Clicked.RemoveAllListeners();
        button.Click();
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Focus passes over the disabled button and wraps at both ends: Tab from the field returns to
    /// the first button, and Shift+Tab from there goes back to the field.
    /// </summary>
    [Fact]
    public void Tab_moves_focus_through_interactable_widgets_in_order_and_enter_presses()
    {
        var (world, input) = NewWorld();
        var first = AddWidget(world, "First", new Button(), new(300f, 800f), new(200f, 60f));
        var skipped = AddWidget(world, "Skipped", new Button { Interactable = false }, new(300f, 700f), new(200f, 60f));
        var field = AddWidget(world, "Field", new InputField(), new(300f, 600f), new(200f, 60f));
        var clicks = 0;
        first.Clicked.AddListener(() => clicks++);
        _ = skipped;

        input.Tap(Key.Tab);
        world.Step(1f / 60f, 2);
        Assert.Same(first, world.Canvas.Focused);
        input.Tap(Key.Tab);
        world.Step(1f / 60f, 2);
        Assert.Same(field, world.Canvas.Focused);
        input.Tap(Key.Tab);
        world.Step(1f / 60f, 2);
        Assert.Same(first, world.Canvas.Focused);

        input.Hold(Key.LeftShift);
        input.Tap(Key.Tab);
        world.Step(1f / 60f, 2);
        Assert.Same(field, world.Canvas.Focused);
        input.Release(Key.LeftShift);

        // Focus is on the field here, so the pad must first move it on to the button. The South
        // button and Enter then add one click each, giving 2.
        input.Tap(GamepadButton.DpadDown);
        world.Step(1f / 60f, 2);
        input.Tap(GamepadButton.South);
        world.Step(1f / 60f, 2);
        input.Tap(Key.Enter);
        world.Step(1f / 60f, 2);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_hotkey_clicks_its_button_and_is_shown_on_it_but_not_while_typing()
    {
        var (world, input) = NewWorld();
        var button = AddWidget(world, "Use", new Button { Hotkey = Key.E }, new(300f, 300f), new(100f, 50f));
        var field = AddWidget(world, "Name", new InputField(), new(900f, 300f), new(300f, 50f));
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);

        input.Tap(Key.E);
        world.Step(1f / 60f, 2);
        Assert.Equal(1, clicks);
        Assert.Equal("[E]", button.HotkeyText);

        input.Click(Pixel(world, field));
        world.Step(1f / 60f, 2);
        // Tapping a key and typing text are separate inputs, and a real keystroke brings both. The
        // field must take the text while the hotkey ignores the key.
        input.Tap(Key.E);
        input.Type("e");
        world.Step(1f / 60f, 2);
        Assert.Equal(1, clicks);
        Assert.Equal("e", field.Text);
    }

    /// <summary>
    /// An integer keeps a minus sign only at the front, so \"-12a-3\" loses its letter and its
    /// second minus. The é row shows that alphanumeric is narrower than Unicode's idea of a letter,
    /// which would let it in.
    /// </summary>
    [Theory]
    [InlineData(InputContent.Integer, "-12a-3", "-123")]
    [InlineData(InputContent.Integer, "4-5", "45")]
    [InlineData(InputContent.Alphanumeric, "Ab 1!é", "Ab1")]
    [InlineData(InputContent.Standard, "Hi there!", "Hi there!")]
    public void An_input_field_keeps_only_what_its_content_allows(InputContent content, string typed, string expected)
    {
        var (world, input) = NewWorld();
        var field = AddWidget(world, "Amount", new InputField { Content = content }, new(500f, 500f), new(300f, 60f));

        input.Click(Pixel(world, field));
        world.Step(1f / 60f, 2);
        input.Type(typed);
        world.Step(1f / 60f);

        Assert.Equal(expected, field.Text);
    }

    /// <summary>
    /// Typing stops at four characters with the caret after the 4. Left moves it to position 3, and
    /// Backspace removes the 3 before it, leaving \"124\" with the caret at 2. Deleting from the
    /// end would have left \"123\".
    /// </summary>
    [Fact]
    public void An_input_field_edits_at_the_caret_keeps_its_limit_and_submits_on_enter()
    {
        var (world, input) = NewWorld();
        var field = AddWidget(world, "Amount", new InputField { Content = InputContent.Integer, CharacterLimit = 4 }, new(500f, 500f), new(300f, 60f));
        var submitted = new List<string>();
        field.Submitted.AddListener(submitted.Add);
        world.Canvas.Focus(field);

        input.Type("123456");
        world.Step(1f / 60f);
        Assert.Equal("1234", field.Text);
        input.Tap(Key.Left);
        world.Step(1f / 60f);
        input.Tap(Key.Backspace);
        world.Step(1f / 60f);
        Assert.Equal("124", field.Text);
        Assert.Equal(2, field.Caret);
        input.Tap(Key.Enter);
        world.Step(1f / 60f, 2);

        Assert.Equal(["124"], submitted);
    }

    /// <summary>
    /// The slider spans x from 400 to 800, so a pointer at 500 gives (500 - 400) / 400 = 0.25, and
    /// one at 1500, still held, is cut to 1. The Left key takes off 0.1.
    /// </summary>
    [Fact]
    public void A_slider_follows_the_pointer_and_keys_within_0_to_1()
    {
        var (world, input) = NewWorld();
        var slider = AddWidget(world, "Volume", new Slider(), new(600f, 500f), new(400f, 40f));
        var values = new List<float>();
        slider.ValueChanged.AddListener(values.Add);

        input.MousePosition = new Vector2(500f, 500f);
        input.Hold(MouseButton.Left);
        world.Step(1f / 60f);
        input.MousePosition = new Vector2(1500f, 500f);
        world.Step(1f / 60f);
        Assert.Equal(1f, slider.Value);
        input.Release(MouseButton.Left);
        world.Step(1f / 60f);

        input.Tap(Key.Left);
        world.Step(1f / 60f, 2);
        Assert.Equal(0.9f, slider.Value, 0.0001f);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0.25f, values[0], 0.0001f);
        // One call per change: 0.25, 1, 0.9 and 0. The step that releases the mouse leaves the
        // value at 1 and must not report it again, and the value set from code is reported after
        // being held to 0.
        Assert.Equal(4, values.Count);
    }

    /// <summary>
    /// Disabling a widget hides only that widget and leaves it in the draw order, so code that
    /// draws from the list has to check IsShown as well. Deactivating the object is different: it
    /// drops out of the list.
    /// </summary>
    [Fact]
    public void A_disabled_label_hides_its_text_but_not_its_children()
    {
        var (world, _) = NewWorld();
        var label = AddWidget(world, "Money", new Label { Text = "$5" }, new(200f, 200f), new(200f, 50f));
        var icon = AddWidget(world, "Icon", new Image(), new(0f, 0f), new(20f, 20f), label.Transform);

        label.Enabled = false;
        world.Step(1f / 60f);

        Assert.False(label.IsShown);
        Assert.True(icon.IsShown);
        Assert.Equal([label, icon], world.Canvas.DrawOrder);
    }

    /// <summary>
    /// A1 is created after B yet comes before it, so the order follows the tree and not the time of
    /// creation.
    /// </summary>
    [Fact]
    public void Widgets_draw_parent_first_then_children_then_later_siblings()
    {
        var (world, _) = NewWorld();
        var a = world.CreateObject("A").Add(new Panel());
        var b = world.CreateObject("B").Add(new Panel());
        var a1 = world.CreateObject("A1", a.Transform).Add(new Panel());
        var hidden = world.CreateObject("Hidden", b.Transform).Add(new Panel());
        hidden.SceneObject.SetActive(false);

        world.Step(1f / 60f);

        Assert.Equal([a, a1, b], world.Canvas.DrawOrder);
    }

    /// <summary>
    /// The first step builds the order, and each later change is followed by its own step, so a
    /// stale list would be caught at the change that failed to refresh it.
    /// </summary>
    [Fact]
    public void The_draw_order_follows_every_change_to_the_tree_after_it_was_first_made()
    {
        var (world, _) = NewWorld();
        var a = world.CreateObject("A").Add(new Panel());
        var b = world.CreateObject("B").Add(new Panel());
        var hidden = world.CreateObject("Hidden", b.Transform).Add(new Panel());
        hidden.SceneObject.SetActive(false);
        world.Step(1f / 60f);
        Assert.Equal([a, b], world.Canvas.DrawOrder);

        hidden.SceneObject.SetActive(true);
        world.Step(1f / 60f);
        Assert.Equal([a, b, hidden], world.Canvas.DrawOrder);

        // Moved under A, then a new widget, then a destroyed one.
        hidden.Transform.SetParent(a.Transform);
        world.Step(1f / 60f);
        Assert.Equal([a, hidden, b], world.Canvas.DrawOrder);

        var c = world.CreateObject("C").Add(new Panel());
        world.Step(1f / 60f);
        Assert.Equal([a, hidden, b, c], world.Canvas.DrawOrder);

        // Destroying the object takes its child with it, so the panel moved under A goes too.
        world.Destroy(a.SceneObject);
        world.Step(1f / 60f);
        Assert.Equal([b, c], world.Canvas.DrawOrder);

        // Here only the panel is destroyed and not its object, and that must be enough to remove
        // it from the order.
        world.Destroy(c);
        world.Step(1f / 60f);
        Assert.Equal([b], world.Canvas.DrawOrder);
    }

    [Fact]
    public void A_button_looks_hovered_pressed_and_disabled_as_the_pointer_and_its_flag_say()
    {
        var (world, input) = NewWorld();
        var button = AddWidget(world, "Go", new Button(), new(500f, 500f), new(200f, 100f));
        input.MousePosition = new Vector2(10f, 10f);
        world.Step(1f / 60f);
        Assert.Equal(button.NormalColor, button.CurrentColor);

        input.MousePosition = Pixel(world, button);
        world.Step(1f / 60f);
        Assert.Equal(button.HoverColor, button.CurrentColor);

        input.Hold(MouseButton.Left);
        world.Step(1f / 60f);
        Assert.Equal(button.PressedColor, button.CurrentColor);

        // The pointer is still over the button and held down, so disabled has to win over both. No
        // step runs in between: the colour answers to the flag at once.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, button.CurrentColor);
    }
}
