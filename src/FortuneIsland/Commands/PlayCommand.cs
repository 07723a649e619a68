using System.CommandLine;
using System.Diagnostics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Commands;

/// <summary>
/// `play` (the default): runs the game. The window backend is not in yet, so for now this runs
/// the start scene headless at real-time pace and says so.
/// </summary>
internal static class PlayCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var seconds = CommonOptions.Positive("--seconds", "How long to run, in real seconds (headless only)", 10);
        var seed = CommonOptions.Seed();
        var command = new Command("play", "Play the game (the default command)") { seconds, seed };
        command.SetAction(parsed => Execute(parsed.GetValue(seconds), parsed.GetValue(seed), output, error));
        root.Subcommands.Add(command);

        // With no command at all, play.
        root.SetAction(_ => Execute(10, 1, output, error));
    }

    public static int Execute(double seconds, ulong seed, TextWriter output, TextWriter error)
    {
        var directories = UserDirectories.ForCurrentUser();
        var world = Simulator.CreateWorld(seed);
        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        using var file = new RollingFileLogSink(directories.Logs);
        world.Log.AddSink(file);
        output.WriteLine($"Fortune Island has no window yet: running the start scene '{ContentCatalog.StartScene}' headless for {seconds:0.#} s.");
        output.WriteLine($"Log: {file.CurrentPath}");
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
        output.WriteLine($"Ran {world.Time.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.#} s.");
        return 0;
    }
}
