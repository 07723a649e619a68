using System.Collections.Immutable;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// A whole file to put on disk, or to delete when <see cref="Values"/> is null, with whom to
/// tell when it is done.
/// </summary>
internal readonly record struct WriteJob(string File, ImmutableDictionary<string, SaveValue>? Values, Action<SaveOutcome>? Done);
