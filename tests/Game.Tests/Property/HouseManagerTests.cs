/*
 * Checks HouseManager, which sells houses in rows of five, places a figure above each one and pays
 * rent on a timer. Add puts a manager into a PropertyWorld, and a test then runs a frame or more
 * to start it before calling BuildHouses. Money comes from the save world's player stats, and the
 * built rows go to its store, so the restart test opens several worlds on one folder. Times are
 * counted in simulated frames, not real seconds.
 */
using System.Numerics;
using FortuneIsland.Game.Property;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Property;

public class HouseManagerTests
{
    /// <summary>
    /// Wires a manager with its own labels, spawn point and hidden panel. The templates belong to
    /// the world and are looked up before they are registered, so a repeated call in one world uses
    /// the same two.
    /// </summary>
    private static (HouseManager Houses, Label Count, Label Income, SceneObject Panel) Add(PropertyWorld p, Vector3 spawnAt)
    {
        var house = p.World.Templates.Find("House") ?? p.World.Templates.Register("House", w => w.CreateObject("House"));
        var figure = p.World.Templates.Find("Figure") ?? p.World.Templates.Register("Figure", w => w.CreateObject("Figure"));
        var panel = p.Thing("Not enough");
        panel.SetActive(false);
        var count = p.Thing("Count").Add(new Label());
        var income = p.Thing("Income").Add(new Label());
        var houses = p.Thing("Houses").Add(new HouseManager
        {
            housePrefab = house,
            npcPrefab = figure,
            spawnPoint = p.Thing("Spawn", spawnAt).Transform,
            houseCountText = count,
            incomeText = income,
            notEnoughMoneyPanel = panel,
        });
        return (houses, count, income, panel);
    }

    /// <summary>
    /// 500000 is enough and leaves 0, while 499999 builds nothing and keeps the money. The count
    /// label, the income label and the stored positions must agree with the result in both rows.
    /// </summary>
    [Theory]
    [InlineData(500000, true)]
    [InlineData(499999, false)]
    public void A_row_costs_exactly_its_price_and_one_dollar_less_only_shows_the_panel_for_two_seconds(int carried, bool builds)
    {
        using var p = new PropertyWorld();
        var (houses, count, income, panel) = Add(p, new Vector3(10f, 0f, 20f));
        p.Run(0.04f);
        // The money is set after the start-up frames, so nothing done at start can replace it.
        p.Saves.Stats.totalMoney = carried;
        houses.BuildHouses();
        p.World.Step(PropertyWorld.Dt);
        Assert.Equal(builds ? 0 : carried, p.Saves.Stats.totalMoney);
        Assert.Equal(builds ? 5 : 0, houses.totalHouses);
        Assert.Equal(builds ? 5 : 0, p.Count("House"));
        Assert.Equal(builds ? "Number of your house: 5" : "Number of your house: 0", count.Text);
        Assert.Equal(builds ? "Rental Income: $500" : "Rental Income: $0", income.Text);
        Assert.Equal(!builds, panel.ActiveSelf);
        Assert.Equal(builds, p.Saves.Store.KeyExists("housePositions"));
        // Two more seconds on top of the frame already stepped are enough for the panel to have
        // hidden itself.
        p.Run(2f);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// Spawning starts at the spawn point and moves three units along X for each house, so a start
    /// of 10 gives 10, 13, 16, 19 and 22.
    /// </summary>
    [Fact]
    public void A_row_is_five_houses_three_units_apart_with_a_figure_above_each_and_rent_comes_every_interval()
    {
        using var p = new PropertyWorld();
        var (houses, _, _, _) = Add(p, new Vector3(10f, 0f, 20f));
        p.Run(0.02f);
        p.Saves.Stats.totalMoney = 500000;
        houses.BuildHouses();
        Assert.Equal([10f, 13f, 16f, 19f, 22f], houses.houses.Select(h => h.Transform.Position.X));
        var figures = p.World.Objects.Where(o => o.Name == "Figure").Select(o => o.Transform.Position).ToList();
        // The comparison is by position in the list, so figures must be created in the same order
        // as their houses, each one unit higher.
        Assert.Equal(houses.houses.Select(h => h.Transform.Position + Vector3.UnitY), figures);

        // The rent routine started with the scene: 100 s after start, then every 100 s.
        p.Run(99.9f);
        // One frame and 99.9 s have passed, just short of the first payment; the next 0.2 s
        // crosses the 100 s mark and brings 5 × 100 = 500.
        Assert.Equal(0, p.Saves.Stats.totalMoney);
        p.Run(0.2f);
        Assert.Equal(500, p.Saves.Stats.totalMoney);
        p.Run(100f);
        Assert.Equal(1000, p.Saves.Stats.totalMoney);

        // A second row without moving the spawn point stands on the same five spots.
        p.Saves.Stats.totalMoney = 500000;
        // The row is paid for but the manager does not look for free ground, so ten houses now
        // share five positions and the rent doubles to 1000.
        houses.BuildHouses();
        Assert.Equal(10, houses.totalHouses);
        Assert.Equal(1000, houses.CurrentRent);
        Assert.Equal(houses.houses.Take(5).Select(h => h.Transform.Position), houses.houses.Skip(5).Select(h => h.Transform.Position));
    }

    /// <summary>
    /// Nothing here calls a save, so what the second world finds must have been written by the
    /// purchase itself. The first world closes its stores before the next one opens the same
    /// folder.
    /// </summary>
    [Fact]
    public void The_row_and_its_price_are_written_at_once_so_a_restart_without_a_save_brings_both_back_and_the_reset_removes_the_rows()
    {
        var folder = Path.Combine(Path.GetTempPath(), "fi-houses-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var p = new PropertyWorld(folder, keepFolder: true))
            {
                var (houses, _, _, _) = Add(p, new Vector3(1f, 0f, 2f));
                p.Run(0.02f);
                // Of these 600000, 500000 go on the row, so 100000 must come back after the
                // restart.
                p.Saves.Stats.AddMoney(600000);
                p.Saves.Bank.SetPlayerBalance(7000);
                houses.BuildHouses();
                p.World.CloseStores();
            }

            using (var again = new PropertyWorld(folder, keepFolder: true))
            {
                // The spawn point is moved on purpose: a first house at (1, 0, 2) can then come
                // just from the stored positions.
                var (houses, count, income, _) = Add(again, new Vector3(50f, 0f, 50f));
                again.Run(0.02f);
                Assert.Equal(100000, again.Saves.Stats.totalMoney);
                Assert.Equal(7000, again.Saves.Bank.PlayerBalance);
                Assert.Equal(5, houses.totalHouses);
                Assert.Equal(new Vector3(1f, 0f, 2f), houses.houses[0].Transform.Position);
                Assert.Equal(5, again.Count("Figure"));
                Assert.Equal(("Number of your house: 5", "Rental Income: $500"), (count.Text, income.Text));

                // The reset removes the houses and their keys, but the five figures remain in the
                // running world.
                again.Saves.Manager.ResetSave();
                again.World.Step(PropertyWorld.Dt);
                Assert.Equal(0, again.Count("House"));
                Assert.Equal(5, again.Count("Figure"));
                Assert.Equal(("Number of your house: 0", "Rental Income: $0"), (count.Text, income.Text));
                Assert.False(again.Saves.Store.KeyExists("housePositions"));
                Assert.False(again.Saves.Store.KeyExists("totalHouses"));
                Assert.False(again.Saves.Store.KeyExists("totalIncome"));
                again.World.CloseStores();
            }

            // A third start shows that the reset reached the disk and not just the memory of the
            // second world.
            using var third = new PropertyWorld(folder, keepFolder: true);
            var (none, _, _, _) = Add(third, Vector3.Zero);
            third.Run(0.02f);
            Assert.Equal(0, none.totalHouses);
            Assert.Equal(0, third.Count("House"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A quarter of the range times five houses is 536,870,911 × 5 = 2,684,354,555, which is beyond
    /// an int, so both sums must stop at int.MaxValue.
    /// </summary>
    [Fact]
    public void The_ledger_and_the_rent_stop_at_the_top_of_the_32_bit_range()
    {
        using var p = new PropertyWorld();
        var (houses, _, _, _) = Add(p, Vector3.Zero);
        // A free row lets the test build without money. The interval is set before the first frame
        // because the rent routine starts with the scene.
        houses.houseCost = 0;
        houses.rentAmount = int.MaxValue / 4;
        houses.rentInterval = 1f;
        p.Run(0.02f);
        houses.BuildHouses();
        Assert.Equal(int.MaxValue, houses.totalIncome);
        Assert.Equal(int.MaxValue, houses.CurrentRent);
        // Two payments fall due in this time. The first fills the purse to the limit and the
        // second must not wrap it.
        p.Run(2.1f);
        Assert.Equal(int.MaxValue, p.Saves.Stats.totalMoney);
    }

    /// <summary>
    /// The first manager stays the instance and the second loses its object. The first is then left
    /// without player stats, where it must log an error and build nothing.
    /// </summary>
    [Fact]
    public void A_second_manager_destroys_itself_and_without_player_stats_no_row_is_built()
    {
        using var p = new PropertyWorld();
        var (first, _, _, _) = Add(p, Vector3.Zero);
        var second = p.Thing("Second").Add(new HouseManager());
        p.Run(0.04f);
        Assert.Same(first, HouseManager.Instance);
        Assert.True(second.SceneObject.IsDestroyed);

        p.World.Destroy(p.Saves.Stats);
        // The frame lets the removal of the stats take effect before the manager looks for them.
        p.World.Step(PropertyWorld.Dt);
        var mark = p.Mark;
        first.BuildHouses();
        Assert.Equal(["Error: PlayerStats not found; no houses were built."], p.Since(mark));
        Assert.Equal(0, first.totalHouses);
    }
}
