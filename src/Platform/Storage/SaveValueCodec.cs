/*
 * Turns the values a caller saves into SaveValue and back, and is where StoredValue sends the
 * types it does not hold in place. Encoding picks the stored kind from the value's runtime type; a
 * sequence of neither strings nor positions goes through JSON and must come out as an array of
 * objects. Decoding starts from the stored value and asks whether T may receive it.
 * TryWriteRecords takes a second route for records, straight into a JSON writer with no SaveValue
 * between, and checks the bytes afterwards. Both routes and the decoder share RecordOptions, so
 * what one writes the other can read.
 */
using System.Buffers;
using System.Collections;
using System.Collections.Immutable;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FortuneIsland.Platform.Storage;

/// <summary>The game's values as the store keeps them (<see cref="SaveValue"/>) and back.</summary>
internal static class SaveValueCodec
{
    /// <summary>
    /// Strict on reading: a stored member the record type lacks, a missing constructor parameter
    /// without a default, or a null where the annotations forbid one throws, so the list is refused
    /// rather than read with data lost or made up. IncludeFields is needed for types such as
    /// Vector3, whose X, Y and Z are fields.
    /// </summary>
    private static readonly JsonSerializerOptions RecordOptions = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        Converters = { new ExactFloat() },
    };

    public static bool TryEncode<T>(T value, out SaveValue encoded, out string why)
    {
        encoded = SaveValue.Nothing;
        why = string.Empty;
        switch (value)
        {
            case null:
                why = "the value is null";
                return false;
            case int i:
                encoded = SaveValue.Int(i);
                return true;
            case float f:
                encoded = SaveValue.Float(f);
                return true;
            case bool b:
                encoded = SaveValue.Bool(b);
                return true;
            case string s:
                encoded = SaveValue.String(s);
                return true;
            case Vector3 p:
                encoded = SaveValue.Position(p);
                return true;
            case Quaternion q:
                encoded = SaveValue.Rotation(q);
                return true;
            // Must stand before the general IEnumerable case, as the string case must stand before
            // both: a string is itself a sequence, of characters. The sequence is walked once here
            // for nulls and again when it is copied.
            case IEnumerable<string> strings:
                foreach (var s in strings)
                {
                    if (s is null)
                    {
                        why = "the list holds a null string";
                        return false;
                    }
                }

                encoded = SaveValue.Strings(strings);
                return true;
            case IEnumerable<Vector3> positions:
                encoded = SaveValue.Positions(positions);
                return true;
            case IEnumerable:
                try
                {
                    var element = JsonSerializer.SerializeToElement(value, value.GetType(), RecordOptions);
                    // Being enumerable is not enough: a dictionary with string keys serializes as
                    // an object, and a list of ints as an array of numbers, and both are refused
                    // here, as is a list with a null record. An empty list passes and is stored as
                    // [].
                    if (element.ValueKind != JsonValueKind.Array || element.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object))
                    {
                        why = $"{TypeName(typeof(T))} is not a list of records";
                        return false;
                    }

                    encoded = SaveValue.Records(element);
                    return true;
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    why = $"{TypeName(typeof(T))} cannot be stored ({e.Message})";
                    return false;
                }

            default:
                why = $"{TypeName(typeof(T))} is not a type the save store keeps";
                return false;
        }
    }

    /// <summary>
    /// Writes a list of records as the store keeps them (a JSON array of objects) to
    /// <paramref name="writer"/>, whose bytes go to <paramref name="written"/>; false with why
    /// for anything else.
    /// </summary>
    public static bool TryWriteRecords<T>(Utf8JsonWriter writer, T value, ArrayBufferWriter<byte> written, out string why)
    {
        // Marks where this value's bytes begin, so the check below sees them alone. That needs a
        // writer with nothing left unflushed and no comma due before the value. Bytes of a refused
        // value are not taken back: on false they are the caller's to discard.
        var start = written.WrittenCount;
        try
        {
            // The value must not be null. When its runtime type differs from T, as for a List
            // passed as an interface, the runtime type decides the JSON, as it does in TryEncode.
            if (value!.GetType() == typeof(T))
            {
                JsonSerializer.Serialize(writer, value, RecordOptions);
            }
            else
            {
                JsonSerializer.Serialize(writer, value, value.GetType(), RecordOptions);
            }

            writer.Flush();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            why = $"{TypeName(typeof(T))} cannot be stored ({e.Message})";
            return false;
        }

        var records = IsRecordArray(written.WrittenSpan[start..]);
        why = records ? string.Empty : $"{TypeName(typeof(T))} is not a list of records";
        return records;
    }

    /// <summary>True for a JSON array whose every element is an object, as a list of records reads back.</summary>
    public static bool IsRecordArray(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        try
        {
            var records = reader.Read() && reader.TokenType == JsonTokenType.StartArray;
            // For [{"a":1},{}] each Read lands on an object at depth 1 and Skip jumps to its end,
            // so nested content is never judged; the closing bracket is at depth 0 and ends the
            // loop with true. [] ends at once, also true, while [1] fails on its first element.
            // Empty or cut-off input makes Read throw, which gives false.
            while (records && reader.Read() && reader.CurrentDepth > 0)
            {
                records = reader.TokenType == JsonTokenType.StartObject;
                reader.Skip();
            }

            return records;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// No conversion between kinds: a stored int asked for as a float gives false. A list of
    /// strings can come back as a List, any type a List can be assigned to, an array or a HashSet,
    /// so IReadOnlyList works and ISet does not. Each call builds a new collection, which the
    /// caller may change freely.
    /// </summary>
    public static bool TryDecode<T>(SaveValue stored, out T value)
    {
        value = default!;
        object? result = stored.Value switch
        {
            int i when typeof(T) == typeof(int) => i,
            float f when typeof(T) == typeof(float) => f,
            bool b when typeof(T) == typeof(bool) => b,
            string s when typeof(T) == typeof(string) => s,
            Vector3 p when typeof(T) == typeof(Vector3) => p,
            Quaternion q when typeof(T) == typeof(Quaternion) => q,
            ImmutableArray<string> list when typeof(T).IsAssignableFrom(typeof(List<string>)) => new List<string>(list),
            ImmutableArray<string> list when typeof(T) == typeof(string[]) => list.ToArray(),
            ImmutableArray<string> list when typeof(T) == typeof(HashSet<string>) => new HashSet<string>(list, StringComparer.Ordinal),
            ImmutableArray<Vector3> list when typeof(T).IsAssignableFrom(typeof(List<Vector3>)) => new List<Vector3>(list),
            ImmutableArray<Vector3> list when typeof(T) == typeof(Vector3[]) => list.ToArray(),
            JsonElement records when typeof(IEnumerable).IsAssignableFrom(typeof(T)) && typeof(T) != typeof(string) => DecodeRecords<T>(records),
            _ => null,
        };

        // A pair of types with no case above and records that failed to decode both arrive as null
        // and stop here, with value left at its default.
        if (result is not T typed)
        {
            return false;
        }

        value = typed;
        return true;
    }

    public static string TypeName(Type type)
    {
        if (type == typeof(int))
        {
            return "an int";
        }

        if (type == typeof(float))
        {
            return "a float";
        }

        if (type == typeof(bool))
        {
            return "a bool";
        }

        if (type == typeof(string))
        {
            return "a string";
        }

        if (type.IsGenericType)
        {
            // The name of List<int> is List`1, cut at the backtick to give "a List<Int32>".
            // Arguments appear by their plain names and are not expanded in turn.
            var args = string.Join(", ", type.GetGenericArguments().Select(a => a.Name));
            return $"a {type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)]}<{args}>";
        }

        return $"a {type.Name}";
    }

    /// <summary>
    /// Takes the names SaveValue.KindName gives, so the cases must follow any change there; a name
    /// not listed only gets "a" in front, as in "a position".
    /// </summary>
    public static string Article(string kind) => kind switch
    {
        "int" => "an int",
        "strings" => "a list of strings",
        "positions" => "a list of positions",
        "records" => "a list of records",
        _ => $"a {kind}",
    };

    /// <summary>
    /// One bad record refuses the whole list: null is returned, which TryDecode reports as false,
    /// and no partial list gets out.
    /// </summary>
    private static object? DecodeRecords<T>(JsonElement records)
    {
        try
        {
            return records.Deserialize<T>(RecordOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
