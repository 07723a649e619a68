using System.Buffers;
using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Turns a file's values into the bytes of <see cref="SaveFileFormat"/>, in buffers it keeps
/// from one file to the next: a writer that saves after every sale makes no garbage once its
/// buffers have grown to the file's size. One caller at a time; the bytes returned are good
/// until the next call.
/// </summary>
internal sealed class SaveFileEncoder
{
    private static readonly Comparison<KeyValuePair<string, SaveValue>> ByKey = static (a, b) => string.CompareOrdinal(a.Key, b.Key);

    private readonly List<KeyValuePair<string, SaveValue>> _sorted = [];
    // Room for the game's largest save from the start: a writer that falls behind meets its
    // largest file late, and growing then would make garbage in the middle of a session.
    private const int Room = 32 * 1024;

    private readonly ArrayBufferWriter<byte> _data = new(Room);
    private readonly ArrayBufferWriter<byte> _indented = new(Room);
    private readonly ArrayBufferWriter<byte> _file = new(Room);
    private Utf8JsonWriter? _dataWriter;
    private Utf8JsonWriter? _fileWriter;

    /// <summary>The whole file for the values of an image (enumerated without boxing).</summary>
    public ReadOnlySpan<byte> Encode(ImmutableDictionary<string, SaveValue> values, int version = SaveFileFormat.Version)
    {
        _sorted.Clear();
        foreach (var pair in values)
        {
            _sorted.Add(pair);
        }

        return EncodeSorted(version);
    }

    /// <summary>The whole file for an image, which is put in key order for it (the caller's own image).</summary>
    public ReadOnlySpan<byte> Encode(SaveImage image, int version = SaveFileFormat.Version)
    {
        // Keys are unique, so an unstable sort gives the one order there is.
        image.SortByKey();
        var w = Start(ref _dataWriter, _data);
        w.WriteStartObject();
        for (var i = 0; i < image.Count; i++)
        {
            ref readonly var value = ref image.ValueAt(i);
            w.WriteStartObject(image.KeyAt(i));
            w.WriteString("type", SaveValue.KindName(value.Kind));
            w.WritePropertyName("value");
            value.WriteTo(w);
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.Flush();
        return Envelope(version);
    }

    public ReadOnlySpan<byte> Encode(IEnumerable<KeyValuePair<string, SaveValue>> values, int version = SaveFileFormat.Version)
    {
        _sorted.Clear();
        _sorted.AddRange(values);
        return EncodeSorted(version);
    }

    private static void Indent(ReadOnlySpan<byte> data, ArrayBufferWriter<byte> into)
    {
        // Indented one level more, as it sits inside the envelope. JSON strings hold no raw
        // line breaks, so every one of them is between tokens.
        var span = into.GetSpan(data.Length + (2 * data.Count((byte)'\n')));
        var n = 0;
        foreach (var b in data)
        {
            span[n++] = b;
            if (b == (byte)'\n')
            {
                span[n++] = (byte)' ';
                span[n++] = (byte)' ';
            }
        }

        into.Advance(n);
    }

    private static Utf8JsonWriter Start(ref Utf8JsonWriter? writer, ArrayBufferWriter<byte> into)
    {
        into.ResetWrittenCount();
        if (writer is null)
        {
            writer = new Utf8JsonWriter(into, SaveFileFormat.Indented);
        }
        else
        {
            writer.Reset(into);
        }

        return writer;
    }

    private ReadOnlySpan<byte> EncodeSorted(int version)
    {
        // Keys are unique, so an unstable sort gives the one order there is.
        _sorted.Sort(ByKey);
        var w = Start(ref _dataWriter, _data);
        w.WriteStartObject();
        foreach (var (key, value) in _sorted)
        {
            w.WriteStartObject(key);
            w.WriteString("type", SaveValue.KindName(value.Kind));
            w.WritePropertyName("value");
            SaveFileFormat.WriteValue(w, value);
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.Flush();
        _sorted.Clear();
        return Envelope(version);
    }

    /// <summary>The file around the data just written: its version, length and digest, the data indented inside.</summary>
    private ReadOnlySpan<byte> Envelope(int version)
    {
        _indented.ResetWrittenCount();
        Indent(_data.WrittenSpan, _indented);
        var data = _indented.WrittenSpan;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        Span<char> hex = stackalloc char[SHA256.HashSizeInBytes * 2];
        _ = Convert.TryToHexStringLower(hash, hex, out _);

        var f = Start(ref _fileWriter, _file);
        f.WriteStartObject();
        f.WriteString("format", SaveFileFormat.FormatName);
        f.WriteNumber("version", version);
        f.WriteNumber("length", data.Length);
        f.WriteString("sha256", hex);
        f.WritePropertyName("data");
        f.WriteRawValue(data, skipInputValidation: true);
        f.WriteEndObject();
        f.Flush();
        _file.Write("\n"u8);
        return _file.WrittenSpan;
    }
}
