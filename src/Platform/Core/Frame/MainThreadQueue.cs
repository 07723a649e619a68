using System.Collections.Concurrent;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Work posted from other threads (the ad network's callbacks, background writes) that must
/// run on the frame thread. Drained at the start of each frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    /// <summary>Queues work for the start of the next frame; safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>How many posts wait for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Runs what was posted before this call; what those post runs next frame.</summary>
    internal void Drain(Log log)
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error($"A main-thread callback threw {e.GetType().Name}: {e.Message}", e);
            }
        }
    }
}
