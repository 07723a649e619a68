namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Keys for one file that reach the disk together, in one file write, or not at all: a full
/// save of the game. Fill it with <see cref="Set{T}"/>, hand it to <see cref="SaveStore.Commit"/>.
/// A batch may be cleared and filled again for the next save: filling it takes a copy of the
/// values into pooled buffers, so a batch kept and refilled costs the frame no garbage, and the
/// store turns them into the file off the frame thread.
/// </summary>
public sealed class SaveBatch
{
    private BatchData _data = BatchData.Rent();

    public SaveBatch(string? file = null)
    {
        File = file ?? SaveStore.DefaultFile;
    }

    /// <summary>The file the batch goes to.</summary>
    public string File { get; }

    /// <summary>Why the batch cannot be written (a value the store does not keep), or null.</summary>
    public string? Problem => _data.Problem;

    public int Count => _data.Count;

    /// <summary>Adds a key; false (and the batch will be refused whole) for a value the store cannot keep.</summary>
    /// <remarks>The value is copied now: lists may change after the call without changing the batch.</remarks>
    public bool Set<T>(string key, T value) => _data.Set(key, value);

    /// <summary>Empties the batch for the next save.</summary>
    public void Clear() => _data.Clear();

    /// <summary>The batch's values, handed over to the store; the batch goes on empty, with buffers of its own.</summary>
    internal BatchData Detach()
    {
        var data = _data;
        _data = BatchData.Rent();
        return data;
    }
}
