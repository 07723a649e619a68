using System.Runtime.CompilerServices;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// The world's log. A window of the latest lines is kept in memory (tests and the in-game
/// console read it) and every line is passed to the attached sinks. Writing allocates nothing
/// once the log has its room: a line given as a string is kept by reference, an interpolated
/// one (<c>log.Info($"... {day} ...")</c>) is formatted into a buffer and copied into a ring of
/// characters, and a line's string is made only when someone reads it.
/// </summary>
public sealed class Log
{
    private const int FirstLines = 256;
    private const int FirstText = 4 * 1024;
    private const int FirstScratch = 256;

    private readonly long[] _written = new long[Enum.GetValues<LogLevel>().Length];
    private readonly List<ILogSink> _sinks = [];
    private readonly Clock _clock;
    private readonly LogEntries _entries;
    private int _capacity = 200_000;
    private int _textCapacity = 4 * 1024 * 1024;

    // The window: a ring of lines, oldest at _first.
    private Line[] _lines = new Line[FirstLines];
    private int _first;
    private int _count;

    // The texts of formatted lines: a ring of characters, positions counted from the start for good.
    private char[] _text = new char[FirstText];
    private long _textEnd;

    // The latest formatted text placed: where it starts, how long it is and which line (counted
    // for good) it belongs to, so the same text again shares its characters.
    private long _lastStart;
    private int _lastLength = -1;
    private long _lastLine = -1;

    // Lines let go of for good, so a line's number minus this is its index in the window.
    private long _dropped;

    // The buffer an interpolated line is formatted into; null while one is being formatted.
    private char[]? _scratch = new char[FirstScratch];

    internal Log(Clock clock)
    {
        _clock = clock;
        _entries = new LogEntries(this);
    }

    /// <summary>Every line in the window, oldest first (up to <see cref="Capacity"/>).</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>
    /// The most lines kept in memory. A game left running for days must not grow without end,
    /// so past this the oldest half is dropped; the file sink still has them.
    /// </summary>
    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(16, value);
    }

    /// <summary>
    /// The most characters of formatted lines kept in memory; when they are full the oldest
    /// lines leave the window to make room. A line longer than this is kept as its own string.
    /// </summary>
    public int TextCapacity
    {
        get => _textCapacity;
        set => _textCapacity = Math.Max(1024, value);
    }

    /// <summary>
    /// Takes room for <see cref="Capacity"/> lines and <see cref="TextCapacity"/> characters now,
    /// so a long session's log (some lines come every frame) never grows while the game runs.
    /// The game's runs call it before the scene loads; a test's small world need not.
    /// </summary>
    public void Reserve()
    {
        if (_lines.Length < _capacity)
        {
            Relayout(_capacity);
        }

        if (_text.Length < _textCapacity)
        {
            RelayoutText(_textCapacity);
        }
    }

    /// <summary>Called for every line written, after the sinks (its text is made a string for it).</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Info([InterpolatedStringHandlerArgument("")] ref LogLineHandler text) => Write(LogLevel.Info, ref text);

    public void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument("", "provider")] ref LogLineHandler text)
    {
        _ = provider;
        Write(LogLevel.Info, ref text);
    }

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Warning([InterpolatedStringHandlerArgument("")] ref LogLineHandler text) => Write(LogLevel.Warning, ref text);

    public void Warning(IFormatProvider? provider, [InterpolatedStringHandlerArgument("", "provider")] ref LogLineHandler text)
    {
        _ = provider;
        Write(LogLevel.Warning, ref text);
    }

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Error([InterpolatedStringHandlerArgument("")] ref LogLineHandler text) => Write(LogLevel.Error, ref text);

    public void Error(IFormatProvider? provider, [InterpolatedStringHandlerArgument("", "provider")] ref LogLineHandler text)
    {
        _ = provider;
        Write(LogLevel.Error, ref text);
    }

    public void Error(string text, Exception exception) => Write(LogLevel.Error, text, exception);

    public void Error([InterpolatedStringHandlerArgument("")] ref LogLineHandler text, Exception exception) => Write(LogLevel.Error, ref text, exception);

    /// <summary>
    /// Lines written at <paramref name="level"/> since the log was made, the ones the in-memory
    /// window has let go of (or <see cref="Clear"/> removed) included.
    /// </summary>
    public long WrittenCount(LogLevel level) => (uint)level < (uint)_written.Length ? _written[(int)level] : 0;

    public void Write(LogLevel level, string text, Exception? exception = null)
    {
        text ??= string.Empty;
        var slot = Append(level, exception);
        _lines[slot].Text = text;
        _lines[slot].Start = _lastStart;
        Publish(slot, text);
    }

    public void Write(LogLevel level, [InterpolatedStringHandlerArgument("")] ref LogLineHandler text, Exception? exception = null)
    {
        try
        {
            Write(level, text.Text, exception);
        }
        finally
        {
            text.Release();
        }
    }

    /// <summary>Writes a line whose text is copied from <paramref name="text"/> (no string is made).</summary>
    public void Write(LogLevel level, ReadOnlySpan<char> text, Exception? exception = null)
    {
        var slot = Append(level, exception);
        if (text.Length > _textCapacity)
        {
            // Longer than all the room there is: the rare giant keeps a string of its own.
            var own = text.ToString();
            _lines[slot].Text = own;
            _lines[slot].Start = _lastStart;
            Publish(slot, own);
            return;
        }

        long start;
        if (text.Length == _lastLength && _lastLine >= _dropped && text.SequenceEqual(_text.AsSpan((int)(_lastStart % _text.Length), _lastLength)))
        {
            // The same text as the last formatted line (one written every frame): it shares those characters.
            start = _lastStart;
        }
        else
        {
            start = Place(text.Length);
            text.CopyTo(_text.AsSpan((int)(start % _text.Length), text.Length));
            _lastStart = start;
            _lastLength = text.Length;
        }

        _lastLine = _dropped + _count - 1;
        ref var line = ref _lines[slot];
        line.Text = null;
        line.Start = start;
        line.Length = text.Length;
        Publish(slot, _text.AsSpan((int)(start % _text.Length), text.Length));
    }

    public void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Flush()
    {
        foreach (var sink in _sinks)
        {
            try
            {
                sink.Flush();
            }
            catch (Exception)
            {
                // See Publish.
            }
        }
    }

    /// <summary>Lines of one level, in order.</summary>
    public IEnumerable<string> Lines(LogLevel level)
    {
        for (var i = 0; i < _count; i++)
        {
            var slot = Slot(i);
            if (_lines[slot].Level == level)
            {
                yield return TextOf(slot);
            }
        }
    }

    /// <summary>True when a line with exactly this text was written (and is still in the window).</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < _count; i++)
        {
            var slot = Slot(i);
            if ((level is null || _lines[slot].Level == level) && SpanOf(slot).SequenceEqual(text))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets the in-memory lines (the sinks keep theirs).</summary>
    public void Clear()
    {
        for (var i = 0; i < _count; i++)
        {
            _lines[Slot(i)] = default;
        }

        _dropped += _count;
        _first = 0;
        _count = 0;
    }

    /// <summary>A buffer to format a line into, of at least <paramref name="length"/> characters.</summary>
    internal char[] TakeScratch(int length)
    {
        var scratch = _scratch;
        if (scratch is null)
        {
            // A line formatted while another is (a hole's ToString writing to the log) gets its own.
            return new char[Math.Max(length, FirstScratch)];
        }

        _scratch = null;
        return scratch.Length >= length ? scratch : new char[Math.Max(length, scratch.Length * 2)];
    }

    internal void ReturnScratch(char[] buffer)
    {
        if (_scratch is null || buffer.Length > _scratch.Length)
        {
            _scratch = buffer;
        }
    }

    internal LogEntry EntryAt(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no log line at this index");
        }

        var slot = Slot(index);
        ref var line = ref _lines[slot];
        return new LogEntry(line.Level, TextOf(slot), line.Frame, line.Time, line.Exception);
    }

    internal int Count => _count;

    private int Slot(int index)
    {
        var slot = _first + index;
        return slot >= _lines.Length ? slot - _lines.Length : slot;
    }

    private ReadOnlySpan<char> SpanOf(int slot)
    {
        ref var line = ref _lines[slot];
        return line.Text is { } text ? text.AsSpan() : _text.AsSpan((int)(line.Start % _text.Length), line.Length);
    }

    // The line's text as a string, made once when it is first read and kept with the line.
    private string TextOf(int slot)
    {
        ref var line = ref _lines[slot];
        return line.Text ??= new string(_text.AsSpan((int)(line.Start % _text.Length), line.Length));
    }

    // Counts the line, makes room in the window and fills in all but its text; returns its slot.
    private int Append(LogLevel level, Exception? exception)
    {
        if ((uint)level < (uint)_written.Length)
        {
            _written[(int)level]++;
        }

        if (_count >= _capacity)
        {
            DropOldest(_count - _capacity + (_capacity / 2));
        }

        if (_count == _lines.Length)
        {
            Relayout(Math.Min(_capacity, _lines.Length * 2));
        }

        var slot = Slot(_count);
        _count++;
        _lines[slot] = new Line { Level = level, Frame = _clock.FrameCount, Time = _clock.Time, Exception = exception };
        return slot;
    }

    private void Publish(int slot, ReadOnlySpan<char> text)
    {
        ref var line = ref _lines[slot];
        if (_sinks.Count > 0)
        {
            var shown = new LogLine(line.Level, text, line.Frame, line.Time, line.Exception);
            for (var i = 0; i < _sinks.Count; i++)
            {
                try
                {
                    _sinks[i].Write(shown);
                }
                catch (Exception)
                {
                    // A sink that cannot write (a full disk, a closed console) must not take the
                    // game down with it, nor keep the line from the other sinks.
                }
            }
        }

        if (Written is { } written)
        {
            // A handler may have written lines of its own meanwhile; this one is still the newest of its kind.
            written(new LogEntry(line.Level, TextOf(slot), line.Frame, line.Time, line.Exception));
        }
    }

    // Where a formatted text of `length` characters goes: the next position after the last,
    // or the ring's start when it would run past the end. Lines whose text would be written
    // over leave the window first, unless the ring may still grow.
    private long Place(int length)
    {
        while (true)
        {
            var size = _text.Length;
            var start = _textEnd;
            var offset = (int)(start % size);
            if (offset + length > size)
            {
                start += size - offset;
            }

            var limit = start + length - size;
            if (_count > 1 && _lines[_first].Start < limit && size < _textCapacity && length <= _textCapacity)
            {
                RelayoutText(Math.Min(_textCapacity, Math.Max(size * 2, length)));
                continue;
            }

            if (length > size)
            {
                RelayoutText(Math.Min(_textCapacity, Math.Max(size * 2, length)));
                continue;
            }

            // The newest line (the one being placed) is not among those let go.
            while (_count > 1 && _lines[_first].Start < limit)
            {
                DropOldest(1);
            }

            _textEnd = start + length;
            _lastStart = start;
            return start;
        }
    }

    private void DropOldest(int n)
    {
        n = Math.Min(n, _count);
        for (var i = 0; i < n; i++)
        {
            _lines[Slot(i)] = default;
        }

        _first = Slot(n);
        _count -= n;
        _dropped += n;
        if (_count == 0)
        {
            _first = 0;
        }
    }

    // Moves the window into a ring of `size` lines, oldest first at slot 0.
    private void Relayout(int size)
    {
        var lines = new Line[Math.Max(size, _count)];
        for (var i = 0; i < _count; i++)
        {
            lines[i] = _lines[Slot(i)];
        }

        _lines = lines;
        _first = 0;
    }

    // Moves the window's formatted texts into a ring of `size` characters, packed from its start.
    private void RelayoutText(int size)
    {
        var text = new char[size];
        long end = 0;
        long last = 0;
        long lastOld = -1;
        for (var i = 0; i < _count; i++)
        {
            ref var line = ref _lines[Slot(i)];
            if (line.Text is null && line.Length > 0)
            {
                if (line.Start == lastOld)
                {
                    // It shared the characters of the line before it, and still does.
                    line.Start = last;
                    continue;
                }

                var from = _text.AsSpan((int)(line.Start % _text.Length), line.Length);
                if (end + line.Length > size)
                {
                    // No room left for it in the new ring: it keeps its text as a string.
                    line.Text = from.ToString();
                    line.Start = last;
                    continue;
                }

                lastOld = line.Start;
                from.CopyTo(text.AsSpan((int)end));
                line.Start = last = end;
                end += line.Length;
            }
            else
            {
                line.Start = last;
            }
        }

        _text = text;
        _textEnd = end;
        _lastStart = last;
        _lastLength = -1;
    }

    private struct Line
    {
        // Set for a line given as a string, and once a formatted line has been read.
        public string? Text;

        // Where a formatted line's text lies in the character ring (a position counted for good).
        public long Start;
        public int Length;
        public LogLevel Level;
        public long Frame;
        public double Time;
        public Exception? Exception;
    }
}
