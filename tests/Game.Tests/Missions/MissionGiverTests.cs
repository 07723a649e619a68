/*
 * Plays the quest giver's cycle by having the player touch the giver and its items. The first
 * touch starts a mission: it goes into the journal, items are spawned, a message is shown and the
 * path line gets a target. Later touches either report progress or, with enough items, pay the
 * reward and move to the next mission, which waits for another touch. The remaining tests take
 * away texts, locations or the journal, repeat a mission, and time the message panel.
 */
using System.Numerics;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Missions;

public class MissionGiverTests
{
    /// <summary>
    /// Spots stand at x = 10, 11, 12 and so on. The text arrays run parallel to the missions, one
    /// entry each, and are left empty when texts is false.
    /// </summary>
    private static NPCMissionGiver Giver(MissionWorld m, MissionData[] missions, int spots = 3, bool texts = true)
    {
        var locations = new Transform?[spots];
        for (var i = 0; i < spots; i++)
        {
            locations[i] = m.Spot(10f + i, 0f);
        }

        return m.World.CreateObject("Giver").Add(new NPCMissionGiver
        {
            missions = missions,
            startMessages = texts ? [.. missions.Select(x => "start " + x.missionName)] : [],
            incompleteMessages = texts ? [.. missions.Select(x => "not yet " + x.missionName)] : [],
            completeMessages = texts ? [.. missions.Select(x => "thanks " + x.missionName)] : [],
            collectableItemPrefab = m.World.Templates.Find("Item"),
            spawnLocations = locations,
        });
    }

    /// <summary>
    /// Searches the world anew on each call, so index 0 after a pickup is an item that is still
    /// there.
    /// </summary>
    private static List<CollectableItem> Items(MissionWorld m) => m.World.FindAll<CollectableItem>();

    [Fact]
    public void A_giver_runs_its_missions_in_order_pays_each_once_and_then_has_none_left()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission("Keys", items: 2, reward: 250);
        var rice = MissionWorld.Mission("Rice", items: 1, reward: 600, item: "Rice");
        var giver = Giver(m, [keys, rice]);

        var mark = m.Mark;
        m.Touch(giver.SceneObject);
        Assert.Equal(
            ["Info: Misi baru diberikan: Keys", "Info: Misi 'Keys' ditambahkan ke jurnal.", "Info: Collectable item spawned at location 1!", "Info: Collectable item spawned at location 2!"],
            m.LogSince(mark));
        Assert.Equal("start Keys", m.Text!.Text);
        Assert.True(m.Panel!.ActiveSelf);
        Assert.All(Items(m), i => Assert.Same(keys, i.missionData));
        // The line leads to the first spawn location, found here by the name built from its x and
        // z.
        Assert.Same(m.World.FindByName("Spot 10 0")!.Transform, m.Path.target);
        Assert.True(m.Line.Enabled);

        // Back with one of two: the incomplete text, the mission goes on.
        m.Touch(Items(m)[0].SceneObject);
        mark = m.Mark;
        // Returning early with 1 of 2 must neither pay nor end the mission, so it stays assigned
        // and the second item still counts.
        m.Touch(giver.SceneObject);
        Assert.Equal(["Info: Cek misi: 'Keys', Progres: 1/2", "Info: Misi 'Keys' belum selesai. Progress: 1/2"], m.LogSince(mark));
        Assert.Equal("not yet Keys", m.Text.Text);
        Assert.True(giver.missionAssigned);

        // With both: paid, completed, the line cleared, the next one waits.
        m.Touch(Items(m)[0].SceneObject);
        m.World.Step(MissionWorld.Dt);
        m.Touch(giver.SceneObject);
        Assert.Equal(250, m.Stats.totalMoney);
        Assert.Equal("thanks Keys", m.Text.Text);
        Assert.True(m.Journal!.missionStatus[keys]);
        Assert.Null(m.Path.target);
        Assert.False(m.Line.Enabled);
        // The index moves on at hand-in, but the next mission isn't started yet: assigned is false
        // until the giver is touched again.
        Assert.Equal(1, giver.currentMissionIndex);
        Assert.False(giver.missionAssigned);
        Assert.True(giver.missionCompleted);

        m.Touch(giver.SceneObject);
        Assert.Same(rice, giver.CurrentMission);
        m.Touch(Items(m)[0].SceneObject);
        m.World.Step(MissionWorld.Dt);
        m.Touch(giver.SceneObject);
        // 250 for the keys and 600 for the rice. Each reward has been added once.
        Assert.Equal(850, m.Stats.totalMoney);

        mark = m.Mark;
        m.Touch(giver.SceneObject);
        // Touched twice to show that a finished giver repeats its line and leaves the money alone.
        m.Touch(giver.SceneObject);
        Assert.Equal(["Info: Semua misi telah selesai. Tidak ada misi baru.", "Info: Semua misi telah selesai. Tidak ada misi baru."], m.LogSince(mark));
        Assert.Equal(850, m.Stats.totalMoney);
    }

    /// <summary>
    /// Spawning is all or nothing: 2 items use the first two of 3 locations, while 4 items with 3
    /// locations spawn none instead of three. A null error marks the case that succeeds.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2, null)]
    [InlineData(4, 3, 0, "Error: Not enough spawn locations for the required items!")]
    public void Items_go_to_the_first_spawn_locations_and_too_few_locations_spawn_none(int required, int spots, int spawned, string? error)
    {
        var m = new MissionWorld();
        var giver = Giver(m, [MissionWorld.Mission(items: required)], spots);
        var mark = m.Mark;
        m.Touch(giver.SceneObject);
        Assert.Equal(spawned, Items(m).Count);
        var log = m.LogSince(mark);
        if (error is not null)
        {
            Assert.Contains(error, log);
        }
        else
        {
            Assert.Equal(["Info: Collectable item spawned at location 1!", "Info: Collectable item spawned at location 2!"], log.Where(l => l.Contains("spawned", StringComparison.Ordinal)));
        }

        // The mission runs, and the path line leads to the first location, either way.
        Assert.True(giver.missionAssigned);
        Assert.NotNull(m.Path.target);
    }

    [Fact]
    public void Missing_texts_and_a_missing_spot_are_reported_and_the_flow_goes_on()
    {
        var m = new MissionWorld();
        var giver = Giver(m, [MissionWorld.Mission(items: 2)], texts: false);
        // The second spot is emptied. The log numbers locations from 1, so it is reported as
        // location 2.
        giver.spawnLocations[1] = null;
        var mark = m.Mark;
        m.Touch(giver.SceneObject);
        // The second touch reaches the incomplete text, which is missing as well. Both gaps give a
        // warning and the flow continues.
        m.Touch(giver.SceneObject);
        Assert.Equal(
            [
                "Info: Misi baru diberikan: Keys", "Warning: Start message untuk misi ini tidak tersedia!", "Info: Misi 'Keys' ditambahkan ke jurnal.",
                "Info: Collectable item spawned at location 1!", "Error: Spawn location 2 is missing!",
                "Info: Cek misi: 'Keys', Progres: 0/2", "Info: Misi 'Keys' belum selesai. Progress: 0/2", "Warning: Incomplete message untuk misi ini tidak tersedia!",
            ],
            m.LogSince(mark));
        // The required count stays at 2 although one item could be placed.
        Assert.Single(Items(m));
    }

    [Fact]
    public void A_mission_listed_twice_keeps_its_count_and_pays_again()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission(items: 1, reward: 100);
        var giver = Giver(m, [keys, keys]);
        m.Touch(giver.SceneObject);
        m.Touch(Items(m)[0].SceneObject);
        m.World.Step(MissionWorld.Dt);
        m.Touch(giver.SceneObject);
        // Starts the same mission again. The journal keeps its count of 1, so the next touch pays
        // at once, giving 100 + 100, and the newly spawned item is left lying as the single one
        // found.
        m.Touch(giver.SceneObject);
        m.Touch(giver.SceneObject);
        Assert.Equal(200, m.Stats.totalMoney);
        Assert.Single(Items(m));
    }

    [Fact]
    public void Without_a_journal_the_giver_ignores_the_player_with_a_line()
    {
        // Without a journal nothing could record the mission, so the giver must not assign it or
        // spawn items.
        var m = new MissionWorld(withJournal: false);
        var giver = Giver(m, [MissionWorld.Mission()]);
        var mark = m.Mark;
        m.Touch(giver.SceneObject);
        Assert.Equal(["Warning: [Mission] No MissionManager in the scene; quest giver 'Giver' ignores the contact."], m.LogSince(mark));
        Assert.False(giver.missionAssigned);
        Assert.Empty(Items(m));
    }

    [Fact]
    public void Each_message_hides_itself_three_seconds_later_even_over_a_newer_one()
    {
        var m = new MissionWorld();
        m.Notes!.ShowMessage("first");
        m.World.Run(2f, MissionWorld.Dt);
        m.Notes.ShowMessage("second");
        // The clock is now at 3.2 seconds. The first message's timer ran out at 3 and closed the
        // panel, although the second message is only 1.2 seconds old.
        m.World.Run(1.2f, MissionWorld.Dt);
        Assert.False(m.Panel!.ActiveSelf);
        Assert.Equal("second", m.Text!.Text);
    }
}
