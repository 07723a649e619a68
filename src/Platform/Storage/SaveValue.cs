using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// One stored value, immutable, so a snapshot of a file can go to the writer thread while the
/// game goes on changing its own lists.
/// </summary>
public sealed class SaveValue : IEquatable<SaveValue>
{
    private SaveValue(SaveValueKind kind, object value)
    {
        Kind = kind;
        Value = value;
    }

    public SaveValueKind Kind { get; }

    /// <summary>
    /// int, float, bool, string, Vector3, Quaternion, ImmutableArray of string or Vector3, or
    /// for records the JSON array they were written as.
    /// </summary>
    public object Value { get; }

    // Counts (wells, houses, days) are saved again and again at the same small figures: those
    // values are made once and shared, as they never change.
    private const int SharedInts = 1024;
    private static readonly SaveValue?[] Shared = new SaveValue?[SharedInts];

    /// <summary>What a failed encoding leaves in its out value (an int 0, never stored).</summary>
    internal static SaveValue Nothing { get; } = Int(0);

    public static SaveValue Int(int value)
    {
        if ((uint)value >= SharedInts)
        {
            return new(SaveValueKind.Int, value);
        }

        // A race makes two equal values, one of which is kept: harmless.
        return Shared[value] ??= new(SaveValueKind.Int, value);
    }

    public static SaveValue Float(float value) => new(SaveValueKind.Float, value);

    public static SaveValue Bool(bool value) => new(SaveValueKind.Bool, value);

    public static SaveValue String(string value) => new(SaveValueKind.String, value);

    public static SaveValue Position(Vector3 value) => new(SaveValueKind.Position, value);

    public static SaveValue Rotation(Quaternion value) => new(SaveValueKind.Rotation, value);

    public static SaveValue Strings(IEnumerable<string> value) => new(SaveValueKind.Strings, value.ToImmutableArray());

    public static SaveValue Positions(IEnumerable<Vector3> value) => new(SaveValueKind.Positions, value.ToImmutableArray());

    /// <summary>Records as a JSON array of objects (the element is cloned, so it outlives its document).</summary>
    public static SaveValue Records(JsonElement array) => new(SaveValueKind.Records, array.Clone());

    /// <summary>The kind as the file names it: "int", "float", "position" and so on.</summary>
    public static string KindName(SaveValueKind kind) => kind switch
    {
        SaveValueKind.Int => "int",
        SaveValueKind.Float => "float",
        SaveValueKind.Bool => "bool",
        SaveValueKind.String => "string",
        SaveValueKind.Position => "position",
        SaveValueKind.Rotation => "rotation",
        SaveValueKind.Strings => "strings",
        SaveValueKind.Positions => "positions",
        _ => "records",
    };

    public static bool TryParseKind(string? name, out SaveValueKind kind)
    {
        foreach (var k in Enum.GetValues<SaveValueKind>())
        {
            if (string.Equals(KindName(k), name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }

        kind = default;
        return false;
    }

    /// <summary>The value as the `save show` tool prints it.</summary>
    public string Describe()
    {
        var c = CultureInfo.InvariantCulture;
        return Value switch
        {
            int i => i.ToString(c),
            float f => ExactFloat.ToText(f),
            bool b => b ? "true" : "false",
            string s => JsonSerializer.Serialize(s),
            Vector3 v => Describe(v),
            Quaternion q => $"({ExactFloat.ToText(q.X)}, {ExactFloat.ToText(q.Y)}, {ExactFloat.ToText(q.Z)}, {ExactFloat.ToText(q.W)})",
            ImmutableArray<string> list => "[" + string.Join(", ", list.Select(s => JsonSerializer.Serialize(s))) + "]",
            ImmutableArray<Vector3> list => "[" + string.Join(", ", list.Select(Describe)) + "]",
            JsonElement e => e.GetRawText(),
            _ => Value.ToString() ?? string.Empty,
        };

        static string Describe(Vector3 v) => $"({ExactFloat.ToText(v.X)}, {ExactFloat.ToText(v.Y)}, {ExactFloat.ToText(v.Z)})";
    }

    public bool Equals(SaveValue? other)
    {
        if (other is null || other.Kind != Kind)
        {
            return false;
        }

        return (Value, other.Value) switch
        {
            (float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b),
            (Vector3 a, Vector3 b) => ExactFloat.Same(a.X, b.X) && ExactFloat.Same(a.Y, b.Y) && ExactFloat.Same(a.Z, b.Z),
            (Quaternion a, Quaternion b) => ExactFloat.Same(a.X, b.X) && ExactFloat.Same(a.Y, b.Y) && ExactFloat.Same(a.Z, b.Z) && ExactFloat.Same(a.W, b.W),
            (ImmutableArray<string> a, ImmutableArray<string> b) => a.SequenceEqual(b, StringComparer.Ordinal),
            (ImmutableArray<Vector3> a, ImmutableArray<Vector3> b) => a.Length == b.Length && a.Zip(b).All(p => ExactFloat.Same(p.First.X, p.Second.X) && ExactFloat.Same(p.First.Y, p.Second.Y) && ExactFloat.Same(p.First.Z, p.Second.Z)),
            (JsonElement a, JsonElement b) => JsonElement.DeepEquals(a, b),
            _ => Value.Equals(other.Value),
        };
    }

    public override bool Equals(object? obj) => Equals(obj as SaveValue);

    public override int GetHashCode() => Kind.GetHashCode();

    public override string ToString() => $"{KindName(Kind)} {Describe()}";
}
