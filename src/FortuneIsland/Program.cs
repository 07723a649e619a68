using System.CommandLine;
using FortuneIsland.App.Commands;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App;

internal static class Program
{
    public static int Main(string[] args)
    {
        var logs = UserDirectories.ForCurrentUser().Logs;
        CrashReport.WatchOtherThreads(logs, Console.Error);
        return Run(args, Console.Out, Console.Error, logs);
    }

    /// <summary>
    /// Parses and runs a command line; a bad one gets a one-line error and exit code 2. An
    /// unexpected error is written with its stack trace to the log file in <paramref name="logs"/>
    /// (the user's log folder by default), told in one line, and ends the run with exit code 3.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, string? logs = null)
    {
        logs ??= UserDirectories.ForCurrentUser().Logs;
        var root = new RootCommand("Fortune Island: earn ten million dollars and board the boat at the harbor.");
        PlayCommand.AddTo(root, output, error);
        SimCommand.AddTo(root, output, error);
        ShotCommand.AddTo(root, output, error);
        SaveCommand.AddTo(root, output, error);
        ReportCommand.AddTo(root, output, error);
        SoakCommand.AddTo(root, output, error);
        KillTestCommand.AddTo(root, output, error);

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            error.WriteLine($"error: {parsed.Errors[0].Message} (see --help)");
            return 2;
        }

        return CrashReport.Guard(
            () => parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false }),
            logs,
            error);
    }
}
