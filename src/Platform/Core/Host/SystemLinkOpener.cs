using System.ComponentModel;
using System.Diagnostics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Hands a checked web link to the operating system's opener (xdg-open, open, or the URL
/// handler on Windows) as a single argument, never through a shell, so nothing in the link runs.
/// </summary>
public static class SystemLinkOpener
{
    public static bool Open(string url)
    {
        if (!ExternalLink.IsSafe(url, out _))
        {
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32.exe";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
