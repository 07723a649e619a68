/*
 * Takes a picture of a scene by running it in a real window. Execute makes the checks that need no
 * window first (scene, file name, script), then asks whether a window can open, and only then
 * attaches the log sink and opens the stores. WindowLoop.Shot runs the scene, and its result
 * becomes the exit code. Script reading and its help text are shared with SimCommand, so a change
 * there affects both commands.
 */
using System.CommandLine;
using FortuneIsland.DevConsole;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.App.Commands;

/// <summary>`shot`: runs a scene in a real window for some game seconds and saves a PNG of it.</summary>
internal static class ShotCommand
{
    public static void AddTo(RootCommand root, TextWriter output, TextWriter error)
    {
        var scene = new Option<string>("--scene") { Description = "Name of the registered scene to picture", Required = true };
        var seconds = CommonOptions.Positive("--seconds", "Game seconds to run before the picture", 1);
        var outPath = new Option<string>("--out") { Description = "The PNG file to write", Required = true };
        // 1280 by 720 is the default; Size applies the same limits to each side on its own and
        // does not check the proportions.
        var width = Size("--width", 1280);
        var height = Size("--height", 720);
        var seed = CommonOptions.Seed();
        var script = new Option<string?>("--script") { Description = SimCommand.ScriptHelp + "; 'shot FILE.png' takes a picture then" };
        var saveDir = new Option<string?>("--save-dir") { Description = "Open the save and preference stores in this folder (without it the run has none)" };
        var command = new Command("shot", "Run a scene in a window and save a screenshot") { scene, seconds, outPath, width, height, seed, script, saveDir };
        command.SetAction(parsed => Execute(
            parsed.GetValue(scene)!,
            parsed.GetValue(seconds),
            parsed.GetValue(outPath)!,
            parsed.GetValue(width),
            parsed.GetValue(height),
            parsed.GetValue(seed),
            parsed.GetValue(script),
            parsed.GetValue(saveDir),
            output,
            error));
        root.Subcommands.Add(command);
    }

    /// <summary>
    /// Returns 2 for arguments the user must correct and 1 when this machine cannot open a window;
    /// otherwise the code comes from WindowLoop.Shot.
    /// </summary>
    public static int Execute(string scene, double seconds, string path, int width, int height, ulong seed, string? scriptPath, string? saveDir, TextWriter output, TextWriter error)
    {
        var world = Simulator.CreateWorld(seed);
        if (!world.Scenes.CanLoad(scene))
        {
            error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", world.Scenes.Names)})");
            return 2;
        }

        // Tested before the run, so a wrong file name does not cost the whole simulated time;
        // ".PNG" is accepted as well.
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            error.WriteLine($"error: --out must name a .png file, not '{path}'");
            return 2;
        }

        ConsoleScript? script = null;
        if (scriptPath is not null)
        {
            // Commands are checked against a standard registry made just for this, so a script
            // with a mistake is refused before a window appears. The seconds are passed along so
            // that the script is judged against the length of the run.
            script = SimCommand.ReadScript(scriptPath, CommandRegistry.CreateStandard(), seconds, out var problem);
            if (script is null)
            {
                error.WriteLine($"error: {problem}");
                return 2;
            }
        }

        if (!WindowLoop.CanOpen(out var reason))
        {
            error.WriteLine($"error: cannot take a screenshot: {reason} (run it under xvfb-run on a machine without a screen)");
            return 1;
        }

        world.Log.AddSink(new ConsoleLogSink(LogLevel.Warning, error));
        if (saveDir is not null)
        {
            // As in `sim`: everything the run writes stays in the folder given.
            var folder = Path.GetFullPath(saveDir);
            // The given folder holds the saves directly, with config and logs as subfolders. The
            // path is made absolute first, so a later change of the working directory cannot move
            // it.
            world.OpenStores(new UserDirectories(folder, Path.Combine(folder, "config"), Path.Combine(folder, "logs")));
        }

        try
        {
            return WindowLoop.Shot(world, scene, seconds, width, height, path, script, output, error);
        }
        finally
        {
            // Runs when the window loop throws as well, so the stores are closed and the log is
            // written out on failure too.
            world.CloseStores();
            world.Log.Flush();
        }
    }

    /// <summary>
    /// The slice drops the two leading dashes for the help text: "--width" becomes "Picture width
    /// in pixels".
    /// </summary>
    private static Option<int> Size(string name, int defaultValue) => new(name)
    {
        Description = $"Picture {name[2..]} in pixels (default {defaultValue})",
        DefaultValueFactory = _ => defaultValue,
        CustomParser = result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
            // NumberStyles.None allows digits only, so "+800", "-800", "1,280" and " 800" are
            // refused. Both limits are included: 160 and 7680 pass, 159 and 7681 do not.
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value) || value < 160 || value > 7680)
            {
                result.AddError($"{name} must be a whole number of pixels from 160 to 7680, not '{text}'");
                return 0;
            }

            return value;
        },
    };
}
