/*
 * Registers the killtest command and runs it: KillTest does the work on a save folder, while this
 * code picks the folder, shows progress and turns the list of failures into a verdict and an exit
 * code. Progress goes to the error writer, so the output writer holds only results.
 */
using System.CommandLine;
using FortuneIsland.App.Economy;

namespace FortuneIsland.App.Commands;

/// <summary>`killtest`: kills the headless game while it saves, many times, and checks the saves afterwards.</summary>
internal static class KillTestCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var runs = new Option<int>("--runs") { Description = "How many times to start and kill the game", DefaultValueFactory = _ => 1000 };
        var folder = new Option<string?>("--save-dir") { Description = "The save folder to torture (a fresh temporary folder without it)" };
        var seed = CommonOptions.Seed();
        var command = new Command("killtest", "Kill the headless game at random moments while it saves, and check every save afterwards") { runs, folder, seed };
        command.SetAction(parsed => Execute(parsed.GetValue(runs), parsed.GetValue(folder), parsed.GetValue(seed), output, error));
        root.Subcommands.Add(command);
    }

    /// <summary>
    /// Returns 2 for a bad run count, 1 when at least one save was damaged, otherwise 0.
    /// </summary>
    public static int Execute(int runs, string? folder, ulong seed, TextWriter output, TextWriter error)
    {
        if (runs < 1)
        {
            error.WriteLine($"error: --runs must be 1 or more, not {runs}");
            return 2;
        }

        // Created only when the caller names no folder, so a folder given by the user is never
        // deleted at the end.
        var temporary = folder is null ? Directory.CreateTempSubdirectory("fortune-kill-") : null;
        var saves = folder ?? Path.Combine(temporary!.FullName, "saves");
        try
        {
            var test = new KillTest(saves, runs, seed);
            var bar = new ProgressBar(error, "kills   ");
            test.Run(output, bar.Show);
            bar.Done();
            output.WriteLine($"killtest: {runs} runs, {test.Killed} killed while saving, {test.Failures.Count} with a damaged or partial save");
            output.WriteLine(test.Failures.Count == 0 ? "passed" : "FAILED");
            return test.Failures.Count == 0 ? 0 : 1;
        }
        finally
        {
            // Runs even if the test throws, so an aborted run does not leave its temporary folder
            // behind.
            temporary?.Delete(recursive: true);
        }
    }
}
