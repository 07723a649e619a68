using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// The offline network's answers, each run once its latency has passed on the world's real
/// clock (the frames' own seconds, unscaled). They run on the frame thread at the start of a
/// frame, so a load is answered in the same frame on every run of the same frames: in a window
/// that is the wall clock's latency, and a headless run does not depend on how fast the machine is.
/// </summary>
internal sealed class AdWorker
{
    private readonly object _gate = new();
    private readonly List<(double Due, long Order, Action Work)> _queue = [];
    private readonly List<Action> _ready = [];
    private readonly World _world;
    private readonly Action _pump;
    private long _order;
    private bool _posted;

    public AdWorker(World world)
    {
        _world = world;
        _pump = Pump;
    }

    /// <summary>Runs <paramref name="work"/> on the frame thread once <paramref name="seconds"/> of the world's real time have passed.</summary>
    public void Enqueue(double seconds, Action work)
    {
        lock (_gate)
        {
            _queue.Add((_world.Time.RealTime + Math.Max(0, seconds), _order++, work));
            if (!_posted)
            {
                _posted = true;
                _world.MainThread.Post(_pump);
            }
        }
    }

    /// <summary>Each frame while answers wait: the due ones, in the order they fall due (then asked).</summary>
    private void Pump()
    {
        var now = _world.Time.RealTime;
        lock (_gate)
        {
            _queue.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
            var due = 0;
            while (due < _queue.Count && _queue[due].Due <= now)
            {
                _ready.Add(_queue[due].Work);
                due++;
            }

            _queue.RemoveRange(0, due);
            _posted = _queue.Count > 0;
            if (_posted)
            {
                _world.MainThread.Post(_pump);
            }
        }

        try
        {
            foreach (var work in _ready)
            {
                work();
            }
        }
        finally
        {
            _ready.Clear();
        }
    }
}
