/*
 * Prints lines at or above a minimum level. The base class asks Accepts first, collapses repeats
 * and hands WriteLine what is left, which is assembled in a buffer reused between lines and sent
 * to the writer in one call.
 */
namespace FortuneIsland.Platform.Core;

/// <summary>Writes log lines to standard error, so a command's own output on standard output stays clean.</summary>
public sealed class ConsoleLogSink : CollapsingLogSink
{
    private readonly TextWriter _writer;
    private readonly LogLevel _minimum;
    private char[] _buffer = new char[256];

    public ConsoleLogSink(LogLevel minimum = LogLevel.Info, TextWriter? writer = null)
    {
        _minimum = minimum;
        _writer = writer ?? Console.Error;
    }

    protected override bool Accepts(in LogLine line) => line.Level >= _minimum;

    // "[level] text"
    protected override void WriteLine(in LogLine line)
    {
        var level = line.LevelName;
        // The 3 counts the two brackets and the space: level "info" with text "hi" takes 4 + 3 + 2
        // = 9 characters.
        var length = level.Length + 3 + line.Text.Length;
        if (_buffer.Length < length)
        {
            _buffer = new char[Math.Max(length, _buffer.Length * 2)];
        }

        var text = _buffer.AsSpan();
        text[0] = '[';
        level.CopyTo(text[1..]);
        text[level.Length + 1] = ']';
        text[level.Length + 2] = ' ';
        line.Text.CopyTo(text[(level.Length + 3)..]);
        _writer.WriteLine(text[..length]);
    }

    protected override void FlushOutput() => _writer.Flush();
}
