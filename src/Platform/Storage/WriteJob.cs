namespace FortuneIsland.Platform.Storage;

/// <summary>
/// One change of a file for the writer, in the order the frame made them: the whole file
/// (<see cref="Values"/>, a copy the writer owns from then on), a batch of keys put over it
/// (<see cref="Batch"/>; over the writer's own copy of the file when <see cref="Values"/> is
/// null), or, with neither, its deletion; with the change's number and whom to tell when it is
/// on disk.
/// </summary>
internal readonly record struct WriteJob(string File, SaveImage? Values, BatchData? Batch, long Sequence, Action<SaveOutcome>? Done);
