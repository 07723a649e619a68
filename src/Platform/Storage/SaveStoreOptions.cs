namespace FortuneIsland.Platform.Storage;

/// <summary>How a store runs.</summary>
public sealed record SaveStoreOptions
{
    /// <summary>
    /// Write on a thread of the store's own (the game), or within each call (tools and tests
    /// that want the disk settled when a call returns).
    /// </summary>
    public bool WriteBehind { get; init; } = true;

    /// <summary>
    /// Hands work to the frame thread (a world's <c>MainThread.Post</c>), so problems met by the
    /// writer thread reach the log and the screen at the next frame. Without it they are
    /// reported at the next call to the store.
    /// </summary>
    public Action<Action>? PostToFrame { get; init; }

    /// <summary>The wall clock, for the time stamp of a file set aside.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
