/*
 * Runs the bounty console command against a small test world and compares each reply word for
 * word. Run sends a line through the shared command registry, then steps the world so that the
 * next command or check sees the result. The tests follow one criminal from wanted to active to
 * completed, then try bad input and a world that has no board.
 */
using FortuneIsland.DevConsole;

namespace FortuneIsland.Game.Tests.Bounty;

public class BountyCommandTests
{
    private static readonly CommandRegistry Commands = CommandRegistry.CreateStandard();

    private static (bool Ok, string Text) Run(BountyWorld b, string line)
    {
        var reply = Commands.Execute(b.World, line);
        // The reply is already made when the world steps, so these six steps affect what comes
        // after it: the new criminal, its death and the state of the board.
        b.Step(6);
        return (reply.Ok, reply.Text);
    }

    [Fact]
    public void Spawn_list_and_kill_follow_the_board_from_wanted_to_active_to_completed()
    {
        using var b = new BountyWorld();
        Assert.Equal((true, "Joko: wanted\nBudi: wanted\nSiti: wanted"), Run(b, "bounty list"));

        // The name is typed in lower case and the reply uses the board's spelling, so names match
        // whatever their case.
        var spawn = Run(b, "bounty spawn budi");
        Assert.True(spawn.Ok, spawn.Text);
        Assert.StartsWith("spawned Budi at ", spawn.Text, StringComparison.Ordinal);
        // The list keeps the order of the board, which puts Budi on the second line. The distance
        // is matched by pattern because it depends on where he appeared.
        Assert.Matches(@"^Budi: active, [0-9.]+ m away$", Run(b, "bounty list").Text.Split('\n')[1]);
        Assert.Equal((false, "bounty: Budi is already being hunted"), Run(b, "bounty spawn Budi"));

        Assert.Equal((true, "Budi is dead"), Run(b, "bounty kill"));
        Assert.Equal(300, b.Stats.totalMoney);
        Assert.Equal("Budi: completed", Run(b, "bounty list").Text.Split('\n')[1]);
        Assert.Equal((false, "bounty: Budi is completed and can no longer be chosen"), Run(b, "bounty spawn Budi"));
        Assert.Equal((false, "bounty: no criminal is being hunted"), Run(b, "bounty kill"));
    }

    [Theory]
    [InlineData("bounty", "bounty: usage: bounty list | bounty spawn NAME | bounty kill [NAME]")]
    [InlineData("bounty spawn", "bounty: usage: bounty spawn NAME")]
    [InlineData("bounty jump", "bounty: usage: bounty list | bounty spawn NAME | bounty kill [NAME]")]
    [InlineData("bounty spawn Nobody", "bounty: 'Nobody' is not on the wanted list (Joko, Budi, Siti)")]
    [InlineData("bounty kill Siti", "bounty: Siti is not being hunted")]
    public void Bad_words_and_unknown_names_are_refused_with_one_line_and_change_nothing(string line, string reply)
    {
        using var b = new BountyWorld();
        Assert.Equal((false, reply), Run(b, line));
        // The world and the board are checked separately, since a refused command must neither
        // leave an enemy behind nor mark a bounty as active.
        Assert.Empty(b.World.FindAllWithTag("Enemy"));
        Assert.Empty(b.Board.activeBounties);
    }

    [Fact]
    public void Without_a_board_the_command_says_so()
    {
        // The command is executed directly here, because Run takes the test world that comes with
        // a board.
        var world = new FortuneIsland.Platform.Core.World();
        var reply = Commands.Execute(world, "bounty list");
        Assert.Equal((false, "bounty: there is no police board in this scene"), (reply.Ok, reply.Text));
    }
}
