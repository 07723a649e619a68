namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Keys for one file that reach the disk together, in one file write, or not at all: a full
/// save of the game. Fill it with <see cref="Set{T}"/>, hand it to <see cref="SaveStore.Commit"/>.
/// A batch may be cleared and filled again for the next save.
/// </summary>
public sealed class SaveBatch
{
    private readonly List<KeyValuePair<string, SaveValue>> _values = [];

    public SaveBatch(string? file = null)
    {
        File = file ?? SaveStore.DefaultFile;
    }

    /// <summary>The file the batch goes to.</summary>
    public string File { get; }

    /// <summary>Why the batch cannot be written (a value the store does not keep), or null.</summary>
    public string? Problem { get; private set; }

    public int Count => _values.Count;

    internal IReadOnlyList<KeyValuePair<string, SaveValue>> Values => _values;

    /// <summary>Adds a key; false (and the batch will be refused whole) for a value the store cannot keep.</summary>
    public bool Set<T>(string key, T value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Problem ??= "a key was empty";
            return false;
        }

        if (!SaveValueCodec.TryEncode(value, out var encoded, out var why))
        {
            Problem ??= $"'{key}' cannot be saved: {why}";
            return false;
        }

        _values.Add(new(key, encoded));
        return true;
    }

    /// <summary>Empties the batch for the next save.</summary>
    public void Clear()
    {
        _values.Clear();
        Problem = null;
    }
}
