using System.Diagnostics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Time spent and bytes allocated in frame hooks, scheduled calls and routines, summed by
/// behaviour type and hook name (see <see cref="FrameStepTimes.Hooks"/>).
/// </summary>
public sealed class HookTimes
{
    private readonly Dictionary<(Type Type, string Hook), Entry> _entries = [];

    /// <summary>One behaviour type's hook: its total time in microseconds, the bytes it allocated and how many calls made them.</summary>
    public readonly record struct Line(string Behaviour, string Hook, double Microseconds, long Calls, long Bytes = 0);

    /// <summary>Every type and hook measured, the costliest first.</summary>
    public IReadOnlyList<Line> Lines()
    {
        var lines = new List<Line>(_entries.Count);
        foreach (var ((type, hook), entry) in _entries)
        {
            lines.Add(new Line(type.Name, hook, entry.Ticks * 1e6 / Stopwatch.Frequency, entry.Calls, entry.Bytes));
        }

        lines.Sort((a, b) => b.Microseconds.CompareTo(a.Microseconds));
        return lines;
    }

    public void Reset() => _entries.Clear();

    /// <summary>What these figures allocated themselves (a new line), kept out of the hooks' bytes.</summary>
    public long OwnBytes { get; private set; }

    /// <summary>Bytes allocated on this thread so far, less these figures' own: take one before a call, give it to <see cref="Add"/> after.</summary>
    internal long ByteMark() => GC.GetAllocatedBytesForCurrentThread() - OwnBytes;

    internal void Add(Type type, string hook, long ticks, long byteMark)
    {
        var bytes = ByteMark() - byteMark;
        if (!_entries.TryGetValue((type, hook), out var entry))
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            entry = new Entry();
            _entries.Add((type, hook), entry);
            OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        entry.Ticks += ticks;
        entry.Bytes += bytes;
        entry.Calls++;
    }

    private sealed class Entry
    {
        public long Ticks;
        public long Bytes;
        public long Calls;
    }
}
