using System.Diagnostics;

namespace FortuneIsland.Platform.Core;

/// <summary>Time spent in frame hooks, summed by behaviour type and hook name (see <see cref="FrameStepTimes.Hooks"/>).</summary>
public sealed class HookTimes
{
    private readonly Dictionary<(Type Type, string Hook), Entry> _entries = [];

    /// <summary>One behaviour type's hook: its total time in microseconds and how many calls made it.</summary>
    public readonly record struct Line(string Behaviour, string Hook, double Microseconds, long Calls);

    /// <summary>Every type and hook measured, the costliest first.</summary>
    public IReadOnlyList<Line> Lines()
    {
        var lines = new List<Line>(_entries.Count);
        foreach (var ((type, hook), entry) in _entries)
        {
            lines.Add(new Line(type.Name, hook, entry.Ticks * 1e6 / Stopwatch.Frequency, entry.Calls));
        }

        lines.Sort((a, b) => b.Microseconds.CompareTo(a.Microseconds));
        return lines;
    }

    public void Reset() => _entries.Clear();

    internal void Add(Type type, string hook, long ticks)
    {
        if (!_entries.TryGetValue((type, hook), out var entry))
        {
            entry = new Entry();
            _entries.Add((type, hook), entry);
        }

        entry.Ticks += ticks;
        entry.Calls++;
    }

    private sealed class Entry
    {
        public long Ticks;
        public long Calls;
    }
}
