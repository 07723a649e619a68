/*
 * Checks that changed key bindings and interface scale reach a running world and come back after a
 * restart. A restart is played by closing one SettingsStore and opening another on the same
 * folder, usually for a fresh World; the folder is the only thing the two share. Key presses come
 * from a ScriptedInput set as the world's device, and the tests step the world before they read
 * the result. One test writes the settings file by hand instead, to stand for a player who
 * upgrades.
 */
using System.Numerics;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Settings;

public sealed class RebindingTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case its own folder, and tests running side by side cannot read each other's settings.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-rebind-" + Guid.NewGuid().ToString("N"));

    public RebindingTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // By now the test method has returned, so the stores it declared with "using" are already
        // closed. The check is needed because Directory.Delete throws when the folder is missing.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static (World World, ScriptedInput Input) NewWorld()
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, input);
    }

    /// <summary>
    /// Holds the key for one step and reads Move before letting go, since the value belongs to the
    /// step just run. The second step lets the world see the release, so the next call or read
    /// starts with nothing held.
    /// </summary>
    private static Vector2 MoveWhile(World world, ScriptedInput input, Key key)
    {
        input.Hold(key);
        world.Step(Dt);
        var move = world.Input.Move;
        input.Release(key);
        world.Step(Dt);
        return move;
    }

    [Fact]
    public void The_walking_keys_rebound_walk_after_a_restart_and_the_old_keys_no_longer_do()
    {
        var bindings = ControlBindings.Defaults
            .With(InputAction.MoveForward, InputBinding.Of(Key.I))
            .With(InputAction.MoveLeft, InputBinding.Of(Key.J))
            .With(InputAction.MoveBack, InputBinding.Of(Key.K))
            .With(InputAction.MoveRight, InputBinding.Of(Key.L));
        // The block closes this store before the second one opens on the same folder; the bindings
        // can only reach the second through the file.
        using (var first = SettingsStore.Open(new World(), _folder))
        {
            first.Set(first.Current with { Bindings = bindings });
        }

        var (world, input) = NewWorld();
        using var store = SettingsStore.Open(world, _folder);
        // The bindings read from the file are a different object from the set built above, so this
        // relies on ControlBindings comparing by content.
        Assert.Equal(bindings, store.Current.Bindings);
        // Forward is +Y and left is -X, so the four keys must give (0,1), (-1,0), (0,-1) and
        // (1,0).
        Assert.Equal(new Vector2(0f, 1f), MoveWhile(world, input, Key.I));
        Assert.Equal(new Vector2(-1f, 0f), MoveWhile(world, input, Key.J));
        Assert.Equal(new Vector2(0f, -1f), MoveWhile(world, input, Key.K));
        Assert.Equal(new Vector2(1f, 0f), MoveWhile(world, input, Key.L));
        // W and the up arrow both walk forward by default. Rebinding the action has to silence
        // both, not just the letter.
        Assert.Equal(Vector2.Zero, MoveWhile(world, input, Key.W));
        Assert.Equal(Vector2.Zero, MoveWhile(world, input, Key.Up));
        // The prompt names the keys in the order forward, left, back, right, and runs them
        // together when each is a single letter.
        Assert.Equal("IJKL", ActionPrompt.Format(world.Input, "{Move}"));

        // The stick still walks, and the defaults bring WASD and the arrows back.
        input.SetSticks(new Vector2(0f, 1f), Vector2.Zero);
        world.Step(Dt);
        Assert.Equal(new Vector2(0f, 1f), world.Input.Move);
        input.SetSticks(Vector2.Zero, Vector2.Zero);
        // The store is still open for this world, so the change has to work at once, without a
        // restart.
        store.Set(store.Current with { Bindings = ControlBindings.Defaults });
        Assert.Equal(new Vector2(0f, 1f), MoveWhile(world, input, Key.W));
        Assert.Equal(new Vector2(0f, 1f), MoveWhile(world, input, Key.Up));
        Assert.Equal("WASD", ActionPrompt.Format(world.Input, "{Move}"));
    }

    [Fact]
    public void A_walking_key_on_an_arrow_is_named_in_full_in_the_prompt()
    {
        var (world, _) = NewWorld();
        SettingsStore.For(world).Set(new GameSettings { Bindings = ControlBindings.Defaults.With(InputAction.MoveForward, InputBinding.Of(Key.Up)) });
        // "Up" is longer than one letter, so the names are parted by slashes; run together they
        // would read "UpASD".
        Assert.Equal("Up/A/S/D", ActionPrompt.Format(world.Input, "{Move}"));
    }

    [Fact]
    public void The_look_keys_are_on_nothing_at_first_and_turn_the_view_once_bound()
    {
        var (world, input) = NewWorld();
        // J is held before it is bound, which shows that the turn measured below comes from the
        // binding alone. It stays held, so no second press is needed later.
        input.Hold(Key.J);
        world.Step(Dt);
        Assert.Equal(Vector2.Zero, world.Input.Look(0.1f));

        SettingsStore.For(world).Set(new GameSettings { Bindings = ControlBindings.Defaults.With(InputAction.LookLeft, InputBinding.Of(Key.J)) });
        world.Step(Dt);
        // Look takes a span of time in seconds: a held key turns at StickLookSpeed, so 0.1 s gives
        // a tenth of that speed, negative for left.
        Assert.Equal(-world.Input.StickLookSpeed * 0.1f, world.Input.Look(0.1f).X, 3);
        // Only LookLeft was bound, yet the general Look action must count as held too.
        Assert.True(world.Input.GetAction(InputAction.Look));
    }

    [Fact]
    public void A_panel_key_rebound_clicks_its_button_and_the_button_shows_the_new_key_after_a_restart()
    {
        using (var first = SettingsStore.Open(new World(), _folder))
        {
            first.Set(first.Current with { Bindings = first.Current.Bindings.With(InputAction.Property, InputBinding.Of(Key.K)) });
        }

        var (world, input) = NewWorld();
        using var store = SettingsStore.Open(world, _folder);
        // The button names an action and not a key, so both its shortcut and its label have to
        // follow the binding.
        var button = world.CreateObject("Property").Add(new Button { Caption = "Property", HotkeyAction = InputAction.Property });
        button.PlaceAt(new Vector2(0f, 1f), new Vector2(110f, -512f), new Vector2(180f, 60f));
        var clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        world.Step(Dt);
        Assert.Equal("[K]", button.HotkeyText);

        // P is the default key of this action. It is tried first, while the click count is still
        // zero, so a leftover default would show up here.
        input.Tap(Key.P);
        world.Step(Dt, 2);
        Assert.Equal(0, clicks);
        input.Tap(Key.K);
        world.Step(Dt, 2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_panel_key_on_a_button_inside_a_modal_window_still_clicks_it()
    {
        var (world, input) = NewWorld();
        // Both buttons below answer to the same action, one inside the modal panel and one outside
        // it. Only the inner one may be clicked, or the key would open something behind the
        // window.
        var layer = world.CreateObject("Layer").Add(new Panel { Modal = true });
        layer.Stretch();
        var close = world.CreateObject("Close", layer.Transform).Add(new Button { Caption = "Close", HotkeyAction = InputAction.Property });
        close.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 60f));
        var behind = world.CreateObject("Behind").Add(new Button { Caption = "Property", HotkeyAction = InputAction.Property });
        behind.PlaceAt(new Vector2(0f, 1f), new Vector2(110f, -100f), new Vector2(180f, 60f));
        var (closed, opened) = (0, 0);
        close.Clicked.AddListener(() => closed++);
        behind.Clicked.AddListener(() => opened++);
        world.Step(Dt);
        input.Tap(Key.P);
        world.Step(Dt, 2);
        Assert.Equal((1, 0), (closed, opened));
        Assert.False(world.Input.GetActionDown(InputAction.Property));
    }

    [Fact]
    public void A_settings_file_from_before_the_new_actions_gets_their_defaults_and_keeps_its_own()
    {
        // Written as the game wrote it before the walking and panel keys could be rebound.
        using (var file = new PreferenceStore(_folder, new World().Log, fileName: SettingsStore.FileName))
        {
            file.SetInt("settings.version", 1);
            file.SetInt("audio.music", 40);
            file.SetInt("ui.scale", 120);
            foreach (var action in new[] { InputAction.Interact, InputAction.Jump, InputAction.Map })
            {
                // Jump gets R in place of its default Space, so that a value kept from the file
                // can be told from a default filled in. The other two are written with their
                // defaults.
                file.SetInt("bind." + action + ".key", action == InputAction.Jump ? (int)Key.R : (int)ControlBindings.Defaults.KeyboardOf(action).Key);
                file.SetInt("bind." + action + ".mouse", -1);
                file.SetInt("bind." + action + ".pad", (int)ControlBindings.Defaults.GamepadOf(action).Pad!.Value);
            }

            file.Flush();
        }

        var (world, input) = NewWorld();
        using var store = SettingsStore.Open(world, _folder);
        // Missing bindings are no fault: the file loads without a problem being reported.
        Assert.Null(store.Problem);
        Assert.Equal(40, store.Current.MusicVolume);
        Assert.Equal(120, store.Current.UiScale);
        Assert.Equal(Key.R, world.Input.KeyOf(InputAction.Jump));
        // None of these actions is in the file, so each must fall back to its default keyboard
        // binding.
        foreach (var action in new[] { InputAction.MoveForward, InputAction.LookUp, InputAction.Property, InputAction.Guide, InputAction.Checklist, InputAction.AirDrops })
        {
            Assert.Equal(ControlBindings.Defaults.KeyboardOf(action), store.Current.Bindings.KeyboardOf(action));
        }

        Assert.Equal(new Vector2(0f, 1f), MoveWhile(world, input, Key.W));
        Assert.Equal(Key.F7, world.Input.KeyOf(InputAction.AirDrops));

        // The scale between the new steps shows at the nearest one.
        Assert.Equal(125, SettingsMenu.UiScales[SettingsMenu.NearestScale(store.Current.UiScale)]);
    }

    [Fact]
    public void The_scale_offers_100_to_200_percent_in_quarter_steps_and_every_step_survives_a_restart()
    {
        Assert.Equal([100, 125, 150, 175, 200], SettingsMenu.UiScales);
        foreach (var percent in SettingsMenu.UiScales)
        {
            // Each pass uses the same folder, so it opens the file left by the pass before and
            // replaces its scale.
            using (var first = SettingsStore.Open(new World(), _folder))
            {
                first.Set(first.Current with { UiScale = percent });
            }

            var world = new World();
            using var again = SettingsStore.Open(world, _folder);
            Assert.Null(again.Problem);
            Assert.Equal(percent, again.Current.UiScale);
            // The setting is a percentage and the canvas takes a factor: 125 becomes 1.25.
            Assert.Equal(percent / 100f, world.Canvas.UiScale, 3);
        }
    }

    /// <summary>
    /// The second number is the index of the nearest step. 110 is 10 from 100 and 15 from 125,
    /// giving 0; 113 is 13 and 12 away, giving 1; 190 is 15 from 175 and 10 from 200, giving 4.
    /// Values beyond either end, 99 and 500, go to the first and last step.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(110, 0)]
    [InlineData(113, 1)]
    [InlineData(135, 1)]
    [InlineData(190, 4)]
    [InlineData(500, 4)]
    public void A_scale_between_the_steps_is_shown_at_the_nearest(int percent, int index) =>
        Assert.Equal(index, SettingsMenu.NearestScale(percent));
}
