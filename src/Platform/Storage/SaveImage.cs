using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The keys and values of one file in memory, as parallel arrays that only grow: saving a key
/// the file already holds overwrites its slot, so once a file's keys are all in, changing it
/// makes no garbage. The frame keeps one per file, and so does the writer (a copy from a
/// <see cref="SaveImagePool"/>, then changed key by key as the frame changes its own); each is
/// owned by one thread.
/// </summary>
internal sealed class SaveImage
{
    private string[] _keys;
    private StoredValue[] _values;
    private Dictionary<string, int>? _index;

    /// <summary>False once the arrays were copied in or sorted without the index: it is built again when a key is looked up.</summary>
    private bool _indexed;

    public SaveImage(int capacity = 16)
    {
        _keys = new string[capacity];
        _values = new StoredValue[capacity];
    }

    public int Count { get; private set; }

    public string KeyAt(int i) => _keys[i];

    public ref readonly StoredValue ValueAt(int i) => ref _values[i];

    public bool TryGet(string key, out StoredValue value)
    {
        if (Index().TryGetValue(key, out var i))
        {
            value = _values[i];
            return true;
        }

        value = default;
        return false;
    }

    public bool Contains(string key) => Index().ContainsKey(key);

    /// <summary>Puts a value under a key, in its slot when the key is there, else in a new one (keeping the key given first).</summary>
    public void Set(string key, in StoredValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Index(), key, out var exists);
        if (!exists)
        {
            if (Count == _keys.Length)
            {
                Array.Resize(ref _keys, Count * 2);
                Array.Resize(ref _values, Count * 2);
            }

            slot = Count;
            _keys[Count++] = key;
        }

        _values[slot] = value;
    }

    /// <summary>Removes a key, moving the last one into its slot.</summary>
    public bool Remove(string key)
    {
        var index = Index();
        if (!index.Remove(key, out var i))
        {
            return false;
        }

        var last = --Count;
        if (i != last)
        {
            _keys[i] = _keys[last];
            _values[i] = _values[last];
            index[_keys[i]] = i;
        }

        _keys[last] = null!;
        _values[last] = default;
        return true;
    }

    /// <summary>Empties the image, letting go of what its values held.</summary>
    public void Clear()
    {
        Array.Clear(_keys, 0, Count);
        Array.Clear(_values, 0, Count);
        Count = 0;
        _index?.Clear();
        _indexed = true;
    }

    /// <summary>Makes this image a copy of <paramref name="source"/> (lists and records are shared: they never change).</summary>
    public void CopyFrom(SaveImage source)
    {
        if (ReferenceEquals(source, this))
        {
            return;
        }

        var count = source.Count;
        if (_keys.Length < count)
        {
            var capacity = Math.Max(count, _keys.Length * 2);
            _keys = new string[capacity];
            _values = new StoredValue[capacity];
        }
        else if (Count > count)
        {
            Array.Clear(_keys, count, Count - count);
            Array.Clear(_values, count, Count - count);
        }

        Array.Copy(source._keys, _keys, count);
        Array.Copy(source._values, _values, count);
        Count = count;
        _indexed = false;
    }

    /// <summary>Puts the keys in ordinal order, the order a file lists them in.</summary>
    public void SortByKey()
    {
        MemoryExtensions.Sort(_keys.AsSpan(0, Count), _values.AsSpan(0, Count), StringComparer.Ordinal);
        _indexed = false;
    }

    private Dictionary<string, int> Index()
    {
        _index ??= new Dictionary<string, int>(Math.Max(Count, 16), StringComparer.Ordinal);
        if (!_indexed)
        {
            _index.Clear();
            for (var i = 0; i < Count; i++)
            {
                _index[_keys[i]] = i;
            }

            _indexed = true;
        }

        return _index;
    }
}
