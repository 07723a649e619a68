using System.Globalization;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// A sink that writes a line repeated frame after frame once, followed by
/// "… repeated N times" (N being the repeats after the line shown) when a different line
/// arrives or the sink is flushed. A line that comes just twice is simply written twice.
/// </summary>
public abstract class CollapsingLogSink : ILogSink
{
    // The last line written, kept as characters so that a repeat costs no string.
    private char[] _last = new char[256];
    private int _lastLength;
    private LogLevel _lastLevel;
    private long _lastFrame;
    private double _lastTime;
    private bool _hasLast;
    private int _repeats;

    public void Write(in LogLine line)
    {
        if (!Accepts(line))
        {
            // A line this sink does not show must not break a run of one it does.
            return;
        }

        if (_hasLast && line.Level == _lastLevel && line.Text.SequenceEqual(_last.AsSpan(0, _lastLength)))
        {
            _repeats++;
            return;
        }

        WriteRepeats();
        Keep(line);
        WriteLine(line);
    }

    public void Flush()
    {
        WriteRepeats();
        FlushOutput();
    }

    /// <summary>Whether this sink shows the line at all; lines it does not show are not counted either.</summary>
    protected virtual bool Accepts(in LogLine line) => true;

    /// <summary>Writes one line (the text is valid only during the call).</summary>
    protected abstract void WriteLine(in LogLine line);

    protected abstract void FlushOutput();

    private void Keep(in LogLine line)
    {
        if (_last.Length < line.Text.Length)
        {
            _last = new char[Math.Max(line.Text.Length, _last.Length * 2)];
        }

        line.Text.CopyTo(_last);
        _lastLength = line.Text.Length;
        _lastLevel = line.Level;
        _lastFrame = line.Frame;
        _lastTime = line.Time;
        _hasLast = true;
    }

    private void WriteRepeats()
    {
        if (_repeats == 0)
        {
            return;
        }

        var count = _repeats;
        _repeats = 0;

        // One repeat reads better as the line itself than as a count.
        if (count == 1)
        {
            WriteLine(new LogLine(_lastLevel, _last.AsSpan(0, _lastLength), _lastFrame, _lastTime));
            return;
        }

        Span<char> note = stackalloc char[64];
        note.TryWrite(CultureInfo.InvariantCulture, $"… repeated {count} times", out var written);
        WriteLine(new LogLine(_lastLevel, note[..written], _lastFrame, _lastTime));
    }
}
