/*
 * Drives the console window through the scripted keyboard, as a player would, and checks who
 * receives each key. Each test opens the console with the backquote key, types with Type and
 * Press, which also step the world, and reads the window's line, the session's history, the log or
 * the game's input. The window is found afresh on each look, since a scene reload replaces it,
 * while the session outlives the scene.
 */
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Tests.DevConsole;

public class GameConsoleTests
{
    private static GameConsole Window(ConsoleWorld w) => w.World.FindFirst<GameConsole>()!;

    /// <summary>
    /// The frames are run before it returns, so callers can check the effect of the key straight
    /// away.
    /// </summary>
    private static void Press(ConsoleWorld w, Key key)
    {
        w.Keyboard.Tap(key);
        w.Step(2);
    }

    private static void Type(ConsoleWorld w, string text)
    {
        w.Keyboard.Type(text);
        w.Step();
    }

    [Fact]
    public void Backquote_opens_the_console_which_takes_the_keyboard_from_the_game()
    {
        using var w = new ConsoleWorld();
        Press(w, Key.Grave);
        Assert.True(Window(w).IsOpen);

        // W is held while text is typed in the same frame: the text must reach the console line,
        // while neither the movement nor the scene's input field sees anything.
        w.Keyboard.Hold(Key.W);
        w.Keyboard.Type("money add 5");
        w.Step();
        Assert.Equal(System.Numerics.Vector2.Zero, w.World.Input.Move);
        Assert.Equal("money add 5", Window(w).Line);
        Assert.Equal(string.Empty, w.Field.Text);
        // W is let go before the console closes. A key still held at that moment would stay hidden
        // from the game, and the movement check at the end would fail.
        w.Keyboard.Release(Key.W);

        Press(w, Key.Enter);
        Assert.Equal(5, w.Stats.totalMoney);
        Assert.Contains("> money add 5", w.World.Log.Lines(LogLevel.Info));
        Assert.Contains("money = 5", w.World.Log.Lines(LogLevel.Info));
        Assert.Equal(string.Empty, Window(w).Line);

        Press(w, Key.Grave);
        Assert.False(Window(w).IsOpen);
        w.Keyboard.Hold(Key.W);
        w.Step();
        Assert.NotEqual(System.Numerics.Vector2.Zero, w.World.Input.Move);
    }

    [Fact]
    public void Escape_closes_the_console_without_reaching_the_game_until_it_is_released()
    {
        using var w = new ConsoleWorld();
        Press(w, Key.Grave);
        w.Keyboard.Hold(Key.Escape);
        w.Step();
        Assert.False(Window(w).IsOpen);
        w.Step(3);
        // Escape has been down for four frames by now, and the game still must not see it as
        // Pause.
        Assert.False(w.World.Input.GetAction(InputAction.Pause));
        w.Keyboard.Release(Key.Escape);
        w.Step();
        w.Keyboard.Hold(Key.Escape);
        w.Step();
        Assert.True(w.World.Input.GetActionDown(InputAction.Pause));
    }

    [Fact]
    public void Each_key_held_as_the_console_closes_stays_hidden_until_it_is_itself_released()
    {
        using var w = new ConsoleWorld();
        Press(w, Key.Grave);
        w.Keyboard.Hold(Key.W);
        w.Keyboard.Hold(Key.Escape);
        w.Step();
        Assert.False(Window(w).IsOpen);

        // Escape let go first: W is still hidden, frame after frame, until it too is let go.
        w.Keyboard.Release(Key.Escape);
        w.Step(3);
        Assert.Equal(System.Numerics.Vector2.Zero, w.World.Input.Move);
        // Escape was released, so a new press reaches the game, while W, held all along, does not:
        // hiding is kept per key.
        w.Keyboard.Hold(Key.Escape);
        w.Step();
        Assert.True(w.World.Input.GetActionDown(InputAction.Pause));
        Assert.Equal(System.Numerics.Vector2.Zero, w.World.Input.Move);
        w.Keyboard.Release(Key.W);
        w.Step();
        w.Keyboard.Hold(Key.W);
        w.Step();
        Assert.NotEqual(System.Numerics.Vector2.Zero, w.World.Input.Move);
    }

    [Fact]
    public void Up_and_down_walk_the_history_and_tab_completes()
    {
        using var w = new ConsoleWorld();
        Press(w, Key.Grave);
        // Three lines are entered, but the repeated "bank set 9" is stored once, leaving two
        // entries in the history.
        foreach (var line in new[] { "money add 1", "bank set 9", "bank set 9" })
        {
            Type(w, line);
            Press(w, Key.Enter);
        }

        Assert.Equal(["money add 1", "bank set 9"], w.Session.History);
        Press(w, Key.Up);
        Assert.Equal("bank set 9", Window(w).Line);
        Press(w, Key.Up);
        Assert.Equal("money add 1", Window(w).Line);
        // A third Up at the oldest entry stays there. Going Down past the newest entry gives back
        // an empty line.
        Press(w, Key.Up);
        Assert.Equal("money add 1", Window(w).Line);
        Press(w, Key.Down);
        Assert.Equal("bank set 9", Window(w).Line);
        Press(w, Key.Down);
        Assert.Equal(string.Empty, Window(w).Line);

        Type(w, "tele");
        Press(w, Key.Tab);
        Assert.Equal("teleport ", Window(w).Line);
    }

    [Fact]
    public void The_console_comes_back_in_every_scene_with_its_history_and_state()
    {
        using var w = new ConsoleWorld();
        Press(w, Key.Grave);
        Type(w, "money add 3");
        Press(w, Key.Enter);

        w.World.Scenes.Reload();
        w.Step();
        Assert.Single(w.World.FindAll<GameConsole>());
        Assert.True(Window(w).IsOpen);
        Assert.Equal(["money add 3"], w.Session.History);
        // Attaching again to the same world returns the existing session and adds no second
        // window.
        Assert.Same(w.Session, ConsoleSession.Attach(w.World));
        Assert.Single(w.World.FindAll<GameConsole>());
    }
}
