namespace FortuneIsland.Platform.Core;

/// <summary>One line of the log, with the frame and scaled time it was written at.</summary>
/// <param name="Level">How serious it is.</param>
/// <param name="Text">The exact text.</param>
/// <param name="Frame">The frame count when it was written.</param>
/// <param name="Time">Scaled seconds since the world started.</param>
/// <param name="Exception">The exception behind an error, when there is one (its stack goes to the file only).</param>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame, double Time, Exception? Exception = null)
{
    /// <summary>The level as the console and file sinks print it.</summary>
    public string LevelName => NameOf(Level);

    internal static string NameOf(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
