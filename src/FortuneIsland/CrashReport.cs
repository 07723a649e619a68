using System.Globalization;

namespace FortuneIsland.App;

/// <summary>
/// What an unexpected error leaves behind: its whole stack trace in the log file, and one
/// line telling the player where that file is (the command's own log sink is closed by then,
/// so the report comes after its last lines). Covers the commands (play, sim, shot, save)
/// and the window loop, which run inside <see cref="Guard"/>, and any other thread.
/// </summary>
internal static class CrashReport
{
    /// <summary>The exit code of a run that stopped on an unexpected error.</summary>
    public const int ExitCode = 3;

    /// <summary>Catches errors of threads other than the caller's too, for as long as the process runs.</summary>
    public static void WatchOtherThreads(string logs, TextWriter error) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
            {
                Write(exception, logs, error);
            }
        };

    public static int Guard(Func<int> body, string logs, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            return body();
        }
#pragma warning disable CA1031 // the last stop: whatever went wrong is written down and the program ends cleanly
        catch (Exception e)
#pragma warning restore CA1031
        {
            Write(e, logs, error);
            return ExitCode;
        }
    }

    public static void Write(Exception exception, string logs, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(error);
        var path = Path.Combine(logs, "fortune-island.log");
        var written = true;
        try
        {
            Directory.CreateDirectory(logs);
            var stamp = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            var trace = exception.ToString().Replace("\n", "\n    ", StringComparison.Ordinal);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            using var writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
            writer.WriteLine($"{stamp} [error] Fortune Island stopped on an unexpected error: {exception.GetType().Name}: {exception.Message}");
            writer.WriteLine("    " + trace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            written = false;
        }

        error.WriteLine(written
            ? $"error: Fortune Island stopped on an unexpected error ({exception.GetType().Name}: {exception.Message}); the details are in {path}"
            : $"error: Fortune Island stopped on an unexpected error ({exception.GetType().Name}: {exception.Message}); the log could not be written: {exception}");
    }
}
