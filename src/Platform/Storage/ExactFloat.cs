/*
 * Turns floats into JSON and back without losing a bit, both as a serializer converter and through
 * static methods for callers holding a writer or a parsed element. Finite values travel as JSON
 * numbers and the rest as strings, so the readers choose their parser by token kind. Writing goes
 * through NonFiniteText and reading through TryParseNonFinite for the special strings, so those
 * two must change together.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace FortuneIsland.Platform.Storage;

/// <summary>
/// Floats written so they come back bit for bit: finite ones as the shortest number that
/// parses back to the same float (so -0 stays "-0"), the others as "Infinity", "-Infinity",
/// "NaN", or "NaN:xxxxxxxx" with the bits of a NaN that is not the usual one.
/// </summary>
public sealed class ExactFloat : JsonConverter<float>
{
    /// <summary>
    /// Compared as bits because NaN never equals itself under ==.
    /// </summary>
    private static readonly int CanonicalNaN = BitConverter.SingleToInt32Bits(float.NaN);

    /// <summary>
    /// Unlike ==, this tells 0 from -0 and finds a NaN equal to one with the same bits.
    /// </summary>
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static string ToText(float value)
    {
        if (float.IsFinite(value))
        {
            return value.ToString("R", CultureInfo.InvariantCulture);
        }

        return NonFiniteText(value);
    }

    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            // The shortest text that parses back to the same float; "1E+38" is valid JSON.
            Span<byte> buffer = stackalloc byte[32];
            if (!value.TryFormat(buffer, out var written, "R", CultureInfo.InvariantCulture))
            {
                throw new InvalidOperationException("a float did not fit its buffer");
            }

            // Validation can be skipped because an invariant-culture finite float is always a
            // valid JSON number.
            writer.WriteRawValue(buffer[..written], skipInputValidation: true);
            return;
        }

        writer.WriteStringValue(NonFiniteText(value));
    }

    public static bool TryRead(JsonElement element, out float value)
    {
        value = 0;
        // A number too large for a float, such as 1e39, parses to infinity without an error; the
        // finite check makes that a failure, and value is then not to be used.
        if (element.ValueKind == JsonValueKind.Number)
        {
            // Parsed from the text, not through double, so rounding happens once.
            return float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
        }

        return element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString(), out value);
    }

    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            // A token split across buffer segments has no single span, so its pieces are joined
            // before parsing.
            var raw = reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray();
            if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number))
            {
                return number;
            }
        }
        else if (reader.TokenType == JsonTokenType.String && TryParseNonFinite(reader.GetString(), out var special))
        {
            return special;
        }

        throw new JsonException("expected a float");
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => Write(writer, value);

    private static string NonFiniteText(float value)
    {
        if (float.IsPositiveInfinity(value))
        {
            return "Infinity";
        }

        if (float.IsNegativeInfinity(value))
        {
            return "-Infinity";
        }

        var bits = BitConverter.SingleToInt32Bits(value);
        // Padding to eight digits gives the fixed length TryParseNonFinite requires.
        return bits == CanonicalNaN ? "NaN" : "NaN:" + bits.ToString("x8", CultureInfo.InvariantCulture);
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = 0;
        switch (text)
        {
            case "Infinity":
                value = float.PositiveInfinity;
                return true;
            case "-Infinity":
                value = float.NegativeInfinity;
                return true;
            case "NaN":
                value = float.NaN;
                return true;
        }

        // Twelve characters are the four of "NaN:" plus eight hex digits, as in "NaN:7fc00001".
        if (text is { Length: 12 } && text.StartsWith("NaN:", StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            value = BitConverter.Int32BitsToSingle(bits);
            // Bits of an ordinary number are refused: "NaN:3f800000" would otherwise read as 1.
            return float.IsNaN(value);
        }

        return false;
    }
}
