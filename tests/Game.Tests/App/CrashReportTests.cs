/*
 * Runs a command inside the test process with an output writer that throws, and checks how the
 * program reports an exception like that: a special exit code, one line on the error writer and
 * the stack trace in a log file under a temporary folder.
 */
using FortuneIsland.App;

namespace FortuneIsland.Game.Tests.App;

public sealed class CrashReportTests : IDisposable
{
    private readonly string _logs = Path.Combine(Path.GetTempPath(), "fi-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test does not create this folder, so it exists only once the run has written its
        // log; deleting a folder that is missing would throw.
        if (Directory.Exists(_logs))
        {
            Directory.Delete(_logs, recursive: true);
        }
    }

    [Fact]
    public void An_unexpected_error_in_a_command_goes_to_the_log_file_with_one_line_saying_where()
    {
        using var output = new BrokenWriter();
        using var error = new StringWriter { NewLine = "\n" };
        var code = Program.Run(["sim", "--scene", "Demo", "--seconds", "0.1"], output, error, _logs);

        Assert.Equal(CrashReport.ExitCode, code);
        var path = Path.Combine(_logs, "fortune-island.log");
        // The filter lets other lines stand on the error writer, but fails if the crash is
        // reported twice or not at all.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("error: Fortune Island stopped", StringComparison.Ordinal));
        Assert.Equal($"error: Fortune Island stopped on an unexpected error (IOException: the pipe is gone); the details are in {path}", line);
        var log = File.ReadAllText(path);
        Assert.Contains("[error] Fortune Island stopped on an unexpected error: IOException: the pipe is gone", log, StringComparison.Ordinal);
        Assert.Contains("at FortuneIsland.App.Commands.SimCommand.Execute", log, StringComparison.Ordinal);
    }

    /// <summary>Standard output that fails, as a closed pipe does.</summary>
    private sealed class BrokenWriter : StringWriter
    {
        public override void WriteLine(string? value) => throw new IOException("the pipe is gone");
    }
}
