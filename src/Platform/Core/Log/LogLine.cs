namespace FortuneIsland.Platform.Core;

/// <summary>
/// One line of the log as the sinks are given it: its text is a view into the log's own
/// buffer, valid only during the call, so writing a line makes no string.
/// </summary>
public readonly ref struct LogLine
{
    public LogLine(LogLevel level, ReadOnlySpan<char> text, long frame, double time, Exception? exception = null)
    {
        Level = level;
        Text = text;
        Frame = frame;
        Time = time;
        Exception = exception;
    }

    /// <summary>How serious it is.</summary>
    public LogLevel Level { get; }

    /// <summary>The exact text.</summary>
    public ReadOnlySpan<char> Text { get; }

    /// <summary>The frame count when it was written.</summary>
    public long Frame { get; }

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; }

    /// <summary>The exception behind an error, when there is one.</summary>
    public Exception? Exception { get; }

    /// <summary>The level as the console and file sinks print it.</summary>
    public string LevelName => LogEntry.NameOf(Level);

    /// <summary>The line kept as an entry (this makes its text a string).</summary>
    public LogEntry ToEntry() => new(Level, Text.ToString(), Frame, Time, Exception);
}
