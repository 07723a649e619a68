using System.Diagnostics;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// The offline network's own background thread: it runs each answer once its latency has
/// passed on the wall clock. A thread of its own, so a busy thread pool never delays an answer;
/// it is a background thread and never keeps the program alive.
/// </summary>
internal sealed class AdWorker
{
    private readonly object _gate = new();
    private readonly List<(long Due, long Order, Action Work)> _queue = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Thread? _thread;
    private long _order;

    public void Enqueue(double seconds, Action work)
    {
        lock (_gate)
        {
            var due = _clock.ElapsedMilliseconds + (long)Math.Ceiling(Math.Max(0, seconds) * 1000);
            _queue.Add((due, _order++, work));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Offline ad network" };
                _thread.Start();
            }

            Monitor.PulseAll(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action? work = null;
            lock (_gate)
            {
                while (work is null)
                {
                    var next = -1;
                    for (var i = 0; i < _queue.Count; i++)
                    {
                        if (next < 0 || _queue[i].Due < _queue[next].Due || (_queue[i].Due == _queue[next].Due && _queue[i].Order < _queue[next].Order))
                        {
                            next = i;
                        }
                    }

                    if (next < 0)
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }

                    var wait = _queue[next].Due - _clock.ElapsedMilliseconds;
                    if (wait > 0)
                    {
                        Monitor.Wait(_gate, (int)Math.Min(wait, int.MaxValue));
                        continue;
                    }

                    work = _queue[next].Work;
                    _queue.RemoveAt(next);
                }
            }

            work();
        }
    }
}
