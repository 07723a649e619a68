/*
 * Checks the widgets of a settings screen: a toggle, a chooser and a scrolling list. Each test
 * builds its widget in a world with scripted input, sends one input at a time, and runs two frames
 * after it so the widget can react. Listeners collect the values that toggle and chooser report,
 * which shows both the order of changes and that nothing extra was reported. The list is judged by
 * its scroll offset instead.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class SettingsWidgetTests
{
    private const float Dt = 1f / 60f;

    private static (World World, ScriptedInput Input) NewWorld()
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, input);
    }

    [Fact]
    public void A_toggle_flips_by_click_enter_the_gamepad_and_left_right_and_tells_its_listeners()
    {
        var (world, input) = NewWorld();
        var toggle = world.CreateObject("VSync").Add(new Toggle());
        toggle.PlaceAt(Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 60f));
        var seen = new List<bool>();
        toggle.ValueChanged.AddListener(seen.Add);
        world.Step(Dt);
        // Nothing here calls Focus: the click comes first, and the key and pad presses after it
        // reach the toggle. The four inputs turn it on, off, on and off.
        input.Click(toggle.ScreenRect.Centre);
        world.Step(Dt, 2);
        Assert.True(toggle.IsOn);
        input.Tap(Key.Enter);
        world.Step(Dt, 2);
        input.Tap(GamepadButton.South);
        world.Step(Dt, 2);
        input.Tap(Key.Right);
        world.Step(Dt, 2);
        Assert.Equal([true, false, true, false], seen);
        // The toggle is off at this point, so this is a real change. The text must follow it while
        // the listener's count stays at four.
        toggle.SetWithoutNotify(true);
        Assert.Equal(4, seen.Count);
        Assert.Equal("On", toggle.Text);
    }

    [Fact]
    public void A_chooser_steps_with_left_and_right_stops_at_the_ends_and_takes_clicks_by_half()
    {
        var (world, input) = NewWorld();
        var chooser = world.CreateObject("Shadows").Add(new Chooser());
        chooser.SetOptions(["Off", "Low", "High"], 1);
        chooser.PlaceAt(Vector2.Zero, new Vector2(400f, 300f), new Vector2(300f, 60f));
        var seen = new List<int>();
        chooser.ValueChanged.AddListener(seen.Add);
        // The keys below go to the widget with the focus, and no click has given it to the chooser
        // yet.
        world.Canvas.Focus(chooser);
        world.Step(Dt);
        Assert.Equal("<  Low  >", chooser.Text);
        // The chooser starts at index 1, so this step reaches 2, the last. The next press to the
        // right changes nothing and reports nothing, which is why 2 appears only once in the list.
        input.Tap(GamepadButton.DpadRight);
        world.Step(Dt, 2);
        input.Tap(Key.Right);
        world.Step(Dt, 2);
        Assert.Equal(2, chooser.Index);
        // At the end the right arrow gives way to a space, so the text keeps its length.
        Assert.Equal("<  High   ", chooser.Text);

        // Ten in from the left edge is well inside the left half of a widget 300 wide. Three
        // clicks give 1, then 0, then nothing more, as the chooser stops at the first option.
        var r = chooser.ScreenRect;
        input.Click(new Vector2(r.X + 10f, r.Centre.Y));
        world.Step(Dt, 2);
        input.Click(new Vector2(r.X + 10f, r.Centre.Y));
        world.Step(Dt, 2);
        input.Click(new Vector2(r.X + 10f, r.Centre.Y));
        world.Step(Dt, 2);
        Assert.Equal(0, chooser.Index);
        Assert.Equal([2, 1, 0], seen);
    }

    [Fact]
    public void A_scrolling_list_clips_its_rows_scrolls_by_wheel_and_follows_the_focus()
    {
        var (world, input) = NewWorld();
        var view = world.CreateObject("List").Add(new ScrollView());
        view.PlaceAt(Vector2.Zero, new Vector2(500f, 500f), new Vector2(400f, 300f));
        var content = world.CreateObject("Rows", view.Transform).Add(new Panel { RaycastTarget = false });
        // The content hangs from the view's top edge by its own top edge, so its rows can be
        // counted downwards from there.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(400f, 1000f);
        view.Content = content;
        var rows = new List<Button>();
        for (var i = 0; i < 10; i++)
        {
            var b = world.CreateObject("Row " + i, content.Transform).Add(new Button());
            // Row i has its middle 50 + 100 × i below the content's top and is 80 high. Row 0
            // therefore spans 10 to 90 and row 9 spans 910 to 990.
            b.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -50f - (i * 100f)), new Vector2(380f, 80f));
            rows.Add(b);
        }

        world.Step(Dt);
        // The content is 1000 high and the view 300, which leaves 700 to scroll.
        Assert.Equal(700f, view.MaxOffset);
        // Row 5 has its middle 550 down, outside the 300 that show. The cast lets another widget
        // be hit there, as long as it is no button.
        Assert.Null(world.Canvas.HitTest(world.Canvas.ScreenToCanvas(rows[5].ScreenRect.Centre)) as Button);

        input.MousePosition = view.ScreenRect.Centre;
        // A negative turn scrolls towards the end, and two notches move 120, so one is worth 60.
        input.Scroll(-2f);
        world.Step(Dt, 2);
        Assert.Equal(120f, view.Offset);

        world.Canvas.Focus(rows[9]);
        world.Step(Dt, 2);
        // Row 9 ends at 990, and 990 less the view's 300 is 690: the list scrolls just far enough
        // to show the row, not on to 700. Going back, it stops at 10, where row 0 begins.
        Assert.Equal(690f, view.Offset);
        Assert.True(view.Rect.Contains(rows[9].Rect.Centre));
        world.Canvas.Focus(rows[0]);
        world.Step(Dt, 2);
        Assert.Equal(10f, view.Offset);
    }
}
