namespace FortuneIsland.Platform.Core;

/// <summary>
/// The world's log. Every line is kept in memory (tests and the in-game console read it) and
/// passed to the attached sinks.
/// </summary>
public sealed class Log
{
    // Room for the lines of a long session up front, so a rare line later (the rain starting)
    // does not grow the list in the middle of play.
    private readonly List<LogEntry> _entries = new(256);
    private readonly long[] _written = new long[Enum.GetValues<LogLevel>().Length];
    private readonly List<ILogSink> _sinks = [];
    private readonly Clock _clock;
    private int _capacity = 200_000;

    internal Log(Clock clock) => _clock = clock;

    /// <summary>Every line written, oldest first (up to <see cref="Capacity"/>).</summary>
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
    /// Takes room for <see cref="Capacity"/> lines now, so a long session's log (some lines come
    /// every frame) never grows its list while the game runs. The game's runs call it before
    /// the scene loads; a test's small world need not.
    /// </summary>
    public void Reserve()
    {
        if (_entries.Capacity < _capacity)
        {
            _entries.Capacity = _capacity;
        }
    }

    /// <summary>Called for every line written, after the sinks.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Error(string text, Exception exception) => Write(LogLevel.Error, text, exception);

    /// <summary>
    /// Lines written at <paramref name="level"/> since the log was made, the ones the in-memory
    /// window has let go of (or <see cref="Clear"/> removed) included.
    /// </summary>
    public long WrittenCount(LogLevel level) => (uint)level < (uint)_written.Length ? _written[(int)level] : 0;

    public void Write(LogLevel level, string text, Exception? exception = null)
    {
        if ((uint)level < (uint)_written.Length)
        {
            _written[(int)level]++;
        }

        var entry = new LogEntry(level, text ?? string.Empty, _clock.FrameCount, _clock.Time, exception);
        if (_entries.Count >= _capacity)
        {
            _entries.RemoveRange(0, _capacity / 2);
        }

        _entries.Add(entry);
        for (var i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(entry);
            }
            catch (Exception)
            {
                // A sink that cannot write (a full disk, a closed console) must not take the
                // game down with it, nor keep the line from the other sinks.
            }
        }

        Written?.Invoke(entry);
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
                // See Write.
            }
        }
    }

    /// <summary>Lines of one level, in order.</summary>
    public IEnumerable<string> Lines(LogLevel level)
    {
        foreach (var e in _entries)
        {
            if (e.Level == level)
            {
                yield return e.Text;
            }
        }
    }

    /// <summary>True when a line with exactly this text was written.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var e in _entries)
        {
            if ((level is null || e.Level == level) && string.Equals(e.Text, text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets the in-memory lines (the sinks keep theirs).</summary>
    public void Clear() => _entries.Clear();
}
