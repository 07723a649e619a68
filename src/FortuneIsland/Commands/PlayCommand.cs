/*
 * Starts the game for a player, either from the play command or from the bare program name.
 * Execute builds the world, attaches the log sinks, opens the stores and settings, then tries the
 * window. If the window is refused or cannot open, RunHeadless steps the same world in real time.
 * Both paths leave through one finally block that closes the stores and flushes the log.
 */
using System.CommandLine;
using System.Diagnostics;
using FortuneIsland.Content;
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Ads;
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
        // The root action at the end of this method repeats this 10 and the seed's default of 1 as
        // plain numbers; change them together, or starting with no command will differ from
        // `play`.
        var seconds = CommonOptions.Positive("--seconds", "How long to run without a window, in real seconds (headless only)", 10);
        var seed = CommonOptions.Seed();
        var headless = new Option<bool>("--headless") { Description = "Run without a window even where a display is available" };
        var scene = new Option<string>("--scene")
        {
            Description = "The scene to open (by default the start scene)",
            DefaultValueFactory = _ => ContentCatalog.StartScene,
        };
        var saveDir = new Option<string?>("--save-dir") { Description = "Keep saves in this folder instead of the user's data folder" };
        var command = new Command("play", "Play the game in its window (the default command)") { seconds, seed, headless, scene, saveDir };
        command.SetAction(parsed => Execute(
            parsed.GetValue(seconds), parsed.GetValue(seed), parsed.GetValue(headless), parsed.GetValue(scene)!, parsed.GetValue(saveDir), output, error));
        root.Subcommands.Add(command);

        // With no command at all, play.
        root.SetAction(_ => Execute(10, 1, false, ContentCatalog.StartScene, null, output, error));
    }

    /// <summary>
    /// Returns 2 for an unknown scene, before the log file and stores are opened, and 0 after a
    /// window or headless run.
    /// </summary>
    public static int Execute(double seconds, ulong seed, bool headless, string scene, string? saveDir, TextWriter output, TextWriter error)
    {
        var world = Simulator.CreateWorld(seed);
        if (!world.Scenes.CanLoad(scene))
        {
            error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return 2;
        }

        // Played for real: the ads serve, and the store links open in the system's browser.
        if (world.Ads is OfflineAdNetwork ads)
        {
            ads.Serving = true;
        }

        if (world.Application is HeadlessApplication application)
        {
            application.Opener = SystemLinkOpener.Open;
        }

        world.Log.Reserve();
        var directories = UserDirectories.ForCurrentUser().WithSaveDirectory(saveDir);
        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        // Declared before the settings store, so it is disposed after it, and both are disposed
        // after the finally block below; the final flush therefore still has an open file.
        using var file = new RollingFileLogSink(directories.Logs);
        world.Log.AddSink(file);
        output.WriteLine($"Log: {file.CurrentPath}");
        // Comes after both sinks are added, so messages logged while the stores open reach the
        // console and the file.
        world.OpenStores(directories);
        using var settings = Game.Settings.SettingsStore.Open(world, directories.Config);
        try
        {
            if (!headless)
            {
                // The order of the two calls matters: when CanOpen fails, Play is skipped and the
                // reason is CanOpen's; when Play fails, it has overwritten the reason with its
                // own. Either way the warning below has the right text.
                if (WindowLoop.CanOpen(out var reason) && WindowLoop.Play(world, scene, settings, out reason))
                {
                    return 0;
                }

                error.WriteLine($"warning: {reason}: running the scene '{scene}' headless for {seconds:0.#} s instead of opening a window.");
            }

            // The window path attaches the console over the window's keyboard; headless, over the scripted input.
            ConsoleSession.Attach(world);
            return RunHeadless(world, scene, seconds, output);
        }
        finally
        {
            // Whatever the game saved reaches the disk before the program ends.
            world.CloseStores();
            world.Log.Flush();
        }
    }

    private static int RunHeadless(World world, string scene, double seconds, TextWriter output)
    {
        world.Log.Info($"Starting scene '{scene}' headless");
        world.Scenes.Load(scene);
        // Measures real time, not game time: the loop ends after the given real seconds however
        // far the world has advanced.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            var now = clock.Elapsed.TotalSeconds;
            // The step is the real time since the previous pass, near 0 on the first one. It goes
            // through ClampFrame because a stall would otherwise hand the world one huge step.
            world.Step(Clock.ClampFrame((float)(now - last)));
            last = now;
            // Keeps the loop from using a whole processor core and limits it to about 60 passes a
            // second, so 10 seconds give roughly 625 frames at most.
            Thread.Sleep(TimeSpan.FromMilliseconds(16));
        }

        world.Log.Info($"Stopped after {world.Time.FrameCount} frames");
        world.Log.Flush();
        output.WriteLine($"Ran {world.Time.FrameCount} frames headless in {clock.Elapsed.TotalSeconds:0.#} s.");
        return 0;
    }
}
