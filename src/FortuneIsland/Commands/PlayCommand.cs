using System.CommandLine;
using System.Diagnostics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Commands;

/// <summary>
/// `play` (the default): opens the game's window on the start scene. Where no display is
/// available it says so in one warning line and runs the start scene headless instead.
/// </summary>
internal static class PlayCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var seconds = CommonOptions.Positive("--seconds", "How long to run without a window, in real seconds (headless only)", 10);
        var seed = CommonOptions.Seed();
        var headless = new Option<bool>("--headless") { Description = "Run without a window even where a display is available" };
        var command = new Command("play", "Play the game in its window (the default command)") { seconds, seed, headless };
        command.SetAction(parsed => Execute(parsed.GetValue(seconds), parsed.GetValue(seed), parsed.GetValue(headless), output, error));
        root.Subcommands.Add(command);

        // With no command at all, play.
        root.SetAction(_ => Execute(10, 1, false, output, error));
    }

    public static int Execute(double seconds, ulong seed, bool headless, TextWriter output, TextWriter error)
    {
        var directories = UserDirectories.ForCurrentUser();
        var world = Simulator.CreateWorld(seed);
        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        using var file = new RollingFileLogSink(directories.Logs);
        world.Log.AddSink(file);
        output.WriteLine($"Log: {file.CurrentPath}");
        if (!headless)
        {
            if (WindowLoop.CanOpen(out var reason) && WindowLoop.Play(world, out reason))
            {
                world.Log.Flush();
                return 0;
            }

            error.WriteLine($"warning: {reason}: running the start scene '{ContentCatalog.StartScene}' headless for {seconds:0.#} s instead of opening a window.");
        }

        return RunHeadless(world, seconds, output);
    }

    private static int RunHeadless(World world, double seconds, TextWriter output)
    {
        world.Log.Info($"Starting scene '{ContentCatalog.StartScene}' headless");
        world.Scenes.Load(ContentCatalog.StartScene);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            world.Step(Clock.ClampFrame((float)(now - last)));
            last = now;
            Thread.Sleep(TimeSpan.FromMilliseconds(16));
        }

        world.Log.Info($"Stopped after {world.Time.FrameCount} frames");
        world.Log.Flush();
        output.WriteLine($"Ran {world.Time.FrameCount} frames headless in {clock.Elapsed.TotalSeconds:0.#} s.");
        return 0;
    }
}
