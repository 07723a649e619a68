/*
 * Walks one InteractionPrompt through a single long scenario: two buttons, a hint panel and later
 * a third button are registered, then shown and hidden. Each change is followed by a world step,
 * because the prompt is read only after it has had a frame to update its label. Scripted key input
 * and two click counters show which button the interact key reaches. The stages build on one
 * another, so their order matters.
 */
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Town;

public class InteractionPromptTests
{
    [Fact]
    public void The_prompt_names_the_action_of_the_button_shown_last_and_the_interact_key_presses_it_once()
    {
        var world = new World();
        world.MakeCurrent();
        var input = new ScriptedInput();
        world.Input.Device = input;
        var text = world.CreateObject("Prompt text").Add(new Label());
        var prompt = world.CreateObject("Prompt").Add(new InteractionPrompt { Text = text });
        var wells = 0;
        var rows = 0;
        var well = world.CreateObject("Buy well").Add(new Button());
        well.Clicked.AddListener(() => wells++);
        var row = world.CreateObject("Build row").Add(new Button());
        row.Clicked.AddListener(() => rows++);
        var panel = world.CreateObject("Shop panel").Add(new Panel());
        prompt.Register(well, "Buy well — $2,500");
        prompt.Register(row, "Build a row");
        prompt.RegisterHint(panel, "1–3  Buy");
        // All three are hidden after being registered, so the prompt starts with nothing to offer
        // and must hide its own label.
        well.SceneObject.SetActive(false);
        row.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
        world.Step(0.02f);
        Assert.False(text.SceneObject.ActiveSelf);

        well.SceneObject.SetActive(true);
        world.Step(0.02f);
        Assert.Equal("E  Buy well — $2,500", text.Text);
        Assert.True(text.SceneObject.ActiveSelf);

        // The one that appeared last wins, and the key presses only it, once per press.
        row.SceneObject.SetActive(true);
        world.Step(0.02f);
        Assert.Equal("E  Build a row", text.Text);
        // The key is held over two steps and then released. A prompt that acted on the key being
        // down would count two presses, but rows must end at 1.
        input.Hold(Key.E);
        world.Step(0.02f);
        world.Step(0.02f);
        input.Release(Key.E);
        world.Step(0.02f);
        Assert.Equal((0, 1), (wells, rows));

        // A hint names what to do but the key does nothing for it; a button that cannot be pressed is not offered.
        row.Interactable = false;
        // The row stays active and is only made uninteractable. The hint is shown without the "E"
        // prefix that buttons get.
        panel.SceneObject.SetActive(true);
        world.Step(0.02f);
        Assert.Equal("1–3  Buy", text.Text);
        input.Tap(Key.E);
        world.Step(0.02f);
        Assert.Equal((0, 1), (wells, rows));

        // The well has been active all along, so it is offered again once the panel is gone and
        // the row is ruled out.
        panel.SceneObject.SetActive(false);
        world.Step(0.02f);
        Assert.Equal("E  Buy well — $2,500", text.Text);
        // Clicks the button directly, without the key, to show that registering it left its own
        // listener working.
        well.Click();
        Assert.Equal(1, wells);

        // A shared button's text is made each time the prompt turns to it.
        var asking = "Cottage";
        var yes = world.CreateObject("Yes").Add(new Button());
        prompt.Register(yes, () => "Buy " + asking);
        world.Step(0.02f);
        Assert.Equal("E  Buy Cottage", text.Text);
        yes.SceneObject.SetActive(false);
        world.Step(0.02f);
        asking = "Villa";
        yes.SceneObject.SetActive(true);
        world.Step(0.02f);
        Assert.Equal("E  Buy Villa", text.Text);
    }
}
