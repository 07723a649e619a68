/*
 * Runs a scene without a window at a fixed frame length and reports on it as text or JSON. Execute
 * validates the options, attaches a console session, reads the script against that session's
 * commands, opens stores if asked, and lets Simulator.Run call a ScriptRunner as frames pass. The
 * script's verdict and the count of logged errors together decide the exit code. ReadScript is
 * also used by ShotCommand; WriteProfile and Describe only format results.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Commands;

/// <summary>
/// `sim`: runs a scene headless for a number of game seconds and reports the speed. With
/// `--script` it runs timed console commands from a text file (read as data, never executed)
/// and prints what the script asks for; with `--save-dir` the game saves and loads there.
/// </summary>
internal static class SimCommand
{
    /// <summary>A script is a short text; anything larger is refused before it is read.</summary>
    public const long MaxScriptBytes = 1 << 20;

    /// <summary>
    /// Also shown by `shot`, which appends its own extra command to the end, so the text should
    /// keep ending without a full stop.
    /// </summary>
    public const string ScriptHelp =
        "A text file of timed console commands, one 'at SECONDS COMMAND' a line ('#' starts a comment); " +
        "besides the console's commands, 'log LEVEL' prints the log lines at or above LEVEL since the last 'log' " +
        "and 'expect TEXT' fails the run unless a log line so far contains TEXT";

    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene")
        {
            Description = "Name of the registered scene to run",
            Required = true,
        };
        var seconds = CommonOptions.Positive("--seconds", "Game seconds to simulate", 60);
        var dt = CommonOptions.Positive("--dt", "Length of one frame in seconds", 1.0 / 60.0);
        var seed = CommonOptions.Seed();
        var json = new Option<bool>("--json") { Description = "Print one JSON object instead of a line" };
        var script = new Option<string?>("--script") { Description = ScriptHelp };
        var saveDir = new Option<string?>("--save-dir") { Description = "Open the save store in this folder (without it the run has no saves)" };
        var failOnError = new Option<bool>("--fail-on-error") { Description = "Fail the run (exit code 1, \"passed\": false) when any error line was logged" };
        var profile = new Option<bool>("--profile") { Description = "After the run, print where the frames after the warm-up spent their time: by step, then the costliest behaviour types' hooks (timing each hook slows the run)" };
        var command = new Command("sim", "Run a scene headless, without a window, and report how fast it ran")
        {
            scene, seconds, dt, seed, json, script, saveDir, failOnError, profile,
        };
        command.SetAction(parsed => Execute(
            new SimOptions(
                parsed.GetValue(scene)!,
                parsed.GetValue(seconds),
                parsed.GetValue(dt),
                parsed.GetValue(seed),
                parsed.GetValue(json),
                parsed.GetValue(script),
                parsed.GetValue(saveDir),
                parsed.GetValue(failOnError),
                parsed.GetValue(profile)),
            output,
            error));
        root.Subcommands.Add(command);
    }

    /// <summary>
    /// Shortcut for a plain run: no script, no save folder, no profile, and logged errors do not
    /// fail it.
    /// </summary>
    public static int Execute(string scene, double seconds, double dt, ulong seed, bool json, TextWriter output, TextWriter error) =>
        Execute(new SimOptions(scene, seconds, dt, seed, json, null, null, false), output, error);

    /// <summary>
    /// Returns 2 when the scene, frame length or script is refused, 1 when the run finished but did
    /// not pass, and 0 when it passed.
    /// </summary>
    public static int Execute(SimOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Deconstruction goes by position, so these names must follow the order of SimOptions'
        // parameters. The two discards are the script path and the profile flag, both read from
        // the options further down.
        var (scene, seconds, dt, seed, json, _, saveDir, failOnError, _) = options;
        var world = Simulator.CreateWorld(seed);
        if (!world.Scenes.CanLoad(scene))
        {
            error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return 2;
        }

        // Only the upper limit is tested here; the lower one is kept by the --dt option's parser,
        // so code calling this method directly must itself pass a value above 0.
        if (dt > 1.0)
        {
            error.WriteLine($"error: --dt must be at most 1 second, not '{dt.ToString(CultureInfo.InvariantCulture)}'");
            return 2;
        }

        // Must come before the script is read, because the script's commands are checked against
        // the ones this session offers.
        var session = ConsoleSession.Attach(world);
        ConsoleScript? script = null;
        if (options.ScriptPath is { } path)
        {
            script = ReadScript(path, session.Commands, seconds, out var problem);
            if (script is null)
            {
                error.WriteLine($"error: {problem}");
                return 2;
            }
        }

        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        if (saveDir is not null)
        {
            // Everything the run writes stays in the folder given, never in the user's own.
            var folder = Path.GetFullPath(saveDir);
            // Without --save-dir this is skipped and the run has no stores, so it neither reads
            // nor changes a player's saves.
            world.OpenStores(new UserDirectories(folder, Path.Combine(folder, "config"), Path.Combine(folder, "logs")));
        }

        using var runner = script is null ? null : new ScriptRunner(session, script);
        // Hooks are timed only on request, because the timing itself slows the run and would
        // distort the reported speed.
        var times = options.Profile ? new FrameStepTimes { Hooks = new HookTimes() } : null;
        SimulationResult result;
        try
        {
            // Tells the script how far game time has come at the end of the frame: with dt 0.5,
            // frame 0 gives 0.5 s and frame 3 gives 2 s. The time is multiplied out from the frame
            // number instead of added up, so rounding errors do not build over a long run. The
            // script uses the double dt, while the simulator gets it as a float.
            result = Simulator.Run(world, scene, seconds, (float)dt, runner is null ? null : (_, frame) => runner.RunUntil((frame + 1) * dt), times);
        }
        finally
        {
            world.CloseStores();
            world.Log.Flush();
        }

        var outputs = runner?.Outputs ?? [];
        // A run without a script counts as passed unless errors matter: 3 logged errors fail it
        // with --fail-on-error and do not without it.
        var passed = (runner?.Passed ?? true) && !(failOnError && result.Errors > 0);
        if (json)
        {
            // The property names are what readers of the JSON depend on. They are spelled out
            // here, so renaming a member of the result does not change the output unnoticed.
            output.WriteLine(JsonSerializer.Serialize(new
            {
                scene = result.Scene,
                simulatedSeconds = result.SimulatedSeconds,
                realSeconds = result.RealSeconds,
                realTimeRatio = result.RealTimeRatio,
                warmUpSeconds = result.WarmUpSeconds,
                steadyRealTimeRatio = result.SteadyRealTimeRatio,
                frames = result.Frames,
                allocatedBytesPerFrame = result.AllocatedBytesPerFrame,
                errors = result.Errors,
                seed,
                dt,
                outputs = outputs.Select(o => new { at = o.At, line = o.Line, command = o.Command, ok = o.Ok, text = o.Text, value = o.Value }),
                passed,
            }));
        }
        else
        {
            foreach (var o in outputs)
            {
                output.WriteLine(ScriptRunner.Describe(o));
            }

            output.WriteLine(Describe(result));
            if (times is not null)
            {
                WriteProfile(times, output);
            }

            // Explains the failure to a human reader; the verdict itself was settled above, and in
            // JSON mode "passed" and "errors" carry the same news.
            if (failOnError && result.Errors > 0)
            {
                error.WriteLine($"error: {result.Errors} error {(result.Errors == 1 ? "line was" : "lines were")} logged (--fail-on-error)");
            }
        }

        return passed ? 0 : 1;
    }

    /// <summary>Reads and checks a script file as text; null with a one-line reason.</summary>
    public static ConsoleScript? ReadScript(string path, CommandRegistry registry, double seconds, out string problem)
    {
        string text;
        try
        {
            // FileInfo.Exists is false for a folder too, so a folder's path is reported as not
            // found.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = $"script '{path}' not found";
                return null;
            }

            // The limit itself is allowed: 1,048,576 bytes pass and one more is refused, without
            // loading the text into memory.
            if (info.Length > MaxScriptBytes)
            {
                problem = $"script '{path}' is larger than {MaxScriptBytes} bytes";
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The filter covers bad paths as well as failed reads, for example an empty path,
            // which FileInfo rejects with an ArgumentException. Other exceptions are let through.
            problem = $"script '{path}' cannot be read: {e.Message}";
            return null;
        }

        var script = ConsoleScript.Parse(text, registry, seconds, out var error);
        // The parser's message is placed straight after the path, so it has to read as the rest of
        // that sentence. On success the problem is an empty string, never null.
        problem = script is null ? $"script '{path}' {error}" : string.Empty;
        return script;
    }

    /// <summary>The profile's lines: each step's mean per frame, then the twenty costliest hooks by type.</summary>
    public static void WriteProfile(FrameStepTimes times, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(times);
        // Keeps the divisions below from failing when no frame was measured, as in a run that ends
        // within the warm-up; the heading still prints the true count.
        var frames = Math.Max(1, times.Frames);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"per frame over {times.Frames} frames (µs, bytes allocated):"));
        for (var i = 0; i < FrameStepTimes.StepNames.Length; i++)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {FrameStepTimes.StepNames[i],-40} {times.MeanMicroseconds(i),9:0.00} {times.MeanBytes(i),9:0.#}"));
        }

        if (times.Hooks is { } hooks)
        {
            // Taken once and used for both tables. The first table cuts this list after 20 without
            // sorting, so it relies on Lines putting the costliest hooks first.
            var lines = hooks.Lines();
            output.WriteLine("costliest hooks per frame (µs, calls per frame, bytes allocated per frame):");
            foreach (var line in lines.Take(20))
            {
                // Totals become means per frame: 1200 µs over 600 frames prints 2.00. The cast to
                // double matters for calls and bytes, where 300 calls over 600 frames must give
                // 0.5 and not an integer 0.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {line.Behaviour + "." + line.Hook,-40} {line.Microseconds / frames,9:0.00} {line.Calls / (double)frames,8:0.#} {line.Bytes / (double)frames,9:0.#}"));
            }

            // Ranks the full list again by bytes, not just the twenty above, so a hook that is
            // quick but allocates a lot still shows up.
            var allocating = lines.Where(l => l.Bytes > 0).OrderByDescending(l => l.Bytes).Take(40).ToList();
            if (allocating.Count > 0)
            {
                output.WriteLine("hooks that allocated (bytes per frame, calls per frame, bytes in all):");
                foreach (var line in allocating)
                {
                    // Calls get three decimals here because a rare hook can still allocate: 3
                    // calls in 600 frames print 0.005, where one decimal would show 0.
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {line.Behaviour + "." + line.Hook,-40} {line.Bytes / (double)frames,9:0.#} {line.Calls / (double)frames,8:0.###} {line.Bytes,12}"));
                }
            }
        }
    }

    /// <summary>
    /// Formatted in the invariant culture, so the decimals use a point whatever the machine's
    /// locale.
    /// </summary>
    public static string Describe(SimulationResult result) => string.Create(
        CultureInfo.InvariantCulture,
        $"simulated {result.SimulatedSeconds:0.###} s in {result.RealSeconds:0.###} s ({result.RealTimeRatio:0.#}× real time, {result.SteadyRealTimeRatio:0.#}× after {result.WarmUpSeconds:0.###} s of warm-up), {result.Frames} frames");
}

/// <summary>The options of one `sim` run.</summary>
internal sealed record SimOptions(string Scene, double Seconds, double Dt, ulong Seed, bool Json, string? ScriptPath, string? SaveDir, bool FailOnError = false, bool Profile = false);
