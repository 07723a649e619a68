using System.Globalization;
using System.Text;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Writes log lines to "NAME.log" in a directory; past a size the file is rolled to
/// "NAME.1.log" (and older ones up to a count), so logs never fill the disk. Lines reach the
/// file within a second (a timer flushes what was written), at once for a warning or an
/// error, and when the process exits, so a crash or a kill leaves a trace.
/// </summary>
public sealed class RollingFileLogSink : CollapsingLogSink, IDisposable
{
    private readonly string _directory;
    private readonly string _baseName;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly int _newLineBytes = Encoding.UTF8.GetByteCount(Environment.NewLine);
    private readonly object _gate = new();
    private readonly Timer _timer;
    private readonly EventHandler _onExit;
    private StreamWriter? _writer;
    private long _written;
    private bool _failed;
    private bool _unflushed;
    private char[] _line = new char[256];

    public RollingFileLogSink(string directory, string baseName = "fortune-island", long maxBytes = 2 * 1024 * 1024, int keep = 4, TimeSpan? flushEvery = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(directory);
        ArgumentException.ThrowIfNullOrWhiteSpace(baseName);
        _directory = directory;
        _baseName = baseName;
        _maxBytes = Math.Max(1024, maxBytes);
        _keep = Math.Max(1, keep);
        var every = flushEvery ?? TimeSpan.FromSeconds(1);
        _timer = new Timer(static state => ((RollingFileLogSink)state!).FlushWritten(), this, every, every);
        _onExit = (_, _) => Flush();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    /// <summary>The file lines are written to now.</summary>
    public string CurrentPath => Path.Combine(_directory, _baseName + ".log");

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        _timer.Dispose();
        Flush();
        lock (_gate)
        {
            try
            {
                _writer?.Dispose();
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                // Closing flushes once more; a disk that filled up since must not fail the shutdown.
            }

            _writer = null;
        }
    }

    protected override void WriteLine(in LogLine line)
    {
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }

            try
            {
                var text = Format(line);
                var writer = _writer ??= Open();
                writer.WriteLine(text);
                _written += Encoding.UTF8.GetByteCount(text) + _newLineBytes;
                _unflushed = true;
                if (line.Level >= LogLevel.Warning)
                {
                    writer.Flush();
                    _unflushed = false;
                }

                if (_written >= _maxBytes)
                {
                    Roll();
                }
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                // Without a log file the game still runs; the console and memory sinks go on.
                _failed = true;
            }
        }
    }

    // "2026-01-02T03:04:05.678Z frame 12 [info] text", then an error's exception indented
    // beneath, put together in a buffer kept for the next line.
    private ReadOnlySpan<char> Format(in LogLine line)
    {
        var exception = line.Exception is null ? null : Environment.NewLine + "    " + line.Exception.ToString().Replace("\n", "\n    ", StringComparison.Ordinal);
        var needed = 64 + line.Text.Length + (exception?.Length ?? 0);
        if (_line.Length < needed)
        {
            _line = new char[Math.Max(needed, _line.Length * 2)];
        }

        var buffer = _line.AsSpan();
        buffer.TryWrite(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} frame {line.Frame} [{line.LevelName}] ", out var length);
        line.Text.CopyTo(buffer[length..]);
        length += line.Text.Length;
        if (exception is not null)
        {
            exception.CopyTo(buffer[length..]);
            length += exception.Length;
        }

        return buffer[..length];
    }

    protected override void FlushOutput()
    {
        lock (_gate)
        {
            try
            {
                _writer?.Flush();
                _unflushed = false;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                _failed = true;
            }
        }
    }

    /// <summary>The timer's flush: only the lines already written, from any thread; nothing when none are waiting.</summary>
    private void FlushWritten()
    {
        lock (_gate)
        {
            if (!_unflushed || _failed)
            {
                return;
            }

            try
            {
                _writer?.Flush();
                _unflushed = false;
            }
            catch (Exception e) when (IsFileFailure(e))
            {
                _failed = true;
            }
        }
    }

    // What a file system can throw for a directory that cannot be made or a file that cannot
    // be written: missing, denied, full, or a path it does not accept.
    private static bool IsFileFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    private StreamWriter Open()
    {
        Directory.CreateDirectory(_directory);
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _written = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Roll()
    {
        _writer?.Dispose();
        _writer = null;
        for (var i = _keep; i >= 1; i--)
        {
            var from = i == 1 ? CurrentPath : Path.Combine(_directory, $"{_baseName}.{i - 1}.log");
            var to = Path.Combine(_directory, $"{_baseName}.{i}.log");
            if (File.Exists(from))
            {
                File.Move(from, to, overwrite: true);
            }
        }

        _written = 0;
    }
}
