namespace FortuneIsland.Platform.Core;

/// <summary>Writes log lines to standard error, so a command's own output on standard output stays clean.</summary>
public sealed class ConsoleLogSink : CollapsingLogSink
{
    private readonly TextWriter _writer;
    private readonly LogLevel _minimum;

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info, TextWriter? writer = null)
    {
        _minimum = minimum;
        _writer = writer ?? Console.Error;
    }

    protected override bool Accepts(in LogEntry entry) => entry.Level >= _minimum;

    protected override void WriteLine(in LogEntry entry, string line) => _writer.WriteLine(line);

    protected override void FlushOutput() => _writer.Flush();
}
