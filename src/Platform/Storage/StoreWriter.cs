using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Runs file writes in the order they were asked for, on a thread of its own so the frame
/// never waits on a disk. Back-to-back changes of the same file are handed over together and
/// reach the disk as one write of their end result, so the folder never shows a state the
/// calls did not pass through. Without a thread, each change runs at once on the caller's.
/// </summary>
internal sealed partial class StoreWriter : IDisposable
{
    private const int QueueRoom = 256;

    private static readonly TimeSpan SettleTime = TimeSpan.FromMilliseconds(2);

    private readonly Action<List<WriteJob>> _execute;
    // Room for the saves a busy frame can queue while the disk is slow, so a backlog grows nothing.
    private WriteJob[] _queue = new WriteJob[QueueRoom];
    private int _head;
    private int _count;
    private readonly List<WriteJob> _group = new(QueueRoom);
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private bool _busy;
    private bool _stopping;
    private bool _idle;
    private bool _hurry;
    private long _version;

    public StoreWriter(Action<List<WriteJob>> execute, bool background, string name)
    {
        _execute = execute;
        if (background)
        {
            // A background thread, so a game that forgets to close its stores can still exit.
            _thread = new Thread(Run) { IsBackground = true, Name = name, Priority = ThreadPriority.BelowNormal };
            _thread.Start();
        }
    }

    public bool Background => _thread is not null;

    public void Enqueue(WriteJob job)
    {
        if (_thread is null)
        {
            _group.Add(job);
            try
            {
                _execute(_group);
            }
            finally
            {
                _group.Clear();
            }

            return;
        }

        lock (_gate)
        {
            if (_stopping)
            {
                throw new ObjectDisposedException(nameof(StoreWriter));
            }

            if (_count == _queue.Length)
            {
                // Grown in order, oldest first, so the ring starts again at the front.
                var larger = new WriteJob[_count * 2];
                for (var i = 0; i < _count; i++)
                {
                    larger[i] = _queue[(_head + i) % _queue.Length];
                }

                _queue = larger;
                _head = 0;
            }

            _queue[(_head + _count) % _queue.Length] = job;
            _count++;
            _version++;

            // Only a writer with nothing to do needs waking; one settling notices by itself.
            if (_idle)
            {
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Returns when every write asked for so far is done.</summary>
    public void WaitIdle()
    {
        if (_thread is null)
        {
            return;
        }

        lock (_gate)
        {
            _hurry = true;
            Monitor.PulseAll(_gate);
            while (_count > 0 || _busy)
            {
                Monitor.Wait(_gate);
            }

            _hurry = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread?.Join();
    }

    /// <summary>
    /// Where the CPU is busy the frame comes first: encoding and flushing a save can wait a
    /// moment. .NET's thread priority does nothing on Linux, where a thread lowers its own.
    /// </summary>
    private static void YieldToFrames()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = SetPriority(0 /* PRIO_PROCESS, which on Linux names one thread */, GetThreadId(), 10);
        }
        catch (EntryPointNotFoundException)
        {
        }
        catch (DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();

    private WriteJob Dequeue()
    {
        var job = _queue[_head];
        _queue[_head] = default;
        _head = (_head + 1) % _queue.Length;
        _count--;
        return job;
    }

    private void Run()
    {
        YieldToFrames();
        while (true)
        {
            lock (_gate)
            {
                _idle = true;
                while (_count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                _idle = false;
                if (_count == 0)
                {
                    return;
                }

                // A full save is a burst of calls within one frame: let it settle (a few
                // milliseconds, never more than a tenth of a second while the game keeps
                // saving) so it reaches the disk as one write, not one per key.
                for (var waits = 0; waits < 50 && !_hurry && !_stopping; waits++)
                {
                    var version = _version;
                    Monitor.Wait(_gate, SettleTime);
                    if (_version == version)
                    {
                        break;
                    }
                }

                // The changes of one file waiting back to back make one write: the queue stays
                // short however often the game saves, and the order of the files is kept.
                var first = Dequeue();
                _group.Add(first);
                while (_count > 0 && string.Equals(_queue[_head].File, first.File, StringComparison.Ordinal))
                {
                    _group.Add(Dequeue());
                }

                _busy = true;
            }

            try
            {
                // The store catches its own failures; nothing may end this thread early.
                _execute(_group);
            }
#pragma warning disable CA1031 // a failure here must reach the frame as a report, not kill the game
            catch (Exception)
#pragma warning restore CA1031
            {
            }
            finally
            {
                _group.Clear();
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
