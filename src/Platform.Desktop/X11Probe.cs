using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// Whether the X display can be reached. The raylib build we ship talks to X11 only, and when
/// its window system fails to start it crashes the process instead of reporting, so we ask
/// the X library ourselves before opening a window.
/// </summary>
internal static partial class X11Probe
{
    private static readonly Lock Gate = new();
    private static (string Display, bool Ok, string Reason)? _last;

    /// <summary>Asks once per display name (Xlib is not safe to call from several threads at once, and test discovery does).</summary>
    public static bool CanConnect(string display, out string reason)
    {
        lock (Gate)
        {
            if (_last is { } last && last.Display == display)
            {
                reason = last.Reason;
                return last.Ok;
            }

            var ok = Probe(display, out reason);
            _last = (display, ok, reason);
            return ok;
        }
    }

    private static bool Probe(string display, out string reason)
    {
        reason = string.Empty;
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0)
            {
                reason = $"the X display '{display}' cannot be reached";
                return false;
            }

            _ = XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
