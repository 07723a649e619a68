/*
 * Puts one entry of the requested kind at the given path, using the mkfifo tool for a pipe and
 * .NET file calls for the rest.
 */
using System.Diagnostics;

namespace FortuneIsland.Game.Tests.Commands;

/// <summary>Makes the odd entries a save folder can hold: a named pipe, links, a folder.</summary>
internal static class SpecialEntry
{
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", [path]))
                {
                    // The pipe is only sure to exist once mkfifo has exited.
                    p.WaitForExit();
                }

                break;
            case "device link":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, "/nonexistent/save");
                break;
            // Takes "folder", and any kind not listed above.
            default:
                Directory.CreateDirectory(path);
                break;
        }
    }
}
