/*
 * Plays the complete town scene, and the menus around it, as a player would: by keys, button
 * clicks and the passing of time. Town loads the scene with scripted input, Run turns seconds into
 * fixed steps, and Find and ButtonCaptioned fetch components by object name or visible caption.
 * Some tests only check that the scene connects its parts to the right objects, while others walk,
 * drive, pause, die and restart. Input and clicks are followed by a Run, since their effects show
 * only once the world has stepped.
 */
using System.Numerics;
using FortuneIsland.App;
using FortuneIsland.Content;
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Ads;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Kit.Combat;
using FortuneIsland.Kit.Vehicles;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Town;

public class TownSceneTests
{
    private const float Dt = 1f / 60f;

    // Until the wife's behaviour lives in the town, the clock reports her missing once on start.

    private static (World World, ScriptedInput Input) Town()
    {
        var world = Simulator.CreateWorld(1);
        var input = new ScriptedInput();
        // Set before the load, so the scene never runs without the scripted device.
        world.Input.Device = input;
        world.Scenes.Load(TownScene.Name);
        Run(world, 0.1f);
        return (world, input);
    }

    private static void Run(World world, float seconds)
    {
        // Rounded, not cut off: 0.1 / Dt may come out just below 6 in floating point, and a plain
        // cast would then lose a step.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            world.Step(Dt);
        }
    }

    /// <summary>
    /// Single makes a missing name fail, and a doubled one too, so the objects looked up this way
    /// need unique names within their type.
    /// </summary>
    private static T Find<T>(World world, string name)
        where T : Behaviour =>
        world.FindAll<T>().Single(b => b.SceneObject.Name == name);

    /// <summary>
    /// Hidden panels keep their buttons, so a caption only counts while it is on screen.
    /// </summary>
    private static Button ButtonCaptioned(World world, string caption) =>
        world.FindAll<Button>().Single(b => b.Caption == caption && b.IsShown);

    [Fact]
    public void The_town_builds_with_no_error_and_a_new_game_shows_noon_of_day_one_and_no_money()
    {
        var (world, _) = Town();
        Assert.Empty(world.Log.Lines(LogLevel.Error));
        Assert.Equal("$0", Find<Label>(world, "Money").Text);
        Assert.Equal("Day 1", Find<Label>(world, "Day").Text);
        // The clock has already run a little during the load, so any minute from 12:00 to 12:09 is
        // accepted.
        Assert.StartsWith("12:0", Find<Label>(world, "Clock text").Text, StringComparison.Ordinal);
        Assert.EndsWith("PM", Find<Label>(world, "Clock text").Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_walkable_map_covers_the_streets_the_pier_and_open_ground_but_not_the_buildings()
    {
        var (world, _) = Town();
        var map = NavSurface.Find(world);
        Assert.NotNull(map);
        Assert.True(map.IsWalkable(TownLayout.PlayerStart));
        Assert.True(map.IsWalkable(new Vector3(TownLayout.StreetLine(0), 0f, TownLayout.StreetLine(6))), "far street crossing");
        Assert.True(map.IsWalkable(TownLayout.HarborPier + new Vector3(0f, 0f, -20f)), "pier");
        Assert.True(map.IsWalkable(TownLayout.BlockCentre(3, 2)), "the square");
        var building = world.Objects.Single(o => o.Name == "Bank building");
        // Asked at ground level, where the map is walked, whatever the height of the building's
        // own position.
        Assert.False(map.IsWalkable(building.Transform.Position with { Y = 0f }), "inside the bank");
        var path = new NavPath();
        // A path may also lead only part of the way, so its status has to be Complete as well.
        Assert.True(map.CalculatePath(TownLayout.PlayerStart, TownLayout.HarborPier + new Vector3(0f, 0f, -10f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void The_player_bank_clock_saves_vehicles_and_coins_are_wired()
    {
        var (world, _) = Town();
        var player = world.FindWithTag("Player")!;
        Assert.Equal(TownScene.PlayerName, player.Name);
        var stats = player.Get<PlayerStats>()!;
        // Other code reaches the stats through this static instance, so it must be the player's
        // own component and not a leftover from another world.
        Assert.Same(stats, PlayerStats.Instance);
        Assert.True(player.Get<HealthComponent>()!.BloodScreenEffect);
        Assert.NotNull(player.Get<PlayerCharacter>());
        Assert.NotNull(world.FindFirst<ScreenBloodOverlay>());

        var ui = UIManager.Instance!;
        Assert.Same(Find<Label>(world, "Money"), ui.moneyText);
        // The ads' death panel is the town's one panel at death.
        Assert.Equal("Death panel", ui.gameOverScreen!.Name);
        Assert.Same(ui.gameOverScreen, world.FindFirst<IklanColliderHandler>()!.uiPanel);
        Assert.False(ui.gameOverScreen.ActiveSelf);

        var bank = world.FindFirst<BankAccount>()!;
        Assert.Same(bank, stats.bankAccount);
        var npc = world.Objects.Single(o => o.Name == TownScene.BankCounterName).Get<BankNPC>()!;
        Assert.NotNull(npc.bankUI);
        Assert.NotNull(npc.bankUI.amountInputField);

        var clock = world.FindFirst<DayNightCycleWithFogAndClock>()!;
        Assert.NotNull(clock.directionalLight);
        Assert.NotNull(clock.lightColor);
        Assert.NotNull(clock.rainFX);
        Assert.Equal("Day", clock.dayCounterText!.Name);
        Assert.Equal("Clock text", clock.clockText!.Name);
        // Neighbouring times of day need different fog colours, or the change between them would
        // not be seen.
        Assert.NotEqual(clock.fogColorMorning, clock.fogColorDay);
        Assert.NotEqual(clock.fogColorDay, clock.fogColorNight);

        var saves = world.FindFirst<SaveLoadManager>()!;
        // The save manager has to hold the very objects that the game plays with. A reference to
        // anything else would save and restore values that nobody sees.
        Assert.Same(stats, saves.playerStats);
        Assert.Same(bank, saves.bankAccount);
        Assert.Same(clock, saves.dayNightCycle);
        Assert.Same(player.Transform, saves.playerTransform);

        var vehicles = world.FindAllWithTag("Vehicle").ToList();
        Assert.Equal(TownLayout.CarSpots.Length, vehicles.Count);
        // Dropping duplicate names must not shorten the list. The driving test depends on this
        // when it looks up "Car 1".
        Assert.Equal(vehicles.Count, vehicles.Select(v => v.Name).Distinct().Count());
        Assert.All(vehicles, v => Assert.NotNull(v.Get<HealthComponent>()));
        Assert.Contains(vehicles, v => v.Name == "Car 1");

        Assert.NotEmpty(world.FindAll<CoinPickup>());
        // The town has two kinds of coin. The number of Koin is fixed by the scene, while for
        // CoinPickup it is enough that there are some.
        Assert.Equal(TownScene.CollectibleCoins, world.FindAll<Koin>().Count());
        Assert.Equal("Coins", Pengaturancoin.instance!.coinText!.Name);
        Assert.Contains(world.Objects, o => o.Tag == "Terrain");
    }

    [Fact]
    public void The_player_walks_along_the_street_and_drives_the_first_car()
    {
        var (world, input) = Town();
        var player = world.FindWithTag("Player")!;
        var start = player.Transform.Position;
        input.Hold(Key.D);
        Run(world, 2f);
        input.Release(Key.D);
        // Time to come to a halt, so the distance is measured on a player at rest.
        Run(world, 0.3f);
        var walked = player.Transform.Position - start;
        // Two seconds of walking, so 2.5 to 6 units a second. The limits on Z and Y show that the
        // player kept straight and neither sank nor climbed.
        Assert.InRange(walked.X, 5f, 12f);
        Assert.InRange(MathF.Abs(walked.Z), 0f, 0.5f);
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.1f);

        var car = Find<Vehicle>(world, "Car 1");
        // Puts the player beside the car, within reach of the key that enters it.
        player.Transform.Position = car.Transform.Position + new Vector3(-2f, -0.8f, 0f);
        Run(world, 0.2f);
        input.Tap(Key.F);
        Run(world, 0.2f);
        var user = player.Get<VehicleUser>()!;
        Assert.Same(car, user.Current);
        // Taken after getting in, so only the driving counts towards the distance.
        var parked = car.Transform.Position;
        input.Hold(Key.W);
        Run(world, 2f);
        input.Release(Key.W);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) > 3f, $"the car moved only to {car.Transform.Position}");
    }

    [Fact]
    public void Esc_stops_game_time_behind_the_pause_panel_and_Esc_or_Resume_goes_on()
    {
        var (world, input) = Town();
        var menu = world.FindFirst<PauseMenu>()!;
        var clock = world.FindFirst<DayNightCycleWithFogAndClock>()!;
        input.Tap(Key.Escape);
        Run(world, 0.1f);
        Assert.True(menu.isPaused);
        Assert.Equal(0f, world.Time.TimeScale);
        // Read once the pause holds. The world goes on stepping for two more seconds, and only the
        // time scale of 0 keeps the clock from moving.
        var frozen = clock.timeElapsed;
        Run(world, 2f);
        Assert.Equal(frozen, clock.timeElapsed);
        Assert.True(menu.isPaused, "one press must not pause and resume at once");

        input.Tap(Key.Escape);
        Run(world, 0.1f);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.DoesNotContain(world.FindAll<Button>(), b => b.Caption == "Resume" && b.IsShown);

        // The same round once more by mouse, since the buttons and the Esc key are separate ways
        // in and out of the pause.
        ButtonCaptioned(world, "Pause").Click();
        Run(world, 0.1f);
        ButtonCaptioned(world, "Resume").Click();
        Run(world, 0.5f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.True(clock.timeElapsed > frozen);
    }

    [Fact]
    public void Main_menu_from_the_pause_panel_leaves_with_time_running()
    {
        var (world, input) = Town();
        input.Tap(Key.Escape);
        Run(world, 0.1f);
        input.Tap(Key.M);
        Run(world, 0.1f);
        Assert.Equal(MainMenuScene.Name, world.Scenes.ActiveScene);
        // The time scale belongs to the world and outlives the scene. Left at 0 by the pause, it
        // would freeze the menu and the next game.
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void The_game_opens_on_the_main_menu_whose_Play_leads_to_the_town_and_Quit_asks_before_the_program_quits()
    {
        Assert.Equal(MainMenuScene.Name, ContentCatalog.StartScene);
        var world = Simulator.CreateWorld(1);
        var input = new ScriptedInput();
        world.Input.Device = input;
        world.Scenes.Load(ContentCatalog.StartScene);
        Run(world, 0.1f);
        ButtonCaptioned(world, "Quit").Click();
        // Clicking Quit only opens the question. The program must not have been asked to end yet,
        // and "Stay" closes the question again.
        Assert.False(((HeadlessApplication)world.Application).QuitRequested);
        ButtonCaptioned(world, "Stay").Click();
        Run(world, 0.1f);

        // Enter presses the focused first button, Play: a first play goes through the intro (Esc skips it).
        input.Tap(Key.Enter);
        Run(world, 0.2f);
        Assert.Equal("intro", world.Scenes.ActiveScene);
        input.Tap(Key.Escape);
        Run(world, 0.2f);
        Assert.Equal(TownScene.Name, world.Scenes.ActiveScene);
        Assert.NotNull(world.FindWithTag("Player"));
    }

    [Fact]
    public void The_players_death_loses_the_cash_shows_game_over_and_Restart_builds_a_fresh_town()
    {
        var (world, _) = Town();
        var player = world.FindWithTag("Player")!;
        player.Get<PlayerStats>()!.AddMoney(50);
        // Far more damage than the player can take, so one hit is enough.
        player.Get<HealthComponent>()!.DoDamage(1000f, Vector3.Zero);
        Run(world, 0.2f);
        Assert.Equal(0, player.Get<PlayerStats>()!.totalMoney);
        Assert.True(UIManager.Instance!.gameOverScreen!.ActiveSelf);
        Assert.False(player.Get<PlayerCharacter>()!.ControlsEnabled);
        Assert.Contains("Info: Player has died!", TestLog.All(world));

        // Exactly one Restart may be visible: two death panels on top of each other would fail
        // here.
        Assert.Single(world.FindAll<Button>(), b => b.IsShown && b.Caption == "Restart");

        // Restart comes 2 s after the press (after an interstitial when one was ready).
        ButtonCaptioned(world, "Restart").Click();
        // The 2 seconds of delay, plus 0.2 for the new town to load and start.
        Run(world, 2.2f);
        var fresh = world.FindWithTag("Player")!;
        // A new object, not the old player revived. UIManager.Instance is read again below for the
        // same reason, as the panel now belongs to the new town.
        Assert.NotSame(player, fresh);
        Assert.False(fresh.Get<HealthComponent>()!.IsDead);
        Assert.False(UIManager.Instance!.gameOverScreen!.ActiveSelf);
    }
}
