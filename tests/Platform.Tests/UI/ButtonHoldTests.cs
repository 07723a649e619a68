/*
 * Drives a button with a scripted mouse and checks which of its pressed, released and clicked
 * events arrive, and in what order. Scene leaves the pointer on the button and gathers the events
 * in one list; most tests then change the input or the button and step the world before reading
 * that list.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class ButtonHoldTests
{
    private static (World World, ScriptedInput Input, Button Button, List<string> Events) Scene()
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        var input = new ScriptedInput();
        world.Input.Device = input;
        var button = world.CreateObject("Cover").Add(new Button());
        button.PlaceAt(Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 100f));
        var events = new List<string>();
        button.Pressed.AddListener(() => events.Add("pressed"));
        button.Released.AddListener(() => events.Add("released"));
        button.Clicked.AddListener(() => events.Add("clicked"));
        // A frame runs before ScreenRect is read, and the pointer is aimed by that rectangle, not
        // by the placement numbers.
        world.Step(1f / 60f);
        input.MousePosition = button.ScreenRect.Centre;
        return (world, input, button, events);
    }

    [Fact]
    public void Holding_a_button_sends_pressed_at_once_and_released_when_let_go_then_the_click()
    {
        var (world, input, _, events) = Scene();
        input.Hold(MouseButton.Left);
        // Ten frames with the mouse held must still give a single pressed.
        world.Step(1f / 60f, 10);
        Assert.Equal(["pressed"], events);

        input.Release(MouseButton.Left);
        world.Step(1f / 60f);
        Assert.Equal(["pressed", "released", "clicked"], events);
    }

    [Fact]
    public void Letting_go_elsewhere_releases_without_a_click()
    {
        var (world, input, _, events) = Scene();
        input.Hold(MouseButton.Left);
        world.Step(1f / 60f);
        // The pointer moves off and lets go before the same step, so one frame meets both changes.
        input.MousePosition = new Vector2(1500f, 900f);
        input.Release(MouseButton.Left);
        world.Step(1f / 60f);
        Assert.Equal(["pressed", "released"], events);
    }

    [Fact]
    public void A_held_button_that_is_hidden_is_released_at_once()
    {
        var (world, input, button, events) = Scene();
        input.Hold(MouseButton.Left);
        world.Step(1f / 60f);
        // The mouse stays down to the end, so released can come only from the hiding.
        button.SceneObject.SetActive(false);
        world.Step(1f / 60f);
        Assert.Equal(["pressed", "released"], events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void The_canvas_hears_every_buttons_click_after_the_buttons_own_listeners()
    {
        var (world, _, button, events) = Scene();
        var other = world.CreateObject("Other").Add(new Button());
        world.Canvas.ButtonClicked.AddListener(() => events.Add("canvas"));
        // No mouse is involved, so no pressed or released is expected. The second button has no
        // listener of its own and adds just "canvas".
        button.Click();
        other.Click();
        Assert.Equal(["clicked", "canvas", "canvas"], events);
    }
}
