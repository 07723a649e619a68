using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// One value as a file's image in memory keeps it: numbers, flags, positions and rotations held
/// in place, so saving a figure again only overwrites its slot; a string by reference; a list or
/// records as the immutable <see cref="SaveValue"/> it was made as, shared by every copy.
/// </summary>
internal struct StoredValue
{
    public SaveValueKind Kind;

    /// <summary>An int, or a bool as 0 or 1.</summary>
    public int Whole;

    /// <summary>A float (X), a position (X, Y, Z) or a rotation (X, Y, Z, W).</summary>
    public Vector4 Numbers;

    /// <summary>A string for <see cref="SaveValueKind.String"/>; the <see cref="SaveValue"/> of a list or records.</summary>
    public object? Reference;

    public static StoredValue Int(int value) => new() { Kind = SaveValueKind.Int, Whole = value };

    public static StoredValue Float(float value) => new() { Kind = SaveValueKind.Float, Numbers = new Vector4(value, 0f, 0f, 0f) };

    public static StoredValue Bool(bool value) => new() { Kind = SaveValueKind.Bool, Whole = value ? 1 : 0 };

    public static StoredValue Text(string value) => new() { Kind = SaveValueKind.String, Reference = value };

    public static StoredValue Position(Vector3 value) => new() { Kind = SaveValueKind.Position, Numbers = new Vector4(value, 0f) };

    public static StoredValue Rotation(Quaternion value) => new() { Kind = SaveValueKind.Rotation, Numbers = new Vector4(value.X, value.Y, value.Z, value.W) };

    /// <summary>The stored form of a value from a file or from the codec.</summary>
    public static StoredValue From(SaveValue value) => value.Value switch
    {
        int i => Int(i),
        float f => Float(f),
        bool b => Bool(b),
        string s => Text(s),
        Vector3 p => Position(p),
        Quaternion q => Rotation(q),
        _ => new StoredValue { Kind = value.Kind, Reference = value },
    };

    /// <summary>
    /// The value a caller saves, in its stored form; the types kept in place go straight in (no
    /// boxing), the rest through <see cref="SaveValueCodec"/> with its reasons for refusing.
    /// </summary>
    public static bool TryEncode<T>(T value, out StoredValue stored, out string why)
    {
        why = string.Empty;
        if (typeof(T) == typeof(int))
        {
            stored = Int(Unsafe.As<T, int>(ref value));
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            stored = Float(Unsafe.As<T, float>(ref value));
            return true;
        }

        if (typeof(T) == typeof(bool))
        {
            stored = Bool(Unsafe.As<T, bool>(ref value));
            return true;
        }

        if (typeof(T) == typeof(Vector3))
        {
            stored = Position(Unsafe.As<T, Vector3>(ref value));
            return true;
        }

        if (typeof(T) == typeof(Quaternion))
        {
            stored = Rotation(Unsafe.As<T, Quaternion>(ref value));
            return true;
        }

        if (!typeof(T).IsValueType && value is string s)
        {
            stored = Text(s);
            return true;
        }

        if (SaveValueCodec.TryEncode(value, out var encoded, out why))
        {
            stored = From(encoded);
            return true;
        }

        stored = default;
        return false;
    }

    /// <summary>The value as <typeparamref name="T"/>; false when it is of another type (the exact type is asked for, as the codec does).</summary>
    public readonly bool TryDecode<T>(out T value)
    {
        value = default!;
        switch (Kind)
        {
            case SaveValueKind.Int when typeof(T) == typeof(int):
                var whole = Whole;
                value = Unsafe.As<int, T>(ref whole);
                return true;
            case SaveValueKind.Float when typeof(T) == typeof(float):
                var f = Numbers.X;
                value = Unsafe.As<float, T>(ref f);
                return true;
            case SaveValueKind.Bool when typeof(T) == typeof(bool):
                var b = Whole != 0;
                value = Unsafe.As<bool, T>(ref b);
                return true;
            case SaveValueKind.Position when typeof(T) == typeof(Vector3):
                var p = new Vector3(Numbers.X, Numbers.Y, Numbers.Z);
                value = Unsafe.As<Vector3, T>(ref p);
                return true;
            case SaveValueKind.Rotation when typeof(T) == typeof(Quaternion):
                var q = new Quaternion(Numbers.X, Numbers.Y, Numbers.Z, Numbers.W);
                value = Unsafe.As<Quaternion, T>(ref q);
                return true;
            case SaveValueKind.String when typeof(T) == typeof(string):
                value = (T)Reference!;
                return true;
            case SaveValueKind.Strings or SaveValueKind.Positions or SaveValueKind.Records:
                return SaveValueCodec.TryDecode((SaveValue)Reference!, out value);
            default:
                return false;
        }
    }

    /// <summary>The value as a <see cref="SaveValue"/> (made anew for the kinds kept in place: for tools, not frames).</summary>
    public readonly SaveValue ToSaveValue() => Kind switch
    {
        SaveValueKind.Int => SaveValue.Int(Whole),
        SaveValueKind.Float => SaveValue.Float(Numbers.X),
        SaveValueKind.Bool => SaveValue.Bool(Whole != 0),
        SaveValueKind.String => SaveValue.String((string)Reference!),
        SaveValueKind.Position => SaveValue.Position(new Vector3(Numbers.X, Numbers.Y, Numbers.Z)),
        SaveValueKind.Rotation => SaveValue.Rotation(new Quaternion(Numbers.X, Numbers.Y, Numbers.Z, Numbers.W)),
        _ => (SaveValue)Reference!,
    };

    /// <summary>Writes the value as the file holds it, in exactly the form <see cref="SaveFileFormat"/> writes a <see cref="SaveValue"/>.</summary>
    public readonly void WriteTo(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case SaveValueKind.Int:
                w.WriteNumberValue(Whole);
                break;
            case SaveValueKind.Float:
                ExactFloat.Write(w, Numbers.X);
                break;
            case SaveValueKind.Bool:
                w.WriteBooleanValue(Whole != 0);
                break;
            case SaveValueKind.String:
                w.WriteStringValue((string)Reference!);
                break;
            case SaveValueKind.Position:
                SaveFileFormat.WriteFloats(w, Numbers.X, Numbers.Y, Numbers.Z);
                break;
            case SaveValueKind.Rotation:
                SaveFileFormat.WriteFloats(w, Numbers.X, Numbers.Y, Numbers.Z, Numbers.W);
                break;
            default:
                SaveFileFormat.WriteValue(w, (SaveValue)Reference!);
                break;
        }
    }
}
