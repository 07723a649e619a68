namespace FortuneIsland.Platform.Storage;

/// <summary>
/// One change of a file for the writer, in the order the frame made them, with the change's
/// number and whom to tell when it is on disk:
/// <list type="bullet">
/// <item><see cref="WriteKind.Whole"/>: the whole file (<see cref="Values"/>, a copy the writer owns from then on), or its deletion (null).</item>
/// <item><see cref="WriteKind.Batch"/>: a batch of keys put over <see cref="Values"/>, or over the writer's own copy of the file when that is null.</item>
/// <item><see cref="WriteKind.Set"/> and <see cref="WriteKind.Remove"/>: one key (<see cref="Key"/>, <see cref="Value"/>) changed in the writer's copy.</item>
/// </list>
/// </summary>
internal readonly record struct WriteJob(string File, WriteKind Kind, SaveImage? Values, BatchData? Batch, string? Key, StoredValue Value, long Sequence, Action<SaveOutcome>? Done);
