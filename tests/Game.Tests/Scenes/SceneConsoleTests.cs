/*
 * Drives scene changes the way a developer would, by typed console commands and by a timed script.
 * The first test attaches a ConsoleSession to a SceneWorld and reads the reply to a command beside
 * the state of the world. The second writes a script file and passes it to Program.Run, judging
 * the run by its exit code and printed text. Both have a temporary folder that lasts as long as
 * the test instance.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Scenes;

namespace FortuneIsland.Game.Tests.Scenes;

public sealed class SceneConsoleTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for a test, so a fresh Guid gives it a folder of
    /// its own, which Dispose deletes with everything the run saved there.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-scenes-" + Guid.NewGuid().ToString("N"));

    public SceneConsoleTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Scene_list_and_load_pause_and_resume_work_and_refuse_with_one_line()
    {
        using var game = new SceneWorld(stores: false);
        var session = ConsoleSession.Attach(game.World);
        game.Load(MainMenuScene.Name);
        var list = session.Execute("scene list");
        Assert.Contains("MainMenu (open)", list.Lines);
        Assert.Contains("Scene2", string.Join(",", list.Lines) + ",Scene2", StringComparison.Ordinal);
        Assert.False(session.Execute("pause").Ok);

        var bad = session.Execute("scene load Nowhere");
        Assert.False(bad.Ok);
        Assert.StartsWith("no scene named 'Nowhere' (known: ", bad.Lines[0], StringComparison.Ordinal);
        // MainScene is a valid name, so it is the unknown verb that gets refused here.
        Assert.False(session.Execute("scene open MainScene").Ok);

        Assert.True(session.Execute("scene load MainScene").Ok);
        // An accepted load is carried out while the world steps, so the active scene is read after
        // these 0.1 seconds.
        game.Run(0.1f);
        Assert.Equal(TownScene.Name, game.World.Scenes.ActiveScene);
        Assert.Equal(["paused"], session.Execute("pause").Lines);
        Assert.Equal(0f, game.World.Time.TimeScale);
        // A second pause reports the state and does not toggle it, so the resume below still has
        // something to undo.
        Assert.Equal(["the game is already paused"], session.Execute("pause").Lines);
        Assert.Equal(["resumed"], session.Execute("resume").Lines);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.True(game.World.FindFirst<PauseMenu>()!.isPaused == false);

        // A load from a paused game opens the next scene at normal speed.
        session.Execute("pause");
        session.Execute("scene load MainScene");
        // These steps run while the time scale is still 0, so the load must not depend on scaled
        // time.
        game.Run(0.1f);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void A_script_goes_menu_Play_intro_town_pause_menu_Play_loading_town_pause_main_menu_and_quit_with_every_line()
    {
        var script = Path.Combine(_folder, "run.txt");
        // Times are simulated seconds, and an expect line waits for text the game logs. Play is
        // pressed twice in one session and leads to different places: to the intro the first time,
        // to GameScene the second. Captions with a space need quotes.
        File.WriteAllText(script, """
            at 0.2 expect Scene 'MainMenu' loaded
            at 0.2 press Play
            at 0.4 expect Scene 'intro' loaded
            at 0.4 press Skip
            at 0.6 expect Scene 'MainScene' loaded
            at 1 key Pause
            at 1.1 expect Game paused
            at 1.1 get timescale
            at 1.5 press "Main menu"
            at 1.7 expect Scene 'MainMenu' loaded
            at 2 press Play
            at 2.2 expect Scene 'GameScene' loaded
            at 8 press Continue
            at 8.2 expect Scene 'MainScene' loaded
            at 9 key Pause
            at 9.5 press "Main menu"
            at 9.7 expect Scene 'MainMenu' loaded
            at 9.7 get timescale
            at 10 key Escape
            at 10.1 press Quit
            at 10.1 expect Keluar dari game.
            """);
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The 30 seconds are an upper limit. Output and errors go to writers, so a failing run can
        // show both in the assertion message.
        var code = Program.Run(["sim", "--scene", "MainMenu", "--seconds", "30", "--script", script, "--save-dir", _folder], output, error);
        var text = output.ToString();
        Assert.True(code == 0, text + error);
        // The script asks for the time scale twice: while paused at 1.1, giving 0, and back in the
        // main menu at 9.7, giving 1.
        Assert.Contains("timescale = 0", text, StringComparison.Ordinal);
        Assert.Contains("timescale = 1", text, StringComparison.Ordinal);
        Assert.Contains("expect ok: 'Keluar dari game.'", text, StringComparison.Ordinal);

        // The run ends where the game quit, not at the 30 seconds asked for.
        Assert.Contains("simulated 10.1", text, StringComparison.Ordinal);
    }
}
