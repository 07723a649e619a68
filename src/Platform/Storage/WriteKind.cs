namespace FortuneIsland.Platform.Storage;

/// <summary>What a <see cref="WriteJob"/> changes.</summary>
internal enum WriteKind
{
    Whole,
    Batch,
    Set,
    Remove,
}
