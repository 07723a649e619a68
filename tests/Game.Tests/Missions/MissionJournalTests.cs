/*
 * Checks the mission journal's bookkeeping and the two ways an item is picked up. The journal
 * keeps a count and a completed flag for each assigned mission, and a mission must be assigned
 * before progress, reset or completion has an effect. Items report to it either by their own
 * CollectableItem trigger, when the player touches them, or through an ItemCollector that meets a
 * tagged item. Most tests compare exact log lines since a mark, so the order of calls matters, and
 * asking whether a mission is completed writes a line too.
 */
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Missions;

public class MissionJournalTests
{
    [Fact]
    public void Pickups_count_past_the_required_number_and_the_mission_stays_completed()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission(items: 3);
        m.Journal!.AssignMission(keys);
        var mark = m.Mark;
        // Four pickups for three required items: the count goes on to 4 of 3 instead of stopping
        // at the limit.
        for (var i = 0; i < 4; i++)
        {
            m.Journal.AddProgress(keys, 1);
        }

        Assert.Equal(
            [
                "Info: Progres untuk misi 'Keys': 1/3", "Info: Item dikumpulkan: 1, Total progres: 1 dari 3",
                "Info: Progres untuk misi 'Keys': 2/3", "Info: Item dikumpulkan: 1, Total progres: 2 dari 3",
                "Info: Progres untuk misi 'Keys': 3/3", "Info: Item dikumpulkan: 1, Total progres: 3 dari 3",
                "Info: Progres untuk misi 'Keys': 4/3", "Info: Item dikumpulkan: 1, Total progres: 4 dari 3",
            ],
            m.LogSince(mark));
        Assert.True(m.Journal.IsMissionCompleted(keys));
        // The question itself logged this line, which is why the full log is compared before it is
        // asked.
        Assert.Equal("Info: Misi 'Keys' sudah selesai!", TestLog.All(m.World)[^1]);
    }

    [Fact]
    public void Assigning_twice_keeps_the_count_and_a_mission_of_no_items_is_complete_at_once()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission(items: 2);
        var none = MissionWorld.Mission("Nothing", items: 0);
        var mark = m.Mark;
        m.Journal!.AssignMission(keys);
        m.Journal.AddProgress(keys, 1);
        m.Journal.AssignMission(keys);
        m.Journal.AssignMission(none);
        Assert.Equal(1, m.Journal.GetProgress(keys));
        // The second assignment of the same mission is ignored: no second line, and the progress
        // of 1 is kept.
        Assert.Equal(1, m.LogSince(mark).Count(l => l == "Info: Misi 'Keys' ditambahkan ke jurnal."));
        // Zero required items are already reached with a count of zero.
        Assert.True(m.Journal.IsMissionCompleted(none));
    }

    [Fact]
    public void An_unknown_mission_is_not_completed_is_never_added_and_cannot_be_completed()
    {
        var m = new MissionWorld();
        var stray = MissionWorld.Mission("Stray");
        var mark = m.Mark;
        Assert.False(m.Journal!.IsMissionCompleted(stray));
        m.Journal.AddProgress(stray, 5);
        m.Journal.ResetMission(stray);
        m.Journal.CompleteMission(stray);
        Assert.Equal(0, m.Journal.GetProgress(stray));
        Assert.Empty(m.Journal.missionProgress);
        // One line comes from the direct question and one from CompleteMission, which checks
        // first. AddProgress and ResetMission pass over an unknown mission silently.
        Assert.Equal(["Info: Misi 'Stray' belum selesai.", "Info: Misi 'Stray' belum selesai."], m.LogSince(mark));
    }

    [Fact]
    public void Completing_needs_the_items_and_a_reset_reopens_the_mission_in_the_journal()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission(items: 1, reward: 250);
        m.Journal!.AssignMission(keys);
        // Tried with 0 of 1 items, so the flag must stay false.
        m.Journal.CompleteMission(keys);
        Assert.False(m.Journal.missionStatus[keys]);

        m.Journal.AddProgress(keys, 1);
        var mark = m.Mark;
        m.Journal.CompleteMission(keys);
        Assert.Equal(["Info: Misi 'Keys' sudah selesai!", "Info: Misi 'Keys' selesai! Hadiah: $250"], m.LogSince(mark));
        Assert.True(m.Journal.missionStatus[keys]);
        // Completing sets the flag and leaves the count alone. Only the reset below brings it back
        // to 0.
        Assert.Equal(1, m.Journal.GetProgress(keys));

        m.Journal.ResetMission(keys);
        m.Journal.AssignMission(keys);
        Assert.Equal(0, m.Journal.GetProgress(keys));
        Assert.False(m.Journal.missionStatus[keys]);
        Assert.True(m.Journal.missionProgress.ContainsKey(keys));
    }

    [Fact]
    public void A_second_journal_removes_itself_and_pickups_count_in_the_first()
    {
        var m = new MissionWorld();
        var second = m.World.CreateObject("Second journal");
        second.Add<MissionManager>();
        // Checked without a step in between: the second journal gives way as soon as it is added,
        // and Instance still points to the first.
        Assert.True(second.IsDestroyed);
        Assert.Same(m.Journal, MissionManager.Instance);
    }

    [Fact]
    public void The_player_touching_an_item_counts_it_once_raises_the_event_and_removes_it()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission();
        m.Journal!.AssignMission(keys);
        var item = m.Item(keys);
        var raised = 0;
        void Count() => raised++;
        // The event is static and outlives this world, so the handler is removed in the finally
        // block even when an assertion fails. Otherwise it would go on counting in other tests.
        CollectableItem.onItemCollected += Count;
        try
        {
            var mark = m.Mark;
            m.Touch(item.SceneObject);
            // The item is already used up by the first touch, so neither the count nor the event
            // may go up again.
            m.Touch(item.SceneObject);
            Assert.True(item.SceneObject.IsDestroyed);
            Assert.Equal(1, m.Journal.GetProgress(keys));
            Assert.Equal(1, raised);
            Assert.Equal("Info: Item Key diambil!", m.LogSince(mark)[0]);
        }
        finally
        {
            CollectableItem.onItemCollected -= Count;
        }
    }

    [Fact]
    public void Only_the_player_picks_items_up()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission();
        m.Journal!.AssignMission(keys);
        var item = m.Item(keys);
        var dog = m.World.CreateObject("Dog").Add(new FortuneIsland.Platform.Physics.SphereCollider());
        // The dog's collider enters the item's trigger just as a player's would, but nothing marks
        // it as the player.
        m.World.SendTriggerEnter(item.SceneObject, dog);
        Assert.False(item.SceneObject.IsDestroyed);
        Assert.Equal(0, m.Journal.GetProgress(keys));
    }

    [Fact]
    public void An_item_of_a_mission_not_in_the_journal_still_goes_when_touched()
    {
        var m = new MissionWorld();
        var item = m.Item(MissionWorld.Mission("Not given"));
        m.Touch(item.SceneObject);
        Assert.True(item.SceneObject.IsDestroyed);
        // The item is removed, yet touching it must not add its mission to the journal.
        Assert.Empty(m.Journal!.missionProgress);
    }

    [Fact]
    public void The_collector_counts_tagged_items_and_warns_about_a_tagged_object_without_one()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission();
        m.Journal!.AssignMission(keys);
        var player = m.World.CreateObject("Collector").Add(new ItemCollector());
        // The tag is what the collector looks for. The contact is sent to the collector with the
        // item's collider as the other side, the reverse of a player touch.
        var item = m.Item(keys, tag: "CollectableItem");
        var itemCollider = item.SceneObject.Add(new FortuneIsland.Platform.Physics.SphereCollider { IsTrigger = true });
        var fake = m.World.CreateObject("Fake");
        fake.Tag = "CollectableItem";
        var fakeCollider = fake.Add(new FortuneIsland.Platform.Physics.SphereCollider());

        var mark = m.Mark;
        m.World.SendTriggerEnter(player.SceneObject, itemCollider);
        m.World.SendTriggerEnter(player.SceneObject, fakeCollider);
        Assert.True(item.SceneObject.IsDestroyed);
        // The tag alone isn't enough: without a CollectableItem component the object gets a
        // warning and stays.
        Assert.False(fake.IsDestroyed);
        Assert.Equal(1, m.Journal.GetProgress(keys));
        Assert.Contains("Info: Item 'Key' dikumpulkan!", m.LogSince(mark));
        Assert.Contains("Warning: Object dengan tag 'CollectableItem' tidak memiliki komponen CollectableItem!", m.LogSince(mark));
    }

    [Fact]
    public void One_item_reached_by_both_pickups_in_one_contact_counts_once()
    {
        // The player carries the collector; the item is tagged for it and carries its own pickup.
        var m = new MissionWorld();
        var keys = MissionWorld.Mission();
        m.Journal!.AssignMission(keys);
        m.Player.Add(new ItemCollector());
        var item = m.Item(keys, tag: "CollectableItem");
        var itemCollider = item.SceneObject.Add(new FortuneIsland.Platform.Physics.SphereCollider { IsTrigger = true });
        m.Touch(item.SceneObject);
        // The same contact seen from the player's side. The item's own trigger has already counted
        // it, so the collector must not add a second one.
        m.World.SendTriggerEnter(m.Player, itemCollider);
        Assert.Equal(1, m.Journal.GetProgress(keys));
    }

    /// <summary>
    /// Each case lacks one of the two things a pickup needs, the item's mission record or the
    /// journal. The item has to stay, since its pickup could not be counted.
    /// </summary>
    [Theory]
    [InlineData(false, true, "Warning: [Mission] Item 'Item' has no mission record; the pickup is ignored.")]
    [InlineData(true, false, "Warning: [Mission] No MissionManager in the scene; item 'Key' is left where it is.")]
    public void Without_its_record_or_a_journal_an_item_writes_why_and_stays(bool withRecord, bool withJournal, string line)
    {
        var m = new MissionWorld(withJournal: withJournal);
        var item = m.Item(withRecord ? MissionWorld.Mission() : null);
        var mark = m.Mark;
        m.Touch(item.SceneObject);
        Assert.False(item.SceneObject.IsDestroyed);
        Assert.Equal([line], m.LogSince(mark));
    }
}
