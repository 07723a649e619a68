namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Runs file writes in the order they were asked for, on a thread of its own so the frame
/// never waits on a disk. Back-to-back writes of the same file collapse into the last one:
/// each carries the whole file, and the folder never shows a state the calls did not pass
/// through. Without a thread, each write runs at once on the caller's.
/// </summary>
internal sealed class StoreWriter : IDisposable
{
    private readonly Action<WriteJob> _execute;
    private readonly Queue<WriteJob> _queue = new();
    private readonly object _gate = new();
    private readonly Thread? _thread;
    private bool _busy;
    private bool _stopping;

    public StoreWriter(Action<WriteJob> execute, bool background, string name)
    {
        _execute = execute;
        if (background)
        {
            // A background thread, so a game that forgets to close its stores can still exit.
            _thread = new Thread(Run) { IsBackground = true, Name = name };
            _thread.Start();
        }
    }

    public bool Background => _thread is not null;

    public void Enqueue(WriteJob job)
    {
        if (_thread is null)
        {
            _execute(job);
            return;
        }

        lock (_gate)
        {
            if (_stopping)
            {
                throw new ObjectDisposedException(nameof(StoreWriter));
            }

            _queue.Enqueue(job);
            Monitor.PulseAll(_gate);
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
            while (_queue.Count > 0 || _busy)
            {
                Monitor.Wait(_gate);
            }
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

    private void Run()
    {
        while (true)
        {
            WriteJob job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queue.Count == 0)
                {
                    return;
                }

                job = _queue.Dequeue();
                while (_queue.Count > 0 && string.Equals(_queue.Peek().File, job.File, StringComparison.Ordinal))
                {
                    job = _queue.Dequeue();
                }

                _busy = true;
            }

            try
            {
                // The store catches its own failures; nothing may end this thread early.
                _execute(job);
            }
#pragma warning disable CA1031 // a failure here must reach the frame as a report, not kill the game
            catch (Exception)
#pragma warning restore CA1031
            {
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
