/*
 * Covers the loading screen and the town's pause menu, both of which depend on the world's time
 * scale. The loading tests step a small hand-built screen with exact frame lengths, then run the
 * real scene once. The pause tests load the town and go in and out of pause by key, gamepad,
 * button and direct call. They check that game time stops and comes back, that the bank behind the
 * panel is out of reach, and that the pause and death panels exclude each other.
 */
using System.Numerics;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

public class LoadingAndPauseTests
{
    /// <summary>
    /// Builds a loading screen from numbered pictures P1, P2… and tips T1, T2…, so a test can read
    /// from the names which pair is up. MainScene is registered with an empty builder just so that
    /// the load from the Next button has a target.
    /// </summary>
    private static (World World, LoadingScreenManager Manager, Image Image, Label Tip, Slider Bar, SceneObject Next) Loading(int pictures, int tips)
    {
        var world = new World();
        world.Scenes.Register("MainScene", static _ => { });
        var image = world.CreateObject("Image").Add(new Image());
        var tip = world.CreateObject("Tip").Add(new Label());
        var bar = world.CreateObject("Bar").Add(new Slider());
        var next = world.CreateObject("Next");
        var manager = world.CreateObject("Loading").Add(new LoadingScreenManager
        {
            slideshowImage = image,
            tipText = tip,
            progressBar = bar,
            nextButton = next,
            loadingImages = Enumerable.Range(1, pictures).Select(i => Texture.Solid("P" + i, Color.White)).ToArray(),
            tips = Enumerable.Range(1, tips).Select(i => "T" + i).ToArray(),
        });
        return (world, manager, image, tip, bar, next);
    }

    [Fact]
    public void The_bar_fills_over_five_seconds_the_button_shows_on_the_next_frame_and_leads_to_the_town()
    {
        var (world, manager, _, _, bar, next) = Loading(1, 1);

        // Frames of an eighth of a second add up to exactly five seconds at the 40th.
        world.Step(0.125f, 20);
        // 20 × 0.125 = 2.5 seconds, half of the five. An eighth is exact in binary, so the sums
        // carry no rounding error and the bar can be compared without a tolerance.
        Assert.False(next.ActiveSelf);
        Assert.Equal(0.5f, bar.Value);
        world.Step(0.125f, 20);
        Assert.Equal(1f, bar.Value);
        // The bar is full but the button is still hidden: it appears one frame later, and this
        // pins that order.
        Assert.False(next.ActiveSelf);
        world.Step(0.125f);
        Assert.True(next.ActiveSelf);

        manager.OnNextButtonPressed();
        // The press only asks for the scene; the change is visible after the next step.
        world.Step(0.1f);
        Assert.Equal("MainScene", world.Scenes.ActiveScene);
    }

    [Fact]
    public void Three_pictures_and_two_tips_pair_differently_on_each_pass_and_a_pause_freezes_bar_and_slideshow()
    {
        var (world, _, image, tip, bar, _) = Loading(3, 2);
        var seen = new List<string>();
        world.Step(0.05f);
        // Samples sit 40 × 0.05 = 2 seconds apart, one slide each. Counting from 0, sample 3 takes
        // picture 3 mod 3 = 0, which is P1, and tip 3 mod 2 = 1, which is T2. That is why the
        // second pass starts with a different pair.
        for (var i = 0; i < 4; i++)
        {
            seen.Add(image.Texture!.Name + tip.Text);
            world.Step(0.05f, 40);
        }

        Assert.Equal(["P1T1", "P2T2", "P3T1", "P1T2"], seen);

        world.Time.TimeScale = 0f;
        var value = bar.Value;
        var shown = image.Texture!.Name;
        // Ten seconds of frames would move the slideshow on several times if it ignored the time
        // scale.
        world.Step(0.05f, 200);
        Assert.Equal(value, bar.Value);
        Assert.Equal(shown, image.Texture!.Name);
    }

    [Fact]
    public void The_loading_screen_scene_shows_its_pictures_and_tips_and_opens_the_town_from_Continue()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(LoadingScene.Name);
        Assert.Contains(game.World.FindAll<Label>(), l => LoadingScene.Tips.Contains(l.Text));
        Assert.False(game.Shown("Continue"));
        // The extra 0.1 covers the frame between the full bar and the button. Enter is then enough
        // to continue, with no pointer involved.
        game.Run(LoadingScene.Duration + 0.1f);
        game.Tap(Key.Enter);
        Assert.Equal(TownScene.Name, game.World.Scenes.ActiveScene);
    }

    /// <summary>
    /// The caller owns the returned world and has to dispose it.
    /// </summary>
    private static SceneWorld Town()
    {
        var game = new SceneWorld(stores: false);
        game.Load(TownScene.Name);
        return game;
    }

    [Fact]
    public void Pause_holds_game_time_while_frames_and_the_panel_go_on_and_every_way_out_puts_time_back()
    {
        using var game = Town();
        var clock = game.World.FindFirst<DayNightCycleWithFogAndClock>()!;
        var menu = game.World.FindFirst<PauseMenu>()!;

        // Esc in, Esc out; Start in, Resume out; the pause command in, the resume command out.
        (Action In, Action Out)[] ways =
        [
            (() => game.Tap(Key.Escape), () => game.Tap(Key.Escape)),
            (() => game.Tap(GamepadButton.Start), () => game.Click("Resume")),
            (() => game.Click("Pause"), () => game.Tap(GamepadButton.Start)),
        ];
        // All three ways run in the same town, so a way out that left anything paused would also
        // break the next round.
        foreach (var (goIn, goOut) in ways)
        {
            goIn();
            Assert.True(menu.isPaused);
            Assert.Equal(0f, game.World.Time.TimeScale);
            // The clock is compared exactly, as even one frame of game time would change it. The
            // frame counter has to keep rising meanwhile, which shows that the program itself is
            // not stuck.
            var frozen = clock.timeElapsed;
            var frames = game.World.Time.FrameCount;
            game.Run(1f);
            Assert.Equal(frozen, clock.timeElapsed);
            Assert.True(game.World.Time.FrameCount > frames + 30);
            goOut();
            Assert.False(menu.isPaused);
            Assert.Equal(1f, game.World.Time.TimeScale);
        }

        // TogglePause twice: running, panel hidden.
        menu.TogglePause();
        menu.TogglePause();
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.False(menu.panelPause!.ActiveSelf);
    }

    /// <summary>
    /// The string picks the way out: the panel's own button, a scene loaded from outside, or
    /// destruction of the menu's object. The last two bypass the menu's buttons, so time has to be
    /// restored when the menu goes away.
    /// </summary>
    [Theory]
    [InlineData("Main menu")]
    [InlineData("scene")]
    [InlineData("destroyed")]
    public void Leaving_a_paused_town_any_way_leaves_time_running(string how)
    {
        using var game = Town();
        game.Tap(Key.Escape);
        Assert.Equal(0f, game.World.Time.TimeScale);
        switch (how)
        {
            case "Main menu":
                game.Click("Main menu");
                Assert.Equal(MainMenuScene.Name, game.World.Scenes.ActiveScene);
                break;
            case "scene":
                game.Load(CoinRushScene.Name);
                break;
            default:
                game.World.Destroy(game.World.FindFirst<PauseMenu>()!.SceneObject);
                // Gives the world a few frames to carry out the destruction before time is
                // checked.
                game.Run(0.1f);
                break;
        }

        // The time scale belongs to the world, which outlives its scenes, so a leftover 0 would
        // freeze whatever scene comes next.
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    [Fact]
    public void Behind_the_pause_panel_the_bank_takes_no_deposit_by_key_or_by_press()
    {
        using var game = Town();
        var stats = PlayerStats.Instance!;
        stats.AddMoney(50);
        var bank = game.World.FindFirst<BankAccount>()!;
        // Standing at the counter brings up the bank's input field, which the Single below relies
        // on being the one field shown.
        game.World.FindWithTag("Player")!.Transform.Position = game.World.FindByName(TownScene.BankCounterName)!.Transform.Position;
        game.Run(0.3f);
        var field = game.World.FindAll<InputField>().Single(f => f.IsShown);
        field.Text = "5";
        game.Tap(Key.Escape);
        game.Tap(Key.E);
        // Covers the press, by asking the canvas whether the button would react; the balance on
        // the next line covers the E key.
        Assert.False(game.World.Canvas.TakesInput(game.World.FindAll<Button>().Single(b => b.Caption == "Deposit")));
        Assert.Equal(0, bank.PlayerBalance);

        // The same key with the same amount now deposits 5. This shows that the setup was valid
        // and that the pause alone held the money back.
        game.Tap(Key.Escape);
        game.Tap(Key.E);
        Assert.Equal(5, bank.PlayerBalance);
    }

    [Fact]
    public void The_game_over_panel_ignores_pause_and_a_death_during_a_pause_closes_it()
    {
        using var game = Town();
        var menu = game.World.FindFirst<PauseMenu>()!;
        // Far more damage than the player's health, so that one hit brings up the game-over panel.
        game.World.FindWithTag("Player")!.Get<HealthComponent>()!.DoDamage(1000f, Vector3.Zero);
        game.Run(0.2f);
        game.Tap(Key.Escape);
        game.Tap(GamepadButton.Start);
        menu.TogglePause();
        Assert.False(menu.isPaused);
        Assert.Equal(1f, game.World.Time.TimeScale);
        // The pause panel has a "Main menu" button as well, so exactly one shown means that only
        // the death panel is up.
        Assert.Single(game.World.FindAll<Button>(), b => b.Caption == "Main menu" && b.IsShown);

        // Paused first, then killed: the pause panel and the town's one death panel are never up together, and once the
        // game-over panel is up the game does not pause.
        game.Load(TownScene.Name);
        // The reload built new objects, so the menu has to be looked up again; the old reference
        // belongs to the previous town.
        menu = game.World.FindFirst<PauseMenu>()!;
        var over = game.World.FindByName(AdsBuilder.DeathPanelName, includeInactive: true)!;
        game.Tap(Key.Escape);
        Assert.True(menu.isPaused);
        game.World.FindWithTag("Player")!.Get<HealthComponent>()!.DoDamage(1000f, Vector3.Zero);
        // Half a second is checked frame by frame, because both panels showing for a single frame
        // would already be wrong.
        for (var i = 0; i < 30; i++)
        {
            game.Run(1f / 60f);
            Assert.False(menu.panelPause!.ActiveSelf && over.ActiveSelf);
        }

        game.Click("Resume", 0.5f);
        // The loop above accepts either panel alone or neither. Only from here on does the death
        // panel have to be up.
        Assert.True(over.ActiveSelf);
        game.Tap(Key.Escape);
        Assert.False(menu.isPaused);
        Assert.False(menu.panelPause!.ActiveSelf);
    }
}
