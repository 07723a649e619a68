using FortuneIsland.Content;
using FortuneIsland.DevConsole;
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
    public static bool Play(World world, string scene, out string reason)
    {
        reason = string.Empty;
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(world, new WindowOptions());
        }
        catch (InvalidOperationException e)
        {
            reason = e.Message;
            return false;
        }

        using (window)
        {
            // Over the window's keyboard, which the window has just put in place.
            ConsoleSession.Attach(world);
            world.Log.Info($"Window open on scene '{scene}'");
            world.Scenes.Load(scene);
            window.Run();
            world.Log.Info($"Window closed after {world.Time.FrameCount} frames");
        }

        return true;
    }

    /// <summary>Runs a scene in a window for some game seconds at a fixed 1/60 s frame, then saves the picture.</summary>
    public static int Shot(World world, string scene, double seconds, int width, int height, string path, TextWriter output, TextWriter error, Action<double>? afterFrame = null)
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

        using (window)
        {
            world.Scenes.Load(scene);
            const float dt = 1f / 60f;
            var frames = Math.Max(1, (int)Math.Ceiling((seconds / dt) - 1e-6));
            for (var i = 0; i < frames - 1 && !window.CloseRequested; i++)
            {
                window.Frame(dt);
                afterFrame?.Invoke((i + 1) * (double)dt);
            }

            window.SaveScreenshot(path, dt);
        }

        if (!File.Exists(path))
        {
            error.WriteLine($"error: the screenshot could not be written to {path}");
            return 1;
        }

        output.WriteLine($"Saved {Path.GetFullPath(path)} ({width}×{height}, scene '{scene}' after {seconds:0.###} s)");
        return 0;
    }
}
