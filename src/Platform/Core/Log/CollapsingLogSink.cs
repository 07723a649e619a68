namespace FortuneIsland.Platform.Core;

/// <summary>
/// A sink that writes a line repeated frame after frame once, followed by
/// "… repeated N times" (N being the repeats after the line shown) when a different line
/// arrives or the sink is flushed. A line that comes just twice is simply written twice.
/// </summary>
public abstract class CollapsingLogSink : ILogSink
{
    private LogEntry _last;
    private bool _hasLast;
    private int _repeats;

    public void Write(in LogEntry entry)
    {
        if (!Accepts(entry))
        {
            // A line this sink does not show must not break a run of one it does.
            return;
        }

        if (_hasLast && entry.Level == _last.Level && string.Equals(entry.Text, _last.Text, StringComparison.Ordinal))
        {
            _repeats++;
            return;
        }

        WriteRepeats();
        _last = entry;
        _hasLast = true;
        WriteLine(entry, FormatLine(entry));
    }

    public void Flush()
    {
        WriteRepeats();
        FlushOutput();
    }

    /// <summary>Whether this sink shows the entry at all; entries it does not show are not counted either.</summary>
    protected virtual bool Accepts(in LogEntry entry) => true;

    /// <summary>The text written for one entry.</summary>
    protected virtual string FormatLine(in LogEntry entry) => $"[{entry.LevelName}] {entry.Text}";

    protected abstract void WriteLine(in LogEntry entry, string line);

    protected abstract void FlushOutput();

    private void WriteRepeats()
    {
        if (_repeats == 0)
        {
            return;
        }

        var count = _repeats;
        _repeats = 0;
        // One repeat reads better as the line itself than as a count.
        var note = count == 1 ? _last with { Exception = null } : _last with { Text = $"… repeated {count} times", Exception = null };
        WriteLine(note, FormatLine(note));
    }
}
