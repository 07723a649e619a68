/*
 * Calls Program.Run in the test's own process with string writers for output and error, then
 * checks exit codes, printed text and JSON. The sim command is covered for its summary line, its
 * measurements and its refusals, and play for a headless run and an unknown scene. Good runs
 * return 0, while a refused command line returns 2 with its message on the error writer.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using FortuneIsland.App;

namespace FortuneIsland.Game.Tests.App;

public partial class CommandLineTests
{
    /// <summary>
    /// Hands back both streams separately, so a test can tell a message on the error stream from
    /// one on the output.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Real time and ratios differ from run to run, so they match as any number. The simulated time
    /// and the frame count are fixed: 2 s in 120 frames means a default step of 1/60 s.
    /// </summary>
    [GeneratedRegex(@"^simulated 2 s in \d+(\.\d+)? s \(\d+(\.\d+)?× real time, \d+(\.\d+)?× after 1 s of warm-up\), 120 frames$")]
    private static partial Regex SimLine();

    [Fact]
    public void Sim_prints_one_line_with_the_simulated_and_real_time_and_the_frames()
    {
        var (code, output, error) = Run("sim", "--scene", "Demo", "--seconds", "2");
        Assert.Equal(0, code);
        Assert.Matches(SimLine(), output.Trim());
        Assert.Equal(string.Empty, error);
    }

    [Fact]
    public void Sim_with_json_prints_one_object_with_the_measurements()
    {
        // A step of 0.05 s divides 3 s into the 60 frames expected below.
        var (code, output, _) = Run("sim", "--scene", "Demo", "--seconds", "3", "--dt", "0.05", "--seed", "7", "--json");
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal("Demo", root.GetProperty("scene").GetString());
        Assert.Equal(3.0, root.GetProperty("simulatedSeconds").GetDouble(), 4);
        Assert.Equal(60, root.GetProperty("frames").GetInt64());
        Assert.True(root.GetProperty("realSeconds").GetDouble() > 0);
        Assert.True(root.GetProperty("realTimeRatio").GetDouble() > 0);

        // Half of so short a run is its warm-up.
        Assert.Equal(1.5, root.GetProperty("warmUpSeconds").GetDouble(), 4);
        // Timings depend on the machine, so they are checked only for their sign; allocation may
        // rightly be zero.
        Assert.True(root.GetProperty("steadyRealTimeRatio").GetDouble() > 0);
        Assert.True(root.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
    }

    /// <summary>
    /// The first string of each row is the expected message and the rest become the arguments. The
    /// scene list is compared in full and stands in ordinal order, capitals before "intro", so
    /// registering or renaming a scene means changing that row. "1,5" is refused because decimals
    /// take a point.
    /// </summary>
    [Theory]
    [InlineData("error: unknown scene 'Nowhere' (known: Demo, GameScene, KitTest, MainMenu, MainScene, Main_Menu, MoneyTest, NextScene, NextScene2, Scene2, Showcase, intro)", "sim", "--scene", "Nowhere", "--seconds", "1")]
    [InlineData("error: --seconds must be a number, not 'ten' (see --help)", "sim", "--scene", "Demo", "--seconds", "ten")]
    [InlineData("error: --seconds must be above 0, not '-1' (see --help)", "sim", "--scene", "Demo", "--seconds", "-1")]
    [InlineData("error: --dt must be above 0, not '0' (see --help)", "sim", "--scene", "Demo", "--dt", "0")]
    [InlineData("error: --dt must be a number, not '1,5' (see --help)", "sim", "--scene", "Demo", "--dt", "1,5")]
    [InlineData("error: --dt must be at most 1 second, not '5'", "sim", "--scene", "Demo", "--dt", "5")]
    [InlineData("error: Option '--scene' is required. (see --help)", "sim", "--seconds", "1")]
    public void A_bad_command_line_gets_one_clear_line_and_a_non_zero_exit(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        // Nothing may reach the output on a refusal, so a caller that reads results from there
        // never gets an error text mixed in.
        Assert.Equal(string.Empty, output);
        Assert.Equal(message, error.Trim());
    }

    [Fact]
    public void Help_describes_every_command_and_option()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("sim", output, StringComparison.Ordinal);
        Assert.Contains("play", output, StringComparison.Ordinal);

        var (simCode, simHelp, _) = Run("sim", "--help");
        Assert.Equal(0, simCode);
        foreach (var option in new[] { "--scene", "--seconds", "--seed", "--dt", "--json" })
        {
            Assert.Contains(option, simHelp, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Looks at the assemblies loaded in the whole test process and not just those of this run, so
    /// any other test here that loads Raylib would make this one fail.
    /// </summary>
    [Fact]
    public void The_simulator_loads_no_window_library()
    {
        Run("sim", "--scene", "Demo", "--seconds", "1");
        var names = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty).ToList();
        Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>
/// Covers the play command with --headless, so these tests need no display.
/// </summary>
public class PlayCommandTests
{
    [Fact]
    public void Play_headless_runs_the_chosen_scene_and_keeps_saves_in_the_given_folder()
    {
        // A fresh folder keeps the run away from real saves, and the finally block removes it even
        // when an assertion fails.
        var saves = Directory.CreateTempSubdirectory("fortune-play-");
        try
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            var code = Program.Run(["play", "--headless", "--seconds", "0.2", "--scene", "Demo", "--save-dir", saves.FullName], output, error);
            Assert.Equal(0, code);
            Assert.Contains("headless", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(string.Empty, error.ToString());
        }
        finally
        {
            saves.Delete(recursive: true);
        }
    }

    [Fact]
    public void Play_refuses_an_unknown_scene_with_one_line()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["play", "--headless", "--scene", "Atlantis"], output, error);
        Assert.Equal(2, code);
        // Only the start of the message is compared, so new scenes do not affect this test.
        Assert.StartsWith("error: unknown scene 'Atlantis' (known: ", error.ToString(), StringComparison.Ordinal);
    }
}
