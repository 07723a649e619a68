namespace FortuneIsland.Platform.Core;

internal enum WaitKind : byte
{
    NextFrame,
    Seconds,
    RealSeconds,
    Until,
    While,
    Routine,
}

/// <summary>
/// What a routine yields to pause: <c>yield return Wait.Seconds(2f);</c>. A struct, so a
/// waiting routine allocates nothing. <c>yield return default;</c> waits for the next frame.
/// A routine never resumes in the frame it yielded in.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double amount, Func<bool>? condition, Routine? routine)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Other = routine;
    }

    internal WaitKind Kind { get; }

    internal double Amount { get; }

    internal Func<bool>? Condition { get; }

    internal Routine? Other { get; }

    /// <summary>The next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Scaled seconds: held while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, Math.Max(0f, seconds), null, null);

    /// <summary>Real seconds, which go on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, Math.Max(0f, seconds), null, null);

    /// <summary>Until the condition holds (checked once a frame; keep the delegate in a field to allocate nothing).</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>As long as the condition holds.</summary>
    public static Wait While(Func<bool> condition) => new(WaitKind.While, 0, condition ?? throw new ArgumentNullException(nameof(condition)), null);

    /// <summary>Until another routine has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0, null, routine ?? throw new ArgumentNullException(nameof(routine)));
}
