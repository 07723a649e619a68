/*
 * Walks the main menu and the scenes it leads to, using real clicks, keys and gamepad buttons.
 * What the menu offers depends on stored state: the HasPlayed and LevelsDone preferences unlock
 * levels, and a saved game brings up Continue and makes Play ask first. Tests that need this state
 * write it before loading the menu scene, while those about focus and panels run without stores.
 * Two tests manage their own folder, one to restart on the same data and one to use a store that
 * writes in the background.
 */
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

public class MenuTests
{
    [Fact]
    public void The_first_Play_goes_through_the_intro_and_counts_only_once_the_intro_is_reached_then_Play_goes_to_the_loading_screen()
    {
        using var game = new SceneWorld();
        game.Load(MainMenuScene.Name);
        // The level buttons sit in a closed panel, so the search has to include inactive ones.
        // Before the first play the second map is locked.
        Assert.False(game.World.FindAll<Button>(includeInactive: true).Single(b => b.Caption == "2 · Coin rush").Interactable);

        // Play pressed, then the program dies before the intro is in place: nothing is written.
        game.Button("Play").Click();
        // No frame has run since the click, so the scene change is still pending. Writing the flag
        // at the click would make a player who lost the program here miss the intro.
        Assert.Equal(0, game.World.Preferences!.GetInt(ScenePreferences.HasPlayed));
        game.Run(0.1f);
        Assert.Equal("intro", game.World.Scenes.ActiveScene);
        // Reaching the intro is what sets the flag, not finishing it: Skip comes only afterwards.
        Assert.Equal(1, game.World.Preferences.GetInt(ScenePreferences.HasPlayed));

        game.Click("Skip");
        Assert.Equal(TownScene.Name, game.World.Scenes.ActiveScene);

        // Once played: Play goes straight to the loading screen, and the second map is open.
        game.Load(MainMenuScene.OtherName);
        Assert.True(game.World.FindAll<Button>(includeInactive: true).Single(b => b.Caption == "2 · Coin rush").Interactable);
        game.Click("Play");
        Assert.Equal(LoadingScene.Name, game.World.Scenes.ActiveScene);
    }

    [Fact]
    public void HasPlayed_and_levelsDone_outlive_a_restart_of_the_preference_store_and_open_the_levels()
    {
        // The test makes its own folder because two worlds, one after the other, have to open the
        // same data.
        var folder = Path.Combine(Path.GetTempPath(), "fi-scenes-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block closes the first world before the second one opens the folder, as a real
            // restart would.
            using (var first = new SceneWorld(folder: folder))
            {
                first.Load("intro");
                first.Load(CoinRushScene.Name);
                first.World.FindFirst<WinLoose>()!.WinLevel();

                // On disk at once: a fresh store on the same folder reads both.
                using var peek = new PreferenceStore(Path.Combine(folder, "config"), first.World.Log);
                // The first world is still open here, so these values cannot come from a write
                // made on closing.
                Assert.Equal(1, peek.GetInt(ScenePreferences.HasPlayed));
                Assert.Equal(1, peek.GetInt(ScenePreferences.LevelsDone));
            }

            using var again = new SceneWorld(folder: folder);
            again.Load(MainMenuScene.Name);
            again.Click("Levels");
            // The two buttons hang on different preferences: HasPlayed opens the second level, and
            // one finished level opens the third.
            Assert.True(again.Button("2 · Coin rush").Interactable);
            Assert.True(again.Button("3 · Coin rush at dusk").Interactable);
            again.Click("3 · Coin rush at dusk");
            Assert.Equal(CoinRushScene.DuskName, again.World.Scenes.ActiveScene);
        }
        finally
        {
            // The second world is disposed when the try block ends, before this runs, so the
            // folder is no longer in use when it is deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// With HasPlayed at 1 and LevelsDone at 0 the first two levels are open and the third is
    /// locked, so one set of preferences covers both outcomes.
    /// </summary>
    [Theory]
    [InlineData("1 · The town", "GameScene")]
    [InlineData("2 · Coin rush", "NextScene")]
    [InlineData("3 · Coin rush at dusk", "NextScene2")]
    public void Each_level_button_opens_its_scene_once_unlocked_and_a_locked_one_does_nothing(string caption, string scene)
    {
        using var game = new SceneWorld();
        game.World.Preferences!.SetInt(ScenePreferences.HasPlayed, 1);
        game.World.Preferences.SetInt(ScenePreferences.LevelsDone, 0);
        game.Load(MainMenuScene.Name);
        game.Click("Levels");
        var button = game.Button(caption);
        // The click goes straight to the button whether or not it is interactable, so the button
        // itself has to refuse when locked.
        button.Click();
        game.Run(0.1f);
        var locked = scene == "NextScene2";
        Assert.Equal(locked ? MainMenuScene.Name : scene, game.World.Scenes.ActiveScene);
        Assert.Equal(!locked, button.Interactable);
    }

    [Fact]
    public void Continue_shows_only_with_a_saved_game_and_goes_straight_to_the_loading_screen()
    {
        using var game = new SceneWorld();
        game.Load(MainMenuScene.Name);
        Assert.False(game.Shown("Continue"));

        game.World.Saves!.Save("totalMoney", 5, "gameSave.es3");
        // Flush makes sure the save has been written before the menu is loaded again and looks for
        // it.
        game.World.Saves.Flush();
        game.Load(MainMenuScene.Name);
        game.Click("Continue");
        Assert.Equal(LoadingScene.Name, game.World.Scenes.ActiveScene);
    }

    [Fact]
    public void Play_over_a_saved_game_asks_and_a_new_game_puts_the_save_aside_and_opens_a_fresh_town()
    {
        using var game = new SceneWorld();
        // Without this flag Play would lead to the intro instead of asking about the saved game.
        game.World.Preferences!.SetInt(ScenePreferences.HasPlayed, 1);
        var saves = game.World.Saves!;
        saves.Save("totalMoney", 5000, "gameSave.es3");
        // No file is named, so this value goes to the store's default file. A new game has to
        // clear both files, not just gameSave.es3.
        saves.Save("totalHouses", 5);
        game.Load(MainMenuScene.Name);

        // Play asks; Back keeps the game, and Continue still opens it.
        game.Click("Play");
        Assert.Equal(MainMenuScene.Name, game.World.Scenes.ActiveScene);
        Assert.True(game.World.FindByName(MainMenuScene.NewGameName)!.ActiveSelf);
        // Esc acts as Back here: the question closes and the save stays where it was.
        game.Tap(Key.Escape);
        Assert.False(game.World.FindByName(MainMenuScene.NewGameName, includeInactive: true)!.ActiveSelf);
        Assert.True(saves.FileExists("gameSave.es3"));

        game.Click("Play");
        game.Click("New game");
        Assert.Equal(LoadingScene.Name, game.World.Scenes.ActiveScene);
        Assert.False(saves.FileExists("gameSave.es3"));
        Assert.False(saves.KeyExists("totalHouses"));
        // Each file is kept under its own previousGame name. The fallback is 0, so reading 5000
        // and 5 proves that the old values were moved and not merely deleted.
        Assert.Equal(5000, saves.Load("totalMoney", 0, "previousGame.es3"));
        Assert.Equal(5, saves.Load("totalHouses", 0, "previousGame.default.json"));

        // The town behind the loading screen starts with nothing.
        game.Load(TownScene.Name, settle: 0.5f);
        // Any value other than 0 would mean that the town still read the old save.
        Assert.Equal(0, game.World.FindFirst<FortuneIsland.Game.Money.PlayerStats>()!.totalMoney);
        Assert.Equal(0, game.World.FindFirst<FortuneIsland.Game.Property.HouseManager>()!.totalHouses);
    }

    [Fact]
    public void A_new_game_starts_on_the_next_frame_with_the_store_writing_on_its_own_thread()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fi-scenes-" + Guid.NewGuid().ToString("N"));
        // The world is built by hand here instead of through SceneWorld, so that the stores can be
        // opened with writeBehind on.
        var world = FortuneIsland.App.Simulator.CreateWorld(1);
        try
        {
            world.OpenStores(new FortuneIsland.Platform.Core.UserDirectories(folder, Path.Combine(folder, "config"), Path.Combine(folder, "logs")), writeBehind: true);
            world.Preferences!.SetInt(ScenePreferences.HasPlayed, 1);
            world.Saves!.Save("totalMoney", 5, "gameSave.es3");
            world.Saves.Flush();
            world.Scenes.Load(MainMenuScene.Name);
            world.Step(SceneWorld.Dt, 3);
            // Calls the controller directly, leaving out the question, so that the two frames
            // below measure only the start of the new game.
            world.FindFirst<MainMenuController>()!.StartNewGame();
            world.Step(SceneWorld.Dt, 2);
            Assert.Equal(LoadingScene.Name, world.Scenes.ActiveScene);
            Assert.False(world.Saves.FileExists("gameSave.es3"));
            // Looks at the disk itself rather than asking the store, which could answer from
            // memory before its thread has written anything.
            Assert.True(File.Exists(Path.Combine(folder, "previousGame.es3")));
        }
        finally
        {
            // The stores have to close first: their writing thread could otherwise still be using
            // the folder while it is deleted. Being in finally, this also runs when an assertion
            // fails.
            world.CloseStores();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Play_without_a_saved_game_asks_nothing_and_Continue_opens_the_saved_game()
    {
        using var game = new SceneWorld();
        game.World.Preferences!.SetInt(ScenePreferences.HasPlayed, 1);
        game.Load(MainMenuScene.Name);
        game.Click("Play");
        // Reaching the loading screen after one click shows that no question came up in between.
        Assert.Equal(LoadingScene.Name, game.World.Scenes.ActiveScene);

        game.World.Saves!.Save("totalMoney", 77, "gameSave.es3");
        game.Load(MainMenuScene.Name);
        game.Click("Continue");
        // Loads the town directly instead of waiting out the loading screen. The 77 shows that
        // Continue left the save in place, unlike a new game.
        game.Load(TownScene.Name, settle: 0.5f);
        Assert.Equal(77, game.World.FindFirst<FortuneIsland.Game.Money.PlayerStats>()!.totalMoney);
    }

    [Fact]
    public void Esc_on_the_main_menu_asks_before_quitting_and_a_second_Esc_stays()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(MainMenuScene.Name);
        game.Tap(Key.Escape);
        Assert.False(game.App.QuitRequested);
        Assert.True(game.World.FindByName(MainMenuScene.QuitName)!.ActiveSelf);

        // The question has the screen: Play behind it does not answer its key.
        game.Tap(Key.P);
        // P is the key for Play, and with HasPlayed unset it would have led to the intro. Staying
        // on the menu shows that the open question takes the input.
        Assert.Equal(MainMenuScene.Name, game.World.Scenes.ActiveScene);
        game.Tap(Key.Escape);
        Assert.False(game.World.FindByName(MainMenuScene.QuitName, includeInactive: true)!.ActiveSelf);
        Assert.False(game.App.QuitRequested);

        // The gamepad's East button takes the place of Esc here, and the Quit press then sets
        // QuitRequested.
        game.Tap(GamepadButton.East);
        game.Click("Quit");
        Assert.True(game.App.QuitRequested);
        Assert.Contains(game.World.Log.Entries, e => e.Text == "Keluar dari game.");
    }

    [Fact]
    public void Settings_opens_an_empty_panel_the_settings_fill_and_Back_closes_it()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(MainMenuScene.Name);
        game.Click("Settings");
        var panel = game.World.FindByName(SettingsPanel.Name)!;
        Assert.True(panel.ActiveSelf);
        // The content object has to exist as soon as the panel opens, since the settings are
        // placed inside it.
        Assert.NotNull(game.World.FindByName(SettingsPanel.ContentName));
        game.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_arrows_move_through_the_menu_and_Enter_chooses()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(MainMenuScene.Name);
        game.Tap(Key.Down);
        game.Tap(Key.Down);
        // Focus starts on Play, so two steps down pass Levels and reach Settings. One step up then
        // returns to Levels, which Enter opens.
        Assert.Equal("Settings", ((Button)game.World.Canvas.Focused!).Caption);
        game.Tap(Key.Up);
        game.Tap(Key.Enter);
        Assert.True(game.World.FindByName(MainMenuScene.LevelsName)!.ActiveSelf);
    }

    [Fact]
    public void The_menu_is_worked_with_the_gamepad_alone()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(MainMenuScene.Name);
        // Play has the focus before any input, which a player without a mouse depends on.
        Assert.Equal("Play", ((Button)game.World.Canvas.Focused!).Caption);
        game.Tap(GamepadButton.DpadDown);
        Assert.Equal("Levels", ((Button)game.World.Canvas.Focused!).Caption);
        game.Tap(GamepadButton.South);
        Assert.True(game.World.FindByName(MainMenuScene.LevelsName)!.ActiveSelf);
        // Opening the panel also has to move the focus into it; otherwise the next press of South
        // would act on the menu behind.
        Assert.Equal("1 · The town", ((Button)game.World.Canvas.Focused!).Caption);
        game.Tap(GamepadButton.South);
        Assert.Equal(LoadingScene.Name, game.World.Scenes.ActiveScene);
        // The first level goes by way of the loading screen and does not open the town directly.
        Assert.NotEqual(TownScene.Name, game.World.Scenes.ActiveScene);
    }
}
