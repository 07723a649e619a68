using System.Diagnostics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Where a world's frames spend their time, step by step, summed over the frames measured
/// (for benchmarks and tools; set <see cref="World.StepTimes"/> to measure, null to stop).
/// </summary>
public sealed class FrameStepTimes
{
    /// <summary>The steps of a frame, in their order.</summary>
    public static readonly string[] StepNames =
    [
        "start (queue, scene load, start hooks)",
        "input and UI",
        "physics",
        "frame hooks",
        "scheduled calls and routines",
        "late-frame hooks",
        "drawing",
        "removal",
    ];

    private readonly long[] _ticks = new long[StepNames.Length];
    private readonly long[] _bytes = new long[StepNames.Length];
    private long _byteMark;

    /// <summary>When set, each frame hook's call is timed and summed by behaviour type and hook (slower; for finding costs).</summary>
    public HookTimes? Hooks { get; set; }

    /// <summary>Frames measured so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Mean time of a step per frame, in microseconds.</summary>
    public double MeanMicroseconds(int step) =>
        Frames == 0 ? 0 : _ticks[step] * 1e6 / Stopwatch.Frequency / Frames;

    /// <summary>Mean bytes a step allocated per frame on the world's thread (less what the hook figures took for themselves).</summary>
    public double MeanBytes(int step) =>
        Frames == 0 ? 0 : _bytes[step] / (double)Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Hooks?.Reset();
        Frames = 0;
    }

    /// <summary>Marks the start of a frame: its time (returned, for the first lap) and the bytes allocated so far.</summary>
    internal long BeginFrame()
    {
        _byteMark = GC.GetAllocatedBytesForCurrentThread() - (Hooks?.OwnBytes ?? 0);
        return Stopwatch.GetTimestamp();
    }

    /// <summary>Adds the time since <paramref name="mark"/> and the bytes allocated since the last lap to a step, and moves both marks to now.</summary>
    internal void Lap(int step, ref long mark)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - (Hooks?.OwnBytes ?? 0);
        _ticks[step] += now - mark;
        _bytes[step] += bytes - _byteMark;
        mark = now;
        _byteMark = bytes;
    }

    internal void EndFrame() => Frames++;
}
