/*
 * Checks the errands in the real town scene instead of a small test world. One test loads the
 * scene and inspects its givers, objective text and maps; the other plays a scripted walk through
 * Program.Run and reads the printed results. xUnit creates a new instance for each test, so each
 * has its own temporary folder, made in the constructor and deleted with its contents in Dispose.
 */
using FortuneIsland.App;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Missions;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Missions;

public sealed class TownMissionTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-missions-" + Guid.NewGuid().ToString("N"));

    public TownMissionTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_town_has_three_givers_whose_missions_fit_their_spots_and_a_new_player_is_told_where_to_go()
    {
        var world = Simulator.CreateWorld(1);
        world.Scenes.Load(TownScene.Name);
        world.Run(0.5f, 1f / 60f);
        var givers = world.FindAll<NPCMissionGiver>();
        Assert.Equal(3, givers.Count);
        foreach (var giver in givers)
        {
            Assert.InRange(giver.missions.Length, 2, 3);
            // A giver with three spots fails here if one of its missions asks for four items.
            Assert.All(giver.missions, m => Assert.True(m.itemCountRequired <= giver.spawnLocations.Length && m.rewardAmount > 0));
            Assert.Equal(giver.missions.Length, giver.startMessages.Length);
        }

        Assert.StartsWith("Walk to Pak Budi (yellow ! on the map, 15 m)", world.FindAll<Label>().Single(l => l.Name == "Objective text").Text, StringComparison.Ordinal);
        Assert.Equal(5, world.FindFirst<SurvivalMissionManager>()!.missionItems.Count);
        // The large map is expected to be switched off, so the lookup has to include inactive
        // objects to find it.
        Assert.False(world.FindByName("Large map", includeInactive: true)!.ActiveSelf);
        Assert.True(world.FindByName("Minimap")!.ActiveSelf);
    }

    [Fact]
    public void A_scripted_walk_completes_the_first_errand_from_start_to_reward()
    {
        var script = Path.Combine(_folder, "errand.txt");
        // The three stops from 2.5 to 4.5 seconds must yield the three keys checked at 5.5, and
        // the reward line is expected only after the return to the giver at 6.
        File.WriteAllText(script, """
            at 1.5 teleport "Quest giver 3"
            at 2 expect Misi baru diberikan: Lost Keys
            at 2.5 teleport 40 0 -42
            at 3.5 teleport 48 0 -30
            at 4.5 teleport 28 0 -48
            at 5.5 expect Progres untuk misi 'Lost Keys': 3/3
            at 5.5 teleport 12 0 -12
            at 6 teleport "Quest giver 3"
            at 7 expect Misi 'Lost Keys' selesai! Hadiah: $250
            """);
        using var output = new StringWriter();
        using var error = new StringWriter();
        // Eight seconds run past the last expectation at 7, so it is reached before the simulation
        // ends.
        var code = Program.Run(["sim", "--scene", TownScene.Name, "--seconds", "8", "--script", script], output, error);
        Assert.True(code == 0, output.ToString());
        // The script holds three expectations; counting their ok lines also catches a run that
        // exits with 0 without having checked them.
        Assert.Equal(3, output.ToString().Split('\n').Count(l => l.Contains("expect ok", StringComparison.Ordinal)));
    }
}
