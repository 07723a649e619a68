namespace FortuneIsland.Platform.Storage;

/// <summary>How a committed <see cref="SaveBatch"/> ended: on disk, or not at all, with why.</summary>
/// <param name="File">The save file.</param>
/// <param name="Written">True once the whole batch is on disk.</param>
/// <param name="Reason">Why it was not written (for the player), or empty.</param>
public readonly record struct SaveOutcome(string File, bool Written, string Reason);
