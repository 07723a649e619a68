using System.Buffers;
using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The values of one committed batch as the frame took them: numbers and positions copied,
/// strings by reference, lists of strings and positions copied into pooled lists, lists of
/// records written as JSON into a pooled buffer. Filled on the frame thread, then only read,
/// by the writer (which turns it into <see cref="SaveValue"/>s off the frame) and by the frame
/// when it needs the values before the writer has reported back. Back in the pool once both
/// are done with it.
/// </summary>
internal sealed class BatchData
{
    private static readonly Stack<BatchData> Pool = new();

    private readonly List<string> _strings = [];
    private readonly List<Vector3> _positions = [];
    private readonly ArrayBufferWriter<byte> _json = new(1024);
    private Entry[] _entries = new Entry[16];
    private StoredValue[] _decoded = new StoredValue[16];
    private bool[] _overridden = new bool[16];
    private int _decodedCount;
    private Utf8JsonWriter? _writer;
    private int _count;
    private int _users;

    public int Count => _count;

    public string? Problem { get; private set; }

    public static BatchData Rent()
    {
        lock (Pool)
        {
            if (Pool.Count > 0)
            {
                return Pool.Pop();
            }
        }

        return new BatchData();
    }

    /// <summary>Hands the data to <paramref name="users"/> readers; the last <see cref="Release"/> puts it back in the pool.</summary>
    public void Share(int users) => _users = users;

    public void Release()
    {
        if (Interlocked.Decrement(ref _users) != 0)
        {
            return;
        }

        Clear();
        lock (Pool)
        {
            // Only a few are ever in use at once; a burst of them does not stay.
            if (Pool.Count < 8)
            {
                Pool.Push(this);
            }
        }
    }

    public void Clear()
    {
        Array.Clear(_entries, 0, _count);
        Array.Clear(_decoded, 0, _decodedCount);
        Array.Clear(_overridden, 0, _decodedCount);
        _count = 0;
        _decodedCount = 0;
        _strings.Clear();
        _positions.Clear();
        _json.ResetWrittenCount();
        Problem = null;
    }

    public bool Set<T>(string key, T value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Problem ??= "a key was empty";
            return false;
        }

        ref var e = ref Add(key);
        if (typeof(T) == typeof(int))
        {
            e.Kind = SaveValueKind.Int;
            e.Whole = Unsafe.As<T, int>(ref value);
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            e.Kind = SaveValueKind.Float;
            e.Numbers.X = Unsafe.As<T, float>(ref value);
            return true;
        }

        if (typeof(T) == typeof(bool))
        {
            e.Kind = SaveValueKind.Bool;
            e.Whole = Unsafe.As<T, bool>(ref value) ? 1 : 0;
            return true;
        }

        if (typeof(T) == typeof(Vector3))
        {
            e.Kind = SaveValueKind.Position;
            var v = Unsafe.As<T, Vector3>(ref value);
            e.Numbers = new Vector4(v, 0f);
            return true;
        }

        if (typeof(T) == typeof(Quaternion))
        {
            e.Kind = SaveValueKind.Rotation;
            var q = Unsafe.As<T, Quaternion>(ref value);
            e.Numbers = new Vector4(q.X, q.Y, q.Z, q.W);
            return true;
        }

        switch (value)
        {
            case string s:
                e.Kind = SaveValueKind.String;
                e.Text = s;
                return true;
            case List<string> list:
                return CopyStrings(ref e, key, list);
            case HashSet<string> set:
                return CopyStrings(ref e, key, set);
            case List<Vector3> points:
                e.Kind = SaveValueKind.Positions;
                e.Start = _positions.Count;
                e.Length = points.Count;
                _positions.AddRange(points);
                return true;
            case IReadOnlyList<ISaveRecord> records:
                return WriteRecords(ref e, key, records);
            case IEnumerable and not IEnumerable<string> and not IEnumerable<Vector3>:
                return WriteRecords(ref e, key, value);
            default:
                // Whatever else the store keeps is encoded at once, as a single save encodes it.
                if (SaveValueCodec.TryEncode(value, out var encoded, out var why))
                {
                    e.Kind = encoded.Kind;
                    e.Encoded = encoded;
                    return true;
                }

                _count--;
                Problem ??= $"'{key}' cannot be saved: {why}";
                return false;
        }
    }

    /// <summary>Puts every value into <paramref name="image"/>, later keys over earlier ones, decoding them on the caller's thread.</summary>
    public void ApplyTo(SaveImage image)
    {
        for (var i = 0; i < _count; i++)
        {
            image.Set(_entries[i].Key, Decode(in _entries[i]));
        }
    }

    /// <summary>
    /// Turns the values into their stored form once, on the writer thread, for
    /// <see cref="ApplyDecodedTo"/>; the frame reads that form only after the writer has
    /// reported the batch back (which orders the two).
    /// </summary>
    public void DecodeForWriter()
    {
        if (_decodedCount == _count)
        {
            return;
        }

        Grow();
        for (var i = 0; i < _count; i++)
        {
            if (!_overridden[i])
            {
                _decoded[i] = Decode(in _entries[i]);
            }
        }

        _decodedCount = _count;
    }

    /// <summary>
    /// Marks the values a later one of the same key takes the place of, so they are neither
    /// decoded nor put anywhere: <paramref name="later"/> holds the keys set after this batch
    /// (writer thread, before <see cref="DecodeForWriter"/>; saves made back to back while the
    /// writer is busy are written as one, and only their last values matter).
    /// </summary>
    public void MarkOverridden(HashSet<string> later)
    {
        Grow();
        for (var i = _count - 1; i >= 0; i--)
        {
            _overridden[i] = !later.Add(_entries[i].Key);
        }
    }

    /// <summary>Puts the values <see cref="DecodeForWriter"/> made into <paramref name="image"/>, later keys over earlier ones.</summary>
    public void ApplyDecodedTo(SaveImage image)
    {
        for (var i = 0; i < _decodedCount; i++)
        {
            if (!_overridden[i])
            {
                image.Set(_entries[i].Key, in _decoded[i]);
            }
        }
    }

    private void Grow()
    {
        if (_decoded.Length < _count)
        {
            _decoded = new StoredValue[Math.Max(_count, _decoded.Length * 2)];
            Array.Resize(ref _overridden, _decoded.Length);
        }
    }

    private StoredValue Decode(in Entry e)
    {
        if (e.Encoded is { } encoded)
        {
            return StoredValue.From(encoded);
        }

        switch (e.Kind)
        {
            case SaveValueKind.Int:
                return StoredValue.Int(e.Whole);
            case SaveValueKind.Float:
                return StoredValue.Float(e.Numbers.X);
            case SaveValueKind.Bool:
                return StoredValue.Bool(e.Whole != 0);
            case SaveValueKind.String:
                return StoredValue.Text(e.Text!);
            case SaveValueKind.Position:
                return StoredValue.Position(new Vector3(e.Numbers.X, e.Numbers.Y, e.Numbers.Z));
            case SaveValueKind.Rotation:
                return StoredValue.Rotation(new Quaternion(e.Numbers.X, e.Numbers.Y, e.Numbers.Z, e.Numbers.W));
            case SaveValueKind.Strings:
                return StoredValue.From(SaveValue.Strings(_strings.GetRange(e.Start, e.Length)));
            case SaveValueKind.Positions:
                return StoredValue.From(SaveValue.Positions(_positions.GetRange(e.Start, e.Length)));
            default:
                using (var document = JsonDocument.Parse(_json.WrittenMemory.Slice(e.Start, e.Length)))
                {
                    return StoredValue.From(SaveValue.Records(document.RootElement));
                }
        }
    }

    private ref Entry Add(string key)
    {
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        ref var e = ref _entries[_count++];
        e = default;
        e.Key = key;
        return ref e;
    }

    private bool CopyStrings(ref Entry e, string key, List<string> list)
    {
        e.Kind = SaveValueKind.Strings;
        e.Start = _strings.Count;
        for (var i = 0; i < list.Count; i++)
        {
            if (!AddString(ref e, key, list[i]))
            {
                return false;
            }
        }

        e.Length = _strings.Count - e.Start;
        return true;
    }

    private bool CopyStrings(ref Entry e, string key, HashSet<string> set)
    {
        e.Kind = SaveValueKind.Strings;
        e.Start = _strings.Count;
        foreach (var s in set)
        {
            if (!AddString(ref e, key, s))
            {
                return false;
            }
        }

        e.Length = _strings.Count - e.Start;
        return true;
    }

    private bool AddString(ref Entry e, string key, string? s)
    {
        if (s is not null)
        {
            _strings.Add(s);
            return true;
        }

        _strings.RemoveRange(e.Start, _strings.Count - e.Start);
        _count--;
        Problem ??= $"'{key}' cannot be saved: the list holds a null string";
        return false;
    }

    private bool WriteRecords<T>(ref Entry e, string key, T value)
    {
        e.Kind = SaveValueKind.Records;
        e.Start = _json.WrittenCount;
        if (!SaveValueCodec.TryWriteRecords(Writer(), value, _json, out var why))
        {
            _count--;
            Problem ??= $"'{key}' cannot be saved: {why}";
            return false;
        }

        e.Length = _json.WrittenCount - e.Start;
        return true;
    }

    private bool WriteRecords(ref Entry e, string key, IReadOnlyList<ISaveRecord> records)
    {
        e.Kind = SaveValueKind.Records;
        e.Start = _json.WrittenCount;
        var writer = Writer();
        writer.WriteStartArray();
        for (var i = 0; i < records.Count; i++)
        {
            if (records[i] is not { } record)
            {
                _count--;
                Problem ??= $"'{key}' cannot be saved: the list holds a null record";
                return false;
            }

            try
            {
                record.WriteRecord(writer);
            }
            catch (Exception x) when (x is InvalidOperationException or ArgumentException or JsonException)
            {
                _count--;
                Problem ??= $"'{key}' cannot be saved: {x.Message}";
                return false;
            }
        }

        writer.WriteEndArray();
        writer.Flush();
        e.Length = _json.WrittenCount - e.Start;
        if (!SaveValueCodec.IsRecordArray(_json.WrittenSpan.Slice(e.Start, e.Length)))
        {
            _count--;
            Problem ??= $"'{key}' cannot be saved: its records did not write themselves as objects";
            return false;
        }

        return true;
    }

    private Utf8JsonWriter Writer()
    {
        if (_writer is null)
        {
            _writer = new Utf8JsonWriter(_json);
        }
        else
        {
            _writer.Reset(_json);
        }

        return _writer;
    }

    private struct Entry
    {
        public string Key;
        public SaveValueKind Kind;
        public int Whole;
        public Vector4 Numbers;
        public string? Text;
        public int Start;
        public int Length;
        public SaveValue? Encoded;
    }
}
