/*
 * Tests what moves the player from one scene to another: level results, level buttons, name-based
 * loaders, the ending trigger, menu exits and the coin rush. Most tests use the bare world from
 * Small, whose scenes are empty, and compare the log with the exact lines expected. Tests that
 * touch saved progress or real scenes use SceneWorld. A load is requested first and carried out by
 * a later step, so a Step or Run stands between a call and the check of the active scene.
 */
using FortuneIsland.Content.Flow;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

public class SceneSwitchTests
{
    /// <summary>
    /// Registers five scene names with builders that do nothing, so a switch shows up in the active
    /// scene and the log alone. The step at the end completes the first load, and callers start
    /// with Level open.
    /// </summary>
    private static World Small()
    {
        var world = new World();
        foreach (var name in new[] { "Level", "Next", "Main_Menu", "MainMenu", "Scene2" })
        {
            world.Scenes.Register(name, static _ => { });
        }

        world.Scenes.Load("Level");
        world.Step(0.02f);
        return world;
    }

    /// <summary>
    /// Drops the lines that report a finished load, leaving what the behaviours themselves logged,
    /// in order and with the level in front, as in "Info: You Loose!".
    /// </summary>
    private static List<string> Lines(World world) => TestLog.All(world).Where(l => !l.EndsWith("' loaded", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The stored value ends as the larger of the two numbers: 5 stays 5 after winning level 3,
    /// while 2 rises to 3.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(2, 3, 3)]
    [InlineData(0, 1, 1)]
    public void A_win_raises_levelsDone_to_the_level_never_lowers_it_and_shows_the_win_panel_once(int before, int level, int after)
    {
        using var game = new SceneWorld();
        var world = game.World;
        world.Preferences!.SetInt(ScenePreferences.LevelsDone, before);
        var panel = world.CreateObject("Win panel");
        // Hidden first, so that finding the panel active later proves the win showed it.
        panel.SetActive(false);
        var result = world.CreateObject("Result").Add(new WinLoose { levelNumberSave = level, winPanel = panel });
        result.WinLevel();
        // The first result stands: this second win and the loss after it must neither log a line
        // nor start a reload.
        result.WinLevel();
        result.LooseLevel();
        Assert.True(panel.ActiveSelf);
        Assert.True(result.gameEnded);
        Assert.Equal(after, world.Preferences.GetInt(ScenePreferences.LevelsDone));
        Assert.Single(world.Log.Entries, e => e.Text == "You Win!");
        Assert.DoesNotContain(world.Log.Entries, e => e.Text == "You Loose!");
    }

    [Fact]
    public void A_loss_starts_the_level_again_and_the_results_buttons_lead_on()
    {
        var world = Small();
        var result = world.CreateObject("Result").Add(new WinLoose { nextLevelName = "Next" });
        result.LooseLevel();
        // The reverse order of the test above: after a loss, a win in the same round is ignored.
        result.WinLevel();
        Assert.Equal(["Info: You Loose!"], Lines(world));
        world.Step(0.02f);
        Assert.Equal("Level", world.Scenes.ActiveScene);
        // One load comes from Small and the other from the loss. The active scene's name is the
        // same before and after, so the count is what proves the restart.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Text == "Scene 'Level' loaded"));

        // The restart calls for a new result object, whose gameEnded begins as false.
        var fresh = world.CreateObject("Result").Add(new WinLoose { nextLevelName = "Next" });
        Assert.False(fresh.gameEnded);
        fresh.LoadNextLevel();
        world.Step(0.02f);
        Assert.Equal("Next", world.Scenes.ActiveScene);
        world.CreateObject("Result").Add(new WinLoose()).LoadMainMenu();
        world.Step(0.02f);
        Assert.Equal("Main_Menu", world.Scenes.ActiveScene);
        // No next level is named here, so the call leaves the current scene open.
        world.CreateObject("Result").Add(new WinLoose()).LoadNextLevel();
        world.Step(0.02f);
        Assert.Equal("Main_Menu", world.Scenes.ActiveScene);
    }

    /// <summary>
    /// Reaching the need is enough: 2 done opens a button that needs 2, while 2 done keeps one that
    /// needs 3 shut.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    public void A_level_button_unlocks_once_levelsDone_reaches_its_need(int needed, int done, bool open)
    {
        using var game = new SceneWorld();
        game.World.Preferences!.SetInt(ScenePreferences.LevelsDone, done);
        var o = game.World.CreateObject("Level 2");
        // Starts locked, so an unlocked button at the end must be the work of Level_Buton on the
        // same object.
        var button = o.Add(new Button { Interactable = false });
        o.Add(new Level_Buton { neededLevels = needed });
        game.World.Step(0.02f);
        Assert.Equal(open, button.Interactable);
    }

    [Fact]
    public void Scene_names_from_data_go_through_one_loader_that_refuses_unknown_names_and_stays()
    {
        var world = Small();
        var button = world.CreateObject("B").Add(new SceneButton { sceneName = "Nowhere" });
        var loader = world.CreateObject("L").Add(new SceneButtonLoader { sceneName = "Nowhere" });
        var byName = world.CreateObject("N").Add(new SceneTransitionByName { sceneName = "Nowhere" });
        // Three components get a name that is not registered and log errors; the next two have no
        // name and log warnings. Each has its own wording, and the log keeps the order of these
        // calls.
        button.LoadScene();
        loader.LoadScene();
        byName.GoToScene();
        world.CreateObject("E").Add(new SceneButton()).LoadScene();
        world.CreateObject("E2").Add(new SceneButtonLoader { sceneName = string.Empty }).LoadScene();
        // A refused load must not be left pending, so the world steps once before the scene is
        // checked.
        world.Step(0.02f);
        Assert.Equal("Level", world.Scenes.ActiveScene);
        Assert.Equal(
            [
                "Error: Scene 'Nowhere' cannot be loaded: no scene of that name is registered",
                "Error: Scene Nowhere tidak ditemukan. Pastikan nama scene sudah benar dan ada di Build Settings.",
                "Error: Scene 'Nowhere' does not exist or is not added to Build Settings.",
                "Warning: Nama scene belum diisi di Inspector.",
                "Warning: Nama scene tidak boleh kosong.",
            ],
            Lines(world));

        // The same kind of loader works with a registered name, so the refusals above came from
        // the names.
        world.CreateObject("L2").Add(new SceneButtonLoader { sceneName = "Next" }).LoadScene();
        world.Step(0.02f);
        Assert.Equal("Next", world.Scenes.ActiveScene);
    }

    [Fact]
    public void Only_the_player_walking_into_the_ending_trigger_loads_Scene2()
    {
        var world = Small();
        world.UsePhysics();
        var gate = world.CreateObject("Gate");
        // The box reaches 1 unit from its centre along each axis, so a car at the origin with a
        // radius of 0.5 lies wholly inside.
        gate.Add(new BoxCollider { Size = new System.Numerics.Vector3(2f, 2f, 2f), IsTrigger = true });
        gate.Add(new SceneTransition());
        var car = world.CreateObject("Car", new System.Numerics.Vector3(0f, 0f, 0f), System.Numerics.Quaternion.Identity);
        car.Tag = "Vehicle";
        car.Add(new SphereCollider { Radius = 0.5f });
        car.Add(new RigidBody { IsKinematic = true });
        world.Step(0.05f, 3);
        Assert.Equal("Level", world.Scenes.ActiveScene);
        car.Tag = "Player";
        // The car must leave before it can enter again as the player: a changed tag on something
        // already inside is not an entry. At x = 10 it is well clear of the box, and three steps
        // let the physics notice.
        car.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        world.Step(0.05f, 3);
        car.Transform.Position = System.Numerics.Vector3.Zero;
        world.Step(0.05f, 3);
        Assert.Equal("Scene2", world.Scenes.ActiveScene);
    }

    [Fact]
    public void The_menu_behaviours_quit_and_open_levels_with_their_lines()
    {
        var world = Small();
        // The headless application records a quit request and carries on, which lets the test go
        // on to read the log.
        var app = (HeadlessApplication)world.Application;
        var menu = world.CreateObject("Menu");
        menu.Add(new MainMenu()).StartLevel("Next");
        world.Step(0.02f);
        Assert.Equal("Next", world.Scenes.ActiveScene);
        world.CreateObject("Menu").Add(new MainMenu3()).ExitGame();
        world.CreateObject("Exit").Add(new ExitButton()).ExitGame();
        world.CreateObject("Pause").Add(new PauseMenu()).ExitGame();
        Assert.True(app.QuitRequested);
        // QuitRequested would be true after a single exit, so it takes the three lines to show
        // that all three behaviours ran.
        Assert.Equal(["Info: Game Exited", "Info: Keluar dari game.", "Info: Game Exited"], Lines(world));
    }
}

/// <summary>
/// Plays the coin rush in its real scene, once to a win and once to a loss. The win moves the
/// player onto the coins and follows the results to the next rush; the loss lets the clock run out
/// and checks that the scene was built anew.
/// </summary>
public class CoinRushTests
{
    [Fact]
    public void Every_coin_in_time_wins_counts_the_level_and_the_results_lead_to_the_next_rush()
    {
        // Stores are on because the win is counted in the saved preferences.
        using var game = new SceneWorld();
        game.Load(CoinRushScene.Name);
        var player = game.World.FindWithTag("Player")!;
        foreach (var koin in game.World.FindAll<FortuneIsland.Game.Money.Koin>())
        {
            // Puts the player at the coin's place but at height 0, then gives the pickup six steps
            // to happen.
            player.Transform.Position = koin.Transform.Position with { Y = 0f };
            game.Run(0.1f);
        }

        game.Run(0.1f);
        Assert.True(game.World.FindByName(CoinRushScene.ResultsName)!.ActiveSelf);
        Assert.Equal(1, game.World.Preferences!.GetInt(ScenePreferences.LevelsDone));
        Assert.Contains(game.World.Log.Entries, e => e.Text == "You Win!");
        game.Tap(FortuneIsland.Platform.Input.Key.Enter);
        Assert.Equal(CoinRushScene.DuskName, game.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Running_out_of_time_loses_and_starts_the_rush_again()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(CoinRushScene.Name);
        // Taken before time runs out, so that its destruction can show the old scene is really
        // gone.
        var rush = game.World.FindFirst<CoinRush>()!;
        // The extra half second leaves room for both the loss and the reload that follows it.
        game.Run(CoinRushScene.First.Seconds + 0.5f);
        Assert.Contains(game.World.Log.Entries, e => e.Text == "You Loose!");
        Assert.Equal(CoinRushScene.Name, game.World.Scenes.ActiveScene);
        Assert.True(rush.IsDestroyed);
        Assert.Equal(2, game.World.Log.Entries.Count(e => e.Text == "Scene 'NextScene' loaded"));
    }
}
