/*
 * Exercises SaveLoadManager against a real store in a temporary folder, through saving, loading,
 * resetting and restarting. Most tests build a SaveWorld, whose first step starts the components,
 * then change live values or write keys straight into the store, call the manager, and compare
 * memory, file contents and log lines. The restart test opens two worlds one after the other on
 * the same folder, so the first must close its store before the second reads it. The last test
 * uses a bare World because it needs one with no store open.
 */
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Save;

public class SaveLoadManagerTests
{
    /// <summary>
    /// The store file the manager uses; tests pass it to the store to plant or read keys behind the
    /// manager's back.
    /// </summary>
    private const string File = "gameSave.es3";

    [Fact]
    public void A_new_game_without_a_save_file_only_warns_and_keeps_its_values()
    {
        using var s = new SaveWorld();
        // The whole log is compared, so a new line or a different start order among these
        // components shows up here.
        Assert.Equal(
            ["Error: WifeManager not found in the scene.", "Warning: No save file found!", "Warning: No save file found!", "Info: Player stats loaded and synced with SaveLoadManager.", "Info: Cash On Hand updated: 0"],
            TestLog.All(s.World));
        Assert.False(s.Manager.IsWellPurchased());
        Assert.Empty(s.Manager.GetCompletedBounties());
        // The clock begins at 30 seconds and the single 0.02 step in SaveWorld has already been
        // added.
        Assert.Equal((30.02f, 1), (s.Cycle.timeElapsed, s.Cycle.currentDay));
    }

    [Fact]
    public void A_full_save_writes_every_key_in_order_and_a_restart_resumes_where_it_was_saved()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fi-save-" + Guid.NewGuid().ToString("N"));
        // The folder must outlive this world, because the second one resumes from it; that second
        // world is created without keepFolder and deletes it.
        using (var s = new SaveWorld(folder, keepFolder: true))
        {
            s.Stats.AddMoney(1234);
            s.Bank.SetPlayerBalance(500);
            s.Cycle.timeElapsed = 200f;
            s.Cycle.currentDay = 4;
            s.Player.Transform.Position = new Vector3(1f, 2f, 3f);
            s.Manager.AddPurchasedHouse("Rumah A");
            // Added twice on purpose: the saved list must hold the house once.
            s.Manager.AddPurchasedHouse("Rumah A");
            s.Manager.AddPurchasedHouse("Rumah B");
            s.Manager.completedBounties.Add("Joko");
            s.Manager.completedBounties.Add("Budi");
            s.Manager.isWellPurchased = true;
            s.Manager.wellCount = 2;
            s.Manager.wellIncome = 100f;
            s.Vehicle("Truck", new Vector3(5f, 0f, 5f), 40f);
            // A vehicle without a HealthComponent is still recorded, with a health of 100.
            s.Vehicle("Cart", new Vector3(6f, 0f, 6f), null);
            var mark = s.Mark;
            s.Manager.SaveGame();
            Assert.Equal(["Info: Cash On Hand: 1234", "Info: Current Balance: 500", "Info: Game Saved!"], TestLog.Since(s.World, mark));
            // Nothing was written to the file before SaveGame, so these keys come from the one
            // full save.
            Assert.Equal(
                ["totalMoney", "cashOnHand", "playerBalance", "timeElapsed", "currentDay", "playerPosition", "purchasedHouses", "completedBounties", "isWellPurchased", "wellCount", "wellIncome", "vehiclesData"],
                s.Disk.Written);
            Assert.Equal(["Rumah A", "Rumah B"], s.Store.Load<List<string>>("purchasedHouses", [], File));
            Assert.Equal(["Joko", "Budi"], s.Store.Load<List<string>>("completedBounties", [], File));
            var vehicles = s.Store.Load<List<VehicleData>>("vehiclesData", [], File);
            Assert.Equal([("Truck", 40f), ("Cart", 100f)], vehicles.Select(v => (v.vehicleName, v.health)));
            // Closed before the second world opens the same folder. The using block closes the
            // stores again on its way out.
            s.World.CloseStores();
        }

        // Left unstarted so that the step below is the first one. The truck is made in the
        // callback, before the manager exists, so that it is there to be matched by name when the
        // manager loads on start. No cart is made, so the cart's record finds no vehicle.
        using var again = new SaveWorld(folder, started: false, before: w =>
        {
            var truck = w.CreateObject("Truck", Vector3.Zero, Quaternion.Identity);
            truck.Tag = "Vehicle";
            truck.Add(new HealthComponent());
        });
        again.World.Step(0.02f);
        Assert.Equal(1234, again.Stats.totalMoney);
        Assert.Equal((1234, 500), (again.Bank.CashOnHand, again.Bank.PlayerBalance));
        Assert.Equal(4, again.Cycle.currentDay);
        // The load comes before the clock's own advance in that first step: 200 saved plus 0.02
        // gives 200.02.
        Assert.Equal(200.02f, again.Cycle.timeElapsed, 3);
        Assert.Equal(new Vector3(1f, 2f, 3f), again.Player.Transform.Position);
        Assert.Equal(["Rumah A", "Rumah B"], again.Manager.purchasedHouses);
        Assert.Equal(["Joko", "Budi"], again.Manager.GetCompletedBounties());
        Assert.True(again.Manager.IsWellPurchased());
        Assert.Equal((2, 100f), (again.Manager.GetWellCount(), again.Manager.GetWellIncome()));
        var restored = again.World.FindByName("Truck")!;
        Assert.Equal((new Vector3(5f, 0f, 5f), 40f), (restored.Transform.Position, restored.Get<HealthComponent>()!.Health));
        Assert.Contains("Info: ✅ Completed Bounties Loaded: Joko, Budi", TestLog.All(again.World));
        Assert.Contains("Info: Game Loaded! Completed Bounties: Joko, Budi", TestLog.All(again.World));
    }

    [Fact]
    public void A_file_with_only_the_well_keys_sets_the_wells_and_an_empty_bounty_set_and_leaves_the_rest()
    {
        using var s = new SaveWorld();
        var held = s.Manager.completedBounties;
        // These setters write to the file at once, which is why LoadGame finds one although
        // SaveGame is never called.
        s.Manager.SetWellPurchased(true);
        s.Manager.SetWellCount(1);
        s.Manager.SetWellIncome(50f);
        // Changes memory only, so the values checked after the load can have come from nowhere but
        // the file.
        s.Manager.isWellPurchased = false;
        s.Manager.wellCount = 0;
        s.Stats.totalMoney = 77;
        var mark = s.Mark;
        s.Manager.LoadGame();
        Assert.Equal((true, 1, 50f), (s.Manager.isWellPurchased, s.Manager.wellCount, s.Manager.wellIncome));
        Assert.Equal(77, s.Stats.totalMoney);
        // A missing bounty key still replaces the set with a new empty one, so a reference taken
        // before a load goes stale. Missing money, by contrast, leaves the 77 in place.
        Assert.NotSame(held, s.Manager.completedBounties);
        Assert.Equal(
            ["Info: \u26A0\uFE0F No completed bounties found, initializing empty list.", "Info: Game Loaded! Completed Bounties: "],
            TestLog.Since(s.World, mark));
        Assert.Equal(["isWellPurchased", "wellCount", "wellIncome"], s.Disk.Written);
    }

    [Fact]
    public void Negative_saved_bank_figures_are_clamped_on_load()
    {
        using var s = new SaveWorld();
        // Planted through the store, which takes the negative figures as they are; the range is
        // applied when the manager loads.
        s.Store.Save("cashOnHand", -5, File);
        s.Store.Save("playerBalance", -9, File);
        var mark = s.Mark;
        s.Manager.LoadGame();
        Assert.Equal((0, 0), (s.Bank.CashOnHand, s.Bank.PlayerBalance));
        var lines = TestLog.Since(s.World, mark);
        // The warning comes before the bank's own update line, so the bank is handed the corrected
        // 0 and not -5.
        Assert.Equal("Warning: Save key 'cashOnHand' held -5, outside 0 to 2147483647; using 0", lines[0]);
        Assert.Equal("Info: Cash On Hand updated: 0", lines[1]);
    }

    [Fact]
    public void A_wreck_is_put_back_and_removed_one_hundred_and_twenty_seconds_after_the_load()
    {
        using var s = new SaveWorld();
        var wreck = s.Vehicle("Sedan", Vector3.Zero, 100f);
        var other = s.Vehicle("Sedan 2", Vector3.Zero, 100f);
        // Only the first record names a vehicle in the scene. "sedan 2" differs from "Sedan 2" by
        // case and must not match, and "Nobody" has no vehicle; neither may upset the load.
        s.Store.Save("vehiclesData", new List<VehicleData>
        {
            new() { vehicleName = "Sedan", position = new Vector3(9f, 0f, 1f), rotation = Rotations.Euler(0f, 90f, 0f), health = 0f },
            new() { vehicleName = "sedan 2", health = 0f },
            new() { vehicleName = "Nobody", health = 0f },
        }, File);
        s.World.Step(0.02f);
        s.Manager.LoadGame();
        // The second load finds the same wreck again and must not lead to a second removal; the
        // single log line at the end checks that.
        s.Manager.LoadGame();
        Assert.Equal(new Vector3(9f, 0f, 1f), wreck.Transform.Position);
        // 239 steps of 0.5 make 119.5 seconds, just short of the 120; two more make 120.5.
        s.World.Step(0.5f, 239);
        Assert.False(wreck.IsDestroyed);
        s.World.Step(0.5f, 2);
        Assert.True(wreck.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Single(TestLog.All(s.World), l => l == "Info: Sedan telah dihapus karena rusak total.");
    }

    [Fact]
    public void Records_sharing_a_name_leave_the_vehicle_at_the_last_and_health_is_clamped_to_its_range()
    {
        using var s = new SaveWorld();
        var van = s.Vehicle("Van", Vector3.Zero, 100f);
        // Records are applied in list order, so the van passes through the first and ends at the
        // second. Its health goes to 30 and then to 500 cut to 100, which shows that the second
        // record's health was applied as well.
        s.Store.Save("vehiclesData", new List<VehicleData>
        {
            new() { vehicleName = "Van", position = Vector3.One, health = 30f },
            new() { vehicleName = "Van", position = new Vector3(2f, 0f, 0f), health = 500f },
        }, File);
        s.Manager.LoadGame();
        Assert.Equal(new Vector3(2f, 0f, 0f), van.Transform.Position);
        Assert.Equal(100f, van.Get<HealthComponent>()!.Health);
    }

    [Fact]
    public void Immediate_keys_reach_the_file_at_once_and_a_reset_deletes_it_while_memory_stays()
    {
        using var s = new SaveWorld();
        var set = new HashSet<string>(StringComparer.Ordinal) { "Ucok" };
        var mark = s.Mark;
        s.Manager.SaveCompletedBounties(set);
        // The manager keeps the caller's own set instead of copying it, so later changes to that
        // set are changes to the manager's bounties.
        Assert.Same(set, s.Manager.GetCompletedBounties());
        Assert.Equal(["Ucok"], s.Store.Load<List<string>>("completedBounties", [], File));
        Assert.Equal(["Info: ✅ Completed Bounties Saved: Ucok"], TestLog.Since(s.World, mark));

        s.Manager.AddPurchasedHouse("Rumah C");
        // Houses are different from bounties and wells: adding one changes memory only, and the
        // key reaches the file with the next full save.
        Assert.False(s.Store.KeyExists("purchasedHouses", File));

        s.Stats.totalMoney = 12;
        s.Manager.ResetSave();
        Assert.False(s.Store.FileExists(File));
        Assert.Equal("Info: Save file has been reset.", TestLog.All(s.World)[^1]);
        mark = s.Mark;
        // With no file left to delete, a second reset does nothing and logs nothing.
        s.Manager.ResetSave();
        Assert.Empty(TestLog.Since(s.World, mark));

        // The reset did not touch the live values, so the next save writes the 12 into a new file.
        s.Manager.SaveGame();
        Assert.Equal(12, s.Store.Load("totalMoney", 0, File));
    }

    [Fact]
    public void The_buttons_save_and_load_through_their_manager_and_a_second_manager_is_not_registered()
    {
        using var s = new SaveWorld();
        var buttons = s.World.CreateObject("Buttons").Add(new SAVEANDLOADBUTTON { saveLoadManager = s.Manager });
        // Added while the first manager is registered. Instance must keep pointing at the first,
        // and the newcomer's scene object must not be destroyed for it.
        var second = s.World.CreateObject("Second saves").Add(new SaveLoadManager());
        s.Stats.totalMoney = 300;
        buttons.OnSaveButtonClick();
        // Overwritten between the two clicks so that getting 300 back can only be the load's
        // doing.
        s.Stats.totalMoney = 1;
        buttons.OnLoadButtonClick();
        Assert.Equal(300, s.Stats.totalMoney);
        Assert.Same(s.Manager, SaveLoadManager.Instance);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Without_an_open_store_a_save_is_refused_with_an_error_and_a_load_finds_no_file()
    {
        // SaveWorld would open a store in its constructor, so this world is put together by hand
        // and OpenStores is left out.
        var world = new World();
        world.MakeCurrent();
        var manager = world.CreateObject("Saves").Add(new SaveLoadManager());
        world.Step(0.02f);
        manager.SaveGame();
        Assert.Equal(["Warning: No save file found!", "Error: The game was not saved: no save store is open"], TestLog.All(world));
        // A refused save still fills in LastSave, so callers can tell it from no attempt at all,
        // where the value is null.
        Assert.False(manager.LastSave!.Value.Written);
        Assert.False(manager.IsWellPurchased());
    }
}
