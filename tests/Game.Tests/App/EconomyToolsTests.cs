/*
 * Exercises the tools that check saving and the balance of the economy: repeated kills during
 * saving, a soak run, the economy report and a simulated player following a policy. The classes
 * are called directly, without going through the command line. Tests that touch the disk make
 * their own temporary folder and delete it in a finally block, so a failed assertion leaves
 * nothing behind. Durations are given in hours, so most are written as a number of minutes divided
 * by 60.
 */
using FortuneIsland.App.Commands;
using FortuneIsland.App.Economy;

namespace FortuneIsland.Game.Tests.App;

public class EconomyToolsTests
{
    [Fact]
    public void The_kill_test_finds_every_save_whole_after_fifty_kills()
    {
        var folder = Directory.CreateTempSubdirectory("fortune-kill-test-");
        try
        {
            var test = new KillTest(Path.Combine(folder.FullName, "saves"), runs: 50, seed: 7, shortestMs: 300, longestMs: 1500);
            test.Run(TextWriter.Null);
            Assert.Empty(test.Failures);
            // A run that ends before its kill proves nothing about torn saves, so up to ten such
            // runs are allowed. The next check rules out the opposite case, where each kill comes
            // before the first save.
            Assert.True(test.Killed >= 40, $"only {test.Killed} of 50 runs were killed before they ended");
            Assert.True(test.WholeSaves > 0, "no run got as far as a save: the test tested nothing");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("totalMoney 5, playerBalance 5", null)]
    [InlineData("totalMoney 5, playerBalance 6", "parts of two saves")]
    [InlineData("no money", "lacks totalMoney")]
    [InlineData("garbled", "cannot be read")]
    public void The_kill_test_tells_a_whole_save_from_a_torn_or_mixed_one(string what, string? problem)
    {
        var folder = Directory.CreateTempSubdirectory("fortune-kill-check-");
        try
        {
            var world = new Platform.Core.World();
            var store = new Platform.Storage.SaveStore(folder.FullName, world.Log);
            // Leaving this one key out makes the "lacks totalMoney" case; the other keys are still
            // written, so nothing else is missing.
            if (what != "no money")
            {
                store.Save("totalMoney", 5, "gameSave.es3");
            }

            // The case text doubles as input: "totalMoney 5, playerBalance 6" ends in 6, so the
            // two amounts disagree as if they came from different saves. The other cases store 5.
            store.Save("playerBalance", what.EndsWith('6') ? 6 : 5, "gameSave.es3");
            foreach (var key in new[] { "cashOnHand", "timeElapsed", "currentDay" })
            {
                store.Save(key, 1, "gameSave.es3");
            }

            store.Save("playerPosition", System.Numerics.Vector3.Zero, "gameSave.es3");
            // The store must be finished with the file before its bytes are changed and the folder
            // is checked.
            store.Dispose();
            if (what == "garbled")
            {
                var path = Path.Combine(folder.FullName, "gameSave.es3");
                var bytes = File.ReadAllBytes(path);
                // XOR with a value that is not zero always changes the byte, whatever it was,
                // while the file keeps its length. The damage is therefore in the content and not
                // a cut-off end.
                bytes[bytes.Length / 2] ^= 0x5A;
                File.WriteAllBytes(path, bytes);
            }

            var found = KillTest.Check(folder.FullName, mustHaveWholeSave: true);
            if (problem is null)
            {
                Assert.Null(found);
            }
            else
            {
                Assert.Contains(problem, found, StringComparison.Ordinal);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_short_soak_saves_every_game_minute_without_a_crash_or_an_error()
    {
        // 3.0 / 60 hours is three minutes, which at one save a minute gives the three saves
        // expected below.
        var soak = new SoakRun(hours: 3.0 / 60, policy: "best", seed: 3);
        soak.Run();
        Assert.Null(soak.Crash);
        Assert.Equal(3, soak.Saves);
        Assert.Equal(0, soak.FailedSaves);
        Assert.Empty(soak.Errors);
        Assert.True(soak.BaselineBytes > 0 && soak.FinalBytes > 0);
    }

    [Fact]
    public void The_economy_report_writes_its_picture_and_its_samples()
    {
        var folder = Directory.CreateTempSubdirectory("fortune-report-");
        try
        {
            var png = Path.Combine(folder.FullName, "economy.png");
            var csv = Path.Combine(folder.FullName, "economy.csv");
            var output = new StringWriter();
            var error = new StringWriter();
            var code = ReportCommand.Execute(0.05, "bank", png, csv, 1, output, error);

            Assert.Equal(0, code);
            Assert.Empty(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
            var header = new byte[8];
            using (var file = File.OpenRead(png))
            {
                file.ReadExactly(header);
            }

            // The first four bytes of the PNG signature are enough to show that an image was
            // written and not text or an empty file.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], header[..4]);
            var lines = File.ReadAllLines(csv);
            Assert.StartsWith("policy,seconds,carried,bank,income", lines[0], StringComparison.Ordinal);
            Assert.True(lines.Length > 10, $"{lines.Length} lines of samples for three game minutes");
            Assert.Contains("bank: ", output.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_new_player_playing_well_earns_a_first_property_income_within_five_minutes()
    {
        // The run lasts six minutes, one more than the 300 seconds allowed, so an income that
        // comes slightly late fails with its time in the message and not as a missing value.
        var run = new EconomyRun(Policies.Create("best")!, hours: 6.0 / 60);
        run.Run();
        Assert.NotNull(run.FirstIncomeAt);
        Assert.True(run.FirstIncomeAt <= 300, $"the first rent or water money came at {run.FirstIncomeAt:0} s");
        Assert.Equal(0, run.Errors);

        // Something was bought on the way: the money carried and banked is less than all that came in.
        var last = run.Samples[^1];
        Assert.True(last.Income > last.Worth, $"income {last.Income}, worth {last.Worth}");
    }

    [Theory]
    [InlineData("greedy", "unknown policy 'greedy'")]
    public void An_unknown_policy_is_refused_with_the_known_ones(string policy, string message)
    {
        var error = new StringWriter();
        // The picture path is a bare name and no samples file is asked for, because the policy is
        // expected to be refused with exit code 2.
        Assert.Equal(2, ReportCommand.Execute(0.01, policy, "x.png", null, 1, TextWriter.Null, error));
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("best", error.ToString(), StringComparison.Ordinal);
    }
}
