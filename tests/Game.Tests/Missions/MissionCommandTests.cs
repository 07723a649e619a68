/*
 * Runs mission and checklist commands through the console's registry against a small scene and
 * checks both the reply lines and the effect on the game. Scene builds one quest giver with one
 * mission, names it through a MissionGuide and returns the world, the giver and a standard
 * registry. A command line goes to Execute, which answers with Ok and its lines, while the giver,
 * the stats and the checklist show what changed.
 */
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Missions;

public class MissionCommandTests
{
    /// <summary>
    /// One mission of two items and two spawn locations, just enough for the items to be placed.
    /// </summary>
    private static (MissionWorld M, NPCMissionGiver Giver, CommandRegistry Console) Scene()
    {
        var m = new MissionWorld();
        var keys = MissionWorld.Mission("Keys", items: 2, reward: 250);
        var giver = m.World.CreateObject("Quest giver 1").Add(new NPCMissionGiver
        {
            missions = [keys],
            startMessages = ["go"],
            incompleteMessages = ["more"],
            completeMessages = ["thanks"],
            collectableItemPrefab = m.World.Templates.Find("Item"),
            spawnLocations = [m.Spot(5f, 0f), m.Spot(6f, 0f)],
        });
        // Names are matched to givers by position, so the console can address the object 'Quest
        // giver 1' as Pak Budi or as number 1.
        m.World.CreateObject("Guide").Add(new MissionGuide { Givers = [giver], GiverNames = ["Pak Budi"] });
        m.World.Step(MissionWorld.Dt);
        return (m, giver, CommandRegistry.CreateStandard());
    }

    [Fact]
    public void A_mission_is_started_given_and_handed_in_from_the_console()
    {
        var (m, giver, console) = Scene();
        Assert.Contains("   1. Keys: 2 Key, $250 (waiting)", console.Execute(m.World, "mission list").Lines);

        // The quotes keep the two words together as one argument, and the lower case shows that
        // the name is matched without regard to case.
        var started = console.Execute(m.World, "mission start \"pak budi\"");
        Assert.True(started.Ok);
        Assert.Same(giver.missions[0], giver.CurrentMission);
        Assert.False(console.Execute(m.World, "mission start 1").Ok);

        var given = console.Execute(m.World, "mission give");
        Assert.Equal(["'Keys': 2/2 (2 picked up); go back to 1. Pak Budi ('Quest giver 1') (mission talk)"], given.Lines);
        // Giving counts the items as picked up and also takes the placed ones out of the world, so
        // they can't be counted again.
        Assert.Empty(m.World.FindAll<CollectableItem>());

        console.Execute(m.World, "mission talk 1");
        Assert.Equal(250, m.Stats.totalMoney);
        Assert.Equal(["1. Pak Budi ('Quest giver 1'): every mission done", "   1. Keys: 2 Key, $250 (done)"], console.Execute(m.World, "mission list").Lines);
        Assert.False(console.Execute(m.World, "mission start 1").Ok);
    }

    /// <summary>
    /// Bad input is reported before a missing scene part: item number 0 is refused as a number
    /// although this scene has no checklist either.
    /// </summary>
    [Theory]
    [InlineData("mission", "mission: usage: mission list | mission start GIVER | mission talk GIVER | mission give [GIVER]")]
    [InlineData("mission start 7", "mission: there are 1 quest givers, not 7")]
    [InlineData("mission start Nobody", "mission: no quest giver 'Nobody' (mission list)")]
    [InlineData("mission give", "mission: no mission is running (mission start GIVER)")]
    [InlineData("checklist select 0", "checklist: '0' is not an item number (1, 2, ...)")]
    [InlineData("checklist", "checklist: no survival checklist in this scene")]
    public void Bad_lines_are_refused_with_one_line_and_change_nothing(string line, string reply)
    {
        var (m, giver, console) = Scene();
        var result = console.Execute(m.World, line);
        Assert.False(result.Ok);
        Assert.Equal([reply], result.Lines);
        // A refused line must leave the giver without a running mission.
        Assert.False(giver.missionAssigned);
    }

    [Fact]
    public void The_checklist_command_shows_the_items_and_selects_one()
    {
        var (m, _, console) = Scene();
        var item = m.World.CreateObject("Rope");
        m.World.CreateObject("Checklist").Add(new SurvivalMissionManager
        {
            missionItems = [new() { name = "Water", transform = item.Transform, collected = true }, new() { name = "Rope", transform = item.Transform }],
        });
        m.World.Step(MissionWorld.Dt);
        // The marker follows the current index, which starts at the first item even though Water
        // is already collected.
        Assert.Equal(["1. [x] Water  <- next", "2. [ ] Rope"], console.Execute(m.World, "checklist").Lines);
        Assert.Equal(["1. [x] Water", "2. [ ] Rope  <- next"], console.Execute(m.World, "checklist select 2").Lines);
        // Numbers start at 1, so 3 is past the end of the two items.
        Assert.False(console.Execute(m.World, "checklist select 3").Ok);
    }
}
