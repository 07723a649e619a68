using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Commands;

/// <summary>`sim`: runs a scene headless for a number of game seconds and reports the speed.</summary>
internal static class SimCommand
{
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
        var command = new Command("sim", "Run a scene headless, without a window, and report how fast it ran")
        {
            scene, seconds, dt, seed, json,
        };
        command.SetAction(parsed => Execute(
            parsed.GetValue(scene)!,
            parsed.GetValue(seconds),
            parsed.GetValue(dt),
            parsed.GetValue(seed),
            parsed.GetValue(json),
            output,
            error));
        root.Subcommands.Add(command);
    }

    public static int Execute(string scene, double seconds, double dt, ulong seed, bool json, TextWriter output, TextWriter error)
    {
        var world = Simulator.CreateWorld(seed);
        if (!world.Scenes.CanLoad(scene))
        {
            error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return 2;
        }

        if (dt > 1.0)
        {
            error.WriteLine($"error: --dt must be at most 1 second, not '{dt.ToString(CultureInfo.InvariantCulture)}'");
            return 2;
        }

        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        var result = Simulator.Run(world, scene, seconds, (float)dt);
        world.Log.Flush();
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(new
            {
                scene = result.Scene,
                simulatedSeconds = result.SimulatedSeconds,
                realSeconds = result.RealSeconds,
                realTimeRatio = result.RealTimeRatio,
                frames = result.Frames,
                allocatedBytesPerFrame = result.AllocatedBytesPerFrame,
                errors = result.Errors,
                seed,
                dt,
            }));
        }
        else
        {
            output.WriteLine(Describe(result));
        }

        return 0;
    }

    public static string Describe(SimulationResult result) => string.Create(
        CultureInfo.InvariantCulture,
        $"simulated {result.SimulatedSeconds:0.###} s in {result.RealSeconds:0.###} s ({result.RealTimeRatio:0.#}× real time), {result.Frames} frames");
}
