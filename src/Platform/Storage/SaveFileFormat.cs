/*
 * Turns typed keys and values into the bytes of a save file and reads such bytes back, giving a
 * reason when it refuses them. Reading runs from the public TryDecode, which checks the text and
 * parses it, to the private one, which checks the envelope and then passes each entry to
 * TryDecodeValue. Writing is handed to SaveFileEncoder, which lays out the envelope and comes back
 * here for the writer options and for WriteValue. The shapes WriteValue writes and the ones
 * TryDecodeValue accepts must stay in step, or a file just saved will not load. The class holds no
 * changing state.
 */
using System.Buffers;
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// The save file on disk: readable JSON whose "data" object carries every key with its type
/// and value, beside the format version and the length and SHA-256 of the data's exact bytes,
/// so a torn, garbled or hand-edited file is told apart from a sound one.
/// </summary>
/// <example>
/// { "format": "FortuneIsland save", "version": 1, "length": 52, "sha256": "…",
///   "data": { "totalMoney": { "type": "int", "value": 1200 } } }
/// </example>
public static class SaveFileFormat
{
    /// <summary>
    /// Compared exactly on load, so changing even its case makes the files already written count as
    /// foreign.
    /// </summary>
    public const string FormatName = "FortuneIsland save";

    /// <summary>The format version this build writes. A file of a later one is read but never written.</summary>
    public const int Version = 1;

    /// <summary>The largest file a store reads: a save of the game is a few kilobytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>
    /// Shared by the encoder's data and envelope writers. Decoding checks the bytes as they stand
    /// in the file, so a change of layout here does not invalidate older files.
    /// </summary>
    internal static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// The encoder's span is good only until its next call, so the result is copied into an array
    /// the caller owns. Keys must be unique: a repeated one would be written twice, and TryDecode
    /// refuses such a file.
    /// </summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, SaveValue>> values, int version = Version)
    {
        ArgumentNullException.ThrowIfNull(values);
        return new SaveFileEncoder().Encode(values, version).ToArray();
    }

    /// <summary>Reads a file's bytes; false with a reason for anything that is not a sound save file.</summary>
    public static bool TryDecode(byte[] bytes, out SaveFileContent content, out string reason)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // Callers get this empty content on failure; its version 0 cannot be mistaken for a real
        // one, since those start at 1.
        content = new SaveFileContent(0, ImmutableDictionary<string, SaveValue>.Empty, []);
        // The JSON parser does not look inside strings for bad UTF-8; it would surface only when a
        // string is read, as an exception with a vaguer reason.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            reason = "its text is not valid UTF-8";
            return false;
        }

        JsonDocument document;
        try
        {
            // Nesting beyond 32 levels is a JsonException, so it refuses the file. The root, the
            // data and the entry take three of them, leaving 29 for a value.
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            // An empty array fails to parse too, so its length picks the plainer message.
            reason = bytes.Length == 0 ? "the file is empty" : $"not valid JSON ({FirstSentence(e.Message)})";
            return false;
        }

        // The document is disposed on leaving, so nothing put in the content may still depend on
        // it.
        using (document)
        {
            try
            {
                return TryDecode(document.RootElement, out content, out reason);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
            {
                // Whatever slipped past the checks above still makes an unreadable file, not a crash.
                reason = $"it could not be decoded ({e.Message})";
                return false;
            }
        }
    }

    private static bool TryDecode(JsonElement root, out SaveFileContent content, out string reason)
    {
        content = new SaveFileContent(0, ImmutableDictionary<string, SaveValue>.Empty, []);
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.String
            || !string.Equals(format.GetString(), FormatName, StringComparison.Ordinal))
        {
            reason = "not a Fortune Island save file";
            return false;
        }

        // Both 1.5 and 0 are refused, while 2 passes: a later version is dealt with entry by entry
        // below.
        if (!root.TryGetProperty("version", out var versionElement) || versionElement.ValueKind != JsonValueKind.Number || !versionElement.TryGetInt32(out var version) || version < 1)
        {
            reason = "its format version is missing or not a whole number above 0";
            return false;
        }

        if (!root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object)
        {
            reason = "it has no data object";
            return false;
        }

        // The exact bytes from the opening to the closing brace, whitespace included, which is
        // what the encoder measured and hashed. Reindenting a file therefore breaks the match even
        // when no value changed.
        var raw = JsonMarshal.GetRawUtf8Value(data);
        if (!root.TryGetProperty("length", out var lengthElement) || lengthElement.ValueKind != JsonValueKind.Number || !lengthElement.TryGetInt64(out var length) || length != raw.Length)
        {
            reason = "its length does not match its data (torn or edited)";
            return false;
        }

        // The digest is compared as 64 lower-case hex digits, so the same digest in capitals does
        // not match.
        if (!root.TryGetProperty("sha256", out var hashElement) || hashElement.ValueKind != JsonValueKind.String
            || !string.Equals(hashElement.GetString(), Convert.ToHexStringLower(SHA256.HashData(raw)), StringComparison.Ordinal))
        {
            reason = "its checksum does not match its data (garbled or edited)";
            return false;
        }

        // Decides what a bad entry costs. In a version 1 file it refuses the whole file; in a
        // version 2 file the entry is listed in Skipped and the other keys still load.
        var newer = version > Version;
        var values = ImmutableDictionary.CreateBuilder<string, SaveValue>(StringComparer.Ordinal);
        var skipped = new List<string>();
        foreach (var property in data.EnumerateObject())
        {
            // Checked by hand because the builder's Add throws only when the values differ and
            // would let an equal duplicate through.
            if (values.ContainsKey(property.Name))
            {
                reason = $"the key '{property.Name}' appears twice";
                return false;
            }

            if (!TryDecodeValue(property.Value, newer, out var value, out var problem))
            {
                if (!newer)
                {
                    reason = $"the key '{property.Name}' {problem}";
                    return false;
                }

                skipped.Add($"'{property.Name}' {problem}");
                continue;
            }

            values.Add(property.Name, value);
        }

        content = new SaveFileContent(version, values.ToImmutable(), skipped);
        reason = string.Empty;
        return true;
    }

    /// <summary>
    /// Writes the bare value; the caller has already written its type and the "value" property
    /// name. The case is chosen by the runtime type of the boxed value.
    /// </summary>
    internal static void WriteValue(Utf8JsonWriter w, SaveValue value)
    {
        switch (value.Value)
        {
            case int i:
                w.WriteNumberValue(i);
                break;
            case float f:
                ExactFloat.Write(w, f);
                break;
            case bool b:
                w.WriteBooleanValue(b);
                break;
            case string s:
                w.WriteStringValue(s);
                break;
            case Vector3 v:
                WriteFloats(w, v.X, v.Y, v.Z);
                break;
            case Quaternion q:
                WriteFloats(w, q.X, q.Y, q.Z, q.W);
                break;
            case ImmutableArray<string> list:
                w.WriteStartArray();
                foreach (var s in list)
                {
                    w.WriteStringValue(s);
                }

                w.WriteEndArray();
                break;
            case ImmutableArray<Vector3> list:
                w.WriteStartArray();
                foreach (var v in list)
                {
                    WriteFloats(w, v.X, v.Y, v.Z);
                }

                w.WriteEndArray();
                break;
            case JsonElement e:
                e.WriteTo(w);
                break;
            // Throwing stops the encoding, so a new kind of value without a case here is not
            // silently dropped from the file.
            default:
                throw new InvalidOperationException($"a save value of {value.Value.GetType().Name} cannot be written");
        }
    }

    /// <summary>A position as an array of three exact floats.</summary>
    internal static void WriteFloats(Utf8JsonWriter w, float x, float y, float z)
    {
        w.WriteStartArray();
        ExactFloat.Write(w, x);
        ExactFloat.Write(w, y);
        ExactFloat.Write(w, z);
        w.WriteEndArray();
    }

    /// <summary>A rotation as an array of four exact floats.</summary>
    internal static void WriteFloats(Utf8JsonWriter w, float x, float y, float z, float wValue)
    {
        // The order X, Y, Z, W is the only thing naming the parts; TryDecodeValue picks them out
        // by index.
        w.WriteStartArray();
        ExactFloat.Write(w, x);
        ExactFloat.Write(w, y);
        ExactFloat.Write(w, z);
        ExactFloat.Write(w, wValue);
        w.WriteEndArray();
    }

    /// <summary>
    /// On false, value is just a filler and must not be used. The problem is worded to follow the
    /// key's name, as in "the key 'a' does not hold a valid int".
    /// </summary>
    private static bool TryDecodeValue(JsonElement entry, bool newer, out SaveValue value, out string problem)
    {
        value = SaveValue.Int(0);
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var v))
        {
            problem = "is not a {\"type\", \"value\"} pair";
            return false;
        }

        var typeName = typeElement.GetString();
        if (!SaveValue.TryParseKind(typeName, out var kind))
        {
            problem = newer ? $"has the type '{typeName}', which this version does not know" : $"has an unknown type '{typeName}'";
            return false;
        }

        // Set ahead of the switch so that every failing case shares it. It stays set on success
        // too, so it means something only on false.
        problem = $"does not hold a valid {typeName}";
        // Each guard tests the JSON kind before reading, as the getters throw on a wrong one. A
        // value that fails its guard drops to default: an "int" holding 1.5 or 2147483648 returns
        // false.
        switch (kind)
        {
            case SaveValueKind.Int when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = SaveValue.Int(i);
                return true;
            case SaveValueKind.Float when ExactFloat.TryRead(v, out var f):
                value = SaveValue.Float(f);
                return true;
            case SaveValueKind.Bool when v.ValueKind is JsonValueKind.True or JsonValueKind.False:
                value = SaveValue.Bool(v.GetBoolean());
                return true;
            case SaveValueKind.String when v.ValueKind == JsonValueKind.String:
                value = SaveValue.String(v.GetString()!);
                return true;
            case SaveValueKind.Position when TryReadFloats(v, 3, out var p):
                value = SaveValue.Position(new Vector3(p[0], p[1], p[2]));
                return true;
            case SaveValueKind.Rotation when TryReadFloats(v, 4, out var q):
                value = SaveValue.Rotation(new Quaternion(q[0], q[1], q[2], q[3]));
                return true;
            // A null element must fail here, since GetString would return null for it. An empty
            // array passes and gives an empty list.
            case SaveValueKind.Strings when v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String):
                value = SaveValue.Strings(v.EnumerateArray().Select(e => e.GetString()!));
                return true;
            // One malformed position refuses the whole list rather than shortening it.
            case SaveValueKind.Positions when v.ValueKind == JsonValueKind.Array:
                var positions = new List<Vector3>();
                foreach (var e in v.EnumerateArray())
                {
                    if (!TryReadFloats(e, 3, out var xyz))
                    {
                        return false;
                    }

                    positions.Add(new Vector3(xyz[0], xyz[1], xyz[2]));
                }

                value = SaveValue.Positions(positions);
                return true;
            // Only the outer shape is checked: the elements must be objects, but their members are
            // not looked at.
            case SaveValueKind.Records when v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Object):
                value = SaveValue.Records(v);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Needs exactly count numbers: two where three are due fail before one is read. On false the
    /// array may be partly filled.
    /// </summary>
    private static bool TryReadFloats(JsonElement array, int count, out float[] values)
    {
        values = new float[count];
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != count)
        {
            return false;
        }

        var n = 0;
        foreach (var e in array.EnumerateArray())
        {
            // The length check above keeps n within the array.
            if (!ExactFloat.TryRead(e, out values[n++]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Cuts the position details off a parser message: "Bad token. LineNumber: 0." becomes "Bad
    /// token". Without a ". " the message stays whole, less its closing dots.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(". ", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd('.').ToString(CultureInfo.InvariantCulture);
    }
}
