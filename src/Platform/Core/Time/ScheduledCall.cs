namespace FortuneIsland.Platform.Core;

/// <summary>A pending call of a behaviour's method by name.</summary>
internal sealed class ScheduledCall
{
    public ScheduledCall(Behaviour owner, string name, Action action, double due, float interval, bool repeating, long sequence)
    {
        Owner = owner;
        Name = name;
        Action = action;
        Due = due;
        Interval = interval;
        Repeating = repeating;
        Sequence = sequence;
    }

    public Behaviour Owner { get; }

    public string Name { get; }

    public Action Action { get; }

    public double Due { get; set; }

    public float Interval { get; }

    public bool Repeating { get; }

    /// <summary>Order of scheduling, which breaks ties between calls due at the same time.</summary>
    public long Sequence { get; }

    public bool Cancelled { get; set; }

    /// <summary>In the world's queue of pending calls.</summary>
    public bool Queued { get; set; }
}
