/*
 * Checks the console's settings, bind and key commands against the live world. Each test runs
 * lines through the ConsoleWorld fixture and compares the reply with what the settings store,
 * canvas, audio and input hold afterwards. Refused lines must leave the stored settings equal to
 * those read beforehand, and accepted ones must take effect at once.
 */
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.DevConsole;

public class SettingsCommandTests
{
    /// <summary>
    /// The numbers sit outside their ranges, some by just one: 99 against a least scale of 100, -1
    /// against a least volume of 0. The other rows give a word for a number, unknown actions,
    /// unknown keys and an unknown subcommand. The known-action list is spelled out, so adding or
    /// renaming a rebindable action means changing these rows too.
    /// </summary>
    [Theory]
    [InlineData("settings scale 250", "settings: scale is a whole number from 100 to 200")]
    [InlineData("settings scale 99", "settings: scale is a whole number from 100 to 200")]
    [InlineData("settings music -1", "settings: music is a whole number from 0 to 100")]
    [InlineData("settings master loud", "settings: master is a whole number from 0 to 100")]
    [InlineData("settings bind Fly E", "settings: no rebindable action 'Fly' (known: MoveForward, MoveBack, MoveLeft, MoveRight, LookLeft, LookRight, LookUp, LookDown, Interact, Jump, Sprint, EnterVehicle, Fire, Cover, Pause, Map, Screenshot, Property, Guide, Checklist, AirDrops)")]
    [InlineData("settings bind Move W", "settings: no rebindable action 'Move' (known: MoveForward, MoveBack, MoveLeft, MoveRight, LookLeft, LookRight, LookUp, LookDown, Interact, Jump, Sprint, EnterVehicle, Fire, Cover, Pause, Map, Screenshot, Property, Guide, Checklist, AirDrops)")]
    [InlineData("settings bind Jump 7", "settings: '7' is not a key, MouseLeft/MouseRight/MouseMiddle or pad:BUTTON")]
    [InlineData("settings bind Jump pad:Z", "settings: 'pad:Z' is not a key, MouseLeft/MouseRight/MouseMiddle or pad:BUTTON")]
    [InlineData("settings volume 5", "settings: usage: settings | settings scale|master|music|effects N | settings bind ACTION KEY | settings reset")]
    public void Bad_words_are_refused_with_one_line_and_change_nothing(string line, string message)
    {
        using var w = new ConsoleWorld();
        var before = SettingsStore.For(w.World).Current;
        var reply = w.Run(line);
        Assert.False(reply.Ok);
        Assert.Equal([message], reply.Lines);
        Assert.Equal(before, SettingsStore.For(w.World).Current);
    }

    [Fact]
    public void It_sets_the_scale_the_volumes_and_bindings_as_the_panel_does_and_puts_them_back()
    {
        using var w = new ConsoleWorld();
        // Percentages become factors: 175 gives a UI scale of 1.75, and music 30 gives a volume of
        // 0.3.
        Assert.True(w.Run("settings scale 175").Ok);
        Assert.Equal(1.75f, w.World.Canvas.UiScale, 3);
        Assert.True(w.Run("settings music 30").Ok);
        Assert.Equal(0.3f, w.World.Audio.MusicVolume, 3);
        // The action is typed in lower case and matched all the same; the reply uses its proper
        // spelling.
        Assert.Equal(["MoveForward is on I"], w.Run("settings bind moveforward I").Lines);
        Assert.Equal(Key.I, w.World.Input.KeyOf(InputAction.MoveForward));
        Assert.Equal(["Jump is on A"], w.Run("settings bind Jump pad:A").Lines);
        Assert.Equal(GamepadButton.South, w.World.Input.PadOf(InputAction.Jump));
        Assert.Equal(["Fire is on Right click"], w.Run("settings bind Fire MouseRight").Lines);
        Assert.Equal(MouseButton.Right, w.World.Input.MouseOf(InputAction.Fire));
        Assert.Contains(w.Run("settings").Lines, l => l == "MoveForward: I · —");

        Assert.True(w.Run("settings reset").Ok);
        // Settings compare by value, so after a reset the stored ones equal a freshly made set.
        Assert.Equal(new GameSettings(), SettingsStore.For(w.World).Current);
        Assert.Equal(Key.W, w.World.Input.KeyOf(InputAction.MoveForward));
    }

    [Fact]
    public void The_key_command_presses_an_action_by_the_key_it_is_bound_to_now()
    {
        using var w = new ConsoleWorld();
        // Jump is moved to J first, so J being down afterwards shows that the command looked up
        // the current binding rather than a fixed key.
        w.Run("settings bind Jump J");
        var reply = w.Run("key Jump");
        Assert.True(reply.Ok);
        w.World.Step(1f / 60f);
        Assert.True(w.World.Input.GetKey(Key.J));
        Assert.True(w.World.Input.GetAction(InputAction.Jump));
    }
}
