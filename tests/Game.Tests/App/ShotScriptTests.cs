/*
 * Checks the script line that takes a picture, in the two commands that can meet it. The sim
 * command has no window and fails the line while running; the shot command rejects bad arguments
 * before it starts and otherwise writes a picture at each such line and one more at the end. The
 * refusals run in the test process, while the real pictures come from a separate process that
 * needs a display.
 */
using System.Diagnostics;
using FortuneIsland.App;

namespace FortuneIsland.Game.Tests.App;

public sealed class ShotScriptTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-shot-" + Guid.NewGuid().ToString("N"));

    public ShotScriptTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_shot_line_in_sim_is_refused_because_there_is_no_window()
    {
        var script = Path.Combine(_folder, "s.txt");
        File.WriteAllText(script, "at 0.1 shot a.png\n");
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["sim", "--scene", "Demo", "--seconds", "0.2", "--script", script], output, error);
        // The line is well formed, so the run starts and the failure is reported among its outputs
        // with exit code 1. A malformed line in the next test gives 2 and a message on the error
        // writer.
        Assert.Equal(1, code);
        Assert.Contains("line 1: shot: pictures are taken only in a window, by the shot command", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("at 0.1 shot a.jpg\n", "line 1: usage: shot FILE.png")]
    [InlineData("at 0.1 shot\n", "line 1: usage: shot FILE.png")]
    public void A_bad_shot_line_is_refused_before_the_run(string text, string message)
    {
        var script = Path.Combine(_folder, "s.txt");
        File.WriteAllText(script, text);
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["shot", "--scene", "Demo", "--seconds", "0.2", "--out", Path.Combine(_folder, "x.png"), "--script", script], output, error);
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Shot_with_a_script_takes_a_picture_at_each_shot_line_and_one_at_the_end()
    {
        // A window needs a display: CI runs the tests under a virtual one.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux())
        {
            return;
        }

        var script = Path.Combine(_folder, "s.txt");
        var first = Path.Combine(_folder, "first.png");
        var second = Path.Combine(_folder, "second.png");
        var last = Path.Combine(_folder, "last.png");
        // The pictures fall at 0.2 and 0.6 seconds of a one-second run, with an ordinary command
        // between them to show that the script carries on after a picture. The third file comes
        // from the --out option at the end.
        File.WriteAllText(script, $"at 0.2 shot {first}\nat 0.4 get scene\nat 0.6 shot {second}\n");
        // The app is expected beside the test assembly, so the build must copy it there.
        var app = Path.Combine(AppContext.BaseDirectory, "FortuneIsland.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", app, "shot", "--scene", "Demo", "--seconds", "1", "--out", last, "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the shot never ended");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {output}{error}");
        Assert.Contains($"[0.2 s] picture {first}", output, StringComparison.Ordinal);
        Assert.Contains("[0.4 s] scene = Demo", output, StringComparison.Ordinal);
        Assert.Contains($"[0.6 s] picture {second}", output, StringComparison.Ordinal);
        foreach (var png in new[] { first, second, last })
        {
            // Only the size is checked, not what the picture shows.
            Assert.True(new FileInfo(png).Length > 1000, $"{png} is missing or empty");
        }
    }
}
