using FortuneIsland.Content;
using FortuneIsland.DevConsole;
using FortuneIsland.Game.Settings;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;

namespace FortuneIsland.App;

/// <summary>
/// Everything that touches the window backend, kept apart so that commands without a window
/// (`sim`) never load the native graphics library.
/// </summary>
internal static class WindowLoop
{
    public static bool CanOpen(out string reason) => DesktopWindow.DisplayAvailable(out reason);

    /// <summary>The game: the window on a scene until it is closed. False, with the reason, when the window cannot open.</summary>
    public static bool Play(World world, string scene, SettingsStore settings, out string reason)
    {
        reason = string.Empty;
        DesktopWindow window;
        try
        {
            // The size the player left the window at, or most of the monitor on a first start.
            var s = settings.Current;
            window = DesktopWindow.Open(world, new WindowOptions { Width = s.WindowWidth, Height = s.WindowHeight, VSync = s.VSync, FitToMonitor = true });
        }
        catch (InvalidOperationException e)
        {
            reason = e.Message;
            return false;
        }

        using (window)
        {
            settings.Apply();
            world.Window!.Changed += settings.WindowChanged;

            // Over the window's keyboard, which the window has just put in place.
            ConsoleSession.Attach(world);
            world.Log.Info($"Window open on scene '{scene}'");
            world.Scenes.Load(scene);
            window.Run();
            world.Log.Info($"Window closed after {world.Time.FrameCount} frames");
        }

        return true;
    }

    /// <summary>
    /// Runs a scene in a window for some game seconds at a fixed 1/60 s frame, then saves the
    /// picture. The frames before it are run without being drawn, which gives the same picture
    /// in a fraction of the time. A script runs as in `sim`, and its `shot FILE` lines take
    /// pictures along the way.
    /// </summary>
    public static int Shot(World world, string scene, double seconds, int width, int height, string path, ConsoleScript? script, TextWriter output, TextWriter error)
    {
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(world, new WindowOptions { Width = width, Height = height, Resizable = false, VSync = false, Antialias = false });
        }
        catch (InvalidOperationException e)
        {
            error.WriteLine($"error: {e.Message}");
            return 1;
        }

        const float dt = 1f / 60f;
        ScriptRunner? runner = null;

        // A picture is the same whatever the mouse does meanwhile.
        window.CaptureCursor = false;
        using (window)
        {
            var frames = Math.Max(1, (int)Math.Ceiling((seconds / dt) - 1e-6));
            var run = 0;
            if (script is not null)
            {
                runner = new ScriptRunner(ConsoleSession.Attach(world), script)
                {
                    TakePicture = file =>
                    {
                        window.SaveScreenshot(file, dt);
                        run++;
                        return File.Exists(file) ? (true, $"picture {Path.GetFullPath(file)}") : (false, $"shot: the picture could not be written to {file}");
                    },
                };
            }

            world.Scenes.Load(scene);
            while (run < frames - 1 && !window.CloseRequested)
            {
                window.FrameUnseen(dt);
                run++;
                runner?.RunUntil(run * dt);
            }

            window.SaveScreenshot(path, dt);
            runner?.RunUntil(seconds);
        }

        var passed = true;
        if (runner is not null)
        {
            foreach (var o in runner.Outputs)
            {
                output.WriteLine(ScriptRunner.Describe(o));
            }

            passed = runner.Passed;
            runner.Dispose();
        }

        if (!File.Exists(path))
        {
            error.WriteLine($"error: the screenshot could not be written to {path}");
            return 1;
        }

        output.WriteLine($"Saved {Path.GetFullPath(path)} ({width}×{height}, scene '{scene}' after {seconds:0.###} s)");
        return passed ? 0 : 1;
    }
}
