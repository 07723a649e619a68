namespace FortuneIsland.Platform.Core;

/// <summary>
/// A pending call of a behaviour's method by name. The world keeps the ones that are done and
/// fills them in again for later calls, so scheduling in steady play allocates nothing.
/// </summary>
internal sealed class ScheduledCall
{
    public Behaviour Owner { get; private set; } = null!;

    public string Name { get; private set; } = string.Empty;

    public Action Action { get; private set; } = null!;

    public double Due { get; set; }

    public float Interval { get; private set; }

    public bool Repeating { get; private set; }

    /// <summary>Order of scheduling, which breaks ties between calls due at the same time.</summary>
    public long Sequence { get; private set; }

    public bool Cancelled { get; set; }

    /// <summary>In the world's queue of pending calls.</summary>
    public bool Queued { get; set; }

    public void Set(Behaviour owner, string name, Action action, double due, float interval, bool repeating, long sequence)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Interval = interval;
        Repeating = repeating;
        Sequence = sequence;
        Cancelled = false;
        Queued = false;
    }

    /// <summary>Lets go of the behaviour and its method once the call is over for good.</summary>
    public void Clear()
    {
        Owner = null!;
        Action = null!;
        Name = string.Empty;
    }
}
