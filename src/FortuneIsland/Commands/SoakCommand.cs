/*
 * Registers the `soak` command and turns one long scripted run into a text report and an exit
 * code. The action set in AddTo hands the parsed options to Execute, which checks the policy name,
 * plays the run to its end and only then passes it to Report, since the figures printed are the
 * run's results. Progress and usage errors go to the error writer, so the output writer receives
 * the report alone.
 */
using System.CommandLine;
using System.Globalization;
using FortuneIsland.App.Economy;

namespace FortuneIsland.App.Commands;

/// <summary>`soak`: plays the whole town for hours with a policy and saves, and says whether it lasted.</summary>
internal static class SoakCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var hours = CommonOptions.Positive("--hours", "Game hours to play", 10);
        var policy = new Option<string>("--policy") { Description = "The scripted player's policy: " + string.Join(", ", Policies.Names), DefaultValueFactory = _ => "best" };
        var seed = CommonOptions.Seed();
        var command = new Command("soak", "Play the town headless for hours, saving every game minute, and check that it lasts") { hours, policy, seed };
        command.SetAction(parsed => Execute(parsed.GetValue(hours), parsed.GetValue(policy)!, parsed.GetValue(seed), output, error));
        root.Subcommands.Add(command);
    }

    public static int Execute(double hours, string policy, ulong seed, TextWriter output, TextWriter error)
    {
        // The policy created here only proves that the name is known; SoakRun is given the name,
        // not this object. An unknown name ends with 2 before anything is played.
        if (Policies.Create(policy) is null)
        {
            error.WriteLine($"error: unknown policy '{policy}' (known: {string.Join(", ", Policies.Names)})");
            return 2;
        }

        var soak = new SoakRun(hours, policy, seed);
        var bar = new ProgressBar(error, "soak    ");
        soak.Run(bar.Show);
        bar.Done();
        Report(soak, output);
        // 0 means the soak passed and 1 that it failed, so a script can tell a failed run from a
        // mistyped policy (2).
        return soak.Passed ? 0 : 1;
    }

    public static void Report(SoakRun soak, TextWriter output)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"soak: {soak.Hours:0.##} game hours, {soak.Frames} frames, {soak.Saves} saves ({soak.FailedSaves} failed)"));
        output.WriteLine(soak.Crash is null ? "no uncaught exception" : $"CRASHED: {soak.Crash}");
        // Bytes are divided by 1048576 (1024 * 1024) to give MiB, and growth is a fraction: 0.05
        // prints as "+5.0 %".
        output.WriteLine(string.Create(c, $"memory after a full collection: {soak.BaselineBytes / 1048576.0:0.0} MiB at {soak.BaselineSeconds / 3600:0.##} h, {soak.FinalBytes / 1048576.0:0.0} MiB at the end ({soak.MemoryGrowth * 100:+0.0;-0.0} %, limit +{SoakRun.MemoryGrowthLimit * 100:0} %)"));
        output.WriteLine(string.Create(c, $"slowest frame {soak.SlowestFrameMs:0.0} ms; {soak.SlowFrames} frames over {SoakRun.FrameLimitMs:0} ms"));
        output.WriteLine($"{soak.Errors.Count} error lines{(soak.Errors.Count > 0 ? ":" : string.Empty)}");
        foreach (var line in soak.Errors)
        {
            output.WriteLine("  " + line);
        }

        output.WriteLine(soak.Passed ? "passed" : "FAILED");
    }
}
