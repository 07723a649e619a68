/*
 * Builds the text of one log line in a character buffer borrowed from the log. The constructor
 * takes the buffer, the compiler-generated calls then append literals and holes in source order,
 * and the log reads Text and finally calls Release to get the buffer back. Each hole goes through
 * a custom formatter if the provider has one, otherwise through the value's own formatting, and is
 * padded afterwards by Align. Every append writes at _length and may replace _buffer through Grow,
 * so a span over the old buffer must not be kept across an append.
 */
using System.Runtime.CompilerServices;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Formats an interpolated log line (<c>log.Info($"[AIRDROP] Hari ini {day}, ...")</c>) straight
/// into a buffer the log keeps, so a line with numbers in it makes no string. The holes are
/// formatted exactly as string interpolation formats them, with the format provider given (the
/// current culture when none is).
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineHandler
{
    /// <summary>
    /// Characters reserved for each hole before its value is known. A low guess only costs a Grow:
    /// 20 literal characters and 2 holes ask for 20 + 2 * 11 = 42.
    /// </summary>
    private const int GuessedHoleLength = 11;

    private readonly Log _log;
    private readonly IFormatProvider? _provider;
    /// <summary>
    /// Worked out once for the whole line, since every hole has to choose its path by it.
    /// </summary>
    private readonly bool _customFormatter;
    /// <summary>
    /// Held by this handler from TakeScratch until Release. Only the first _length characters
    /// belong to the line; what lies beyond may be left from an earlier one.
    /// </summary>
    private char[] _buffer;
    private int _length;

    /// <summary>
    /// The compiler supplies the first two arguments from the interpolated string; the log is the
    /// receiver, named by the empty string in InterpolatedStringHandlerArgument on the log's
    /// methods.
    /// </summary>
    public LogLineHandler(int literalLength, int formattedCount, Log log)
        : this(literalLength, formattedCount, log, null)
    {
    }

    public LogLineHandler(int literalLength, int formattedCount, Log log, IFormatProvider? provider)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _provider = provider;
        // A plain CultureInfo is ruled out by its exact type, which spares the GetFormat call;
        // other providers, subclasses of CultureInfo included, are asked.
        _customFormatter = provider is not null && provider.GetType() != typeof(System.Globalization.CultureInfo) && provider.GetFormat(typeof(ICustomFormatter)) is not null;
        // This empties the log's scratch slot, so a line written while this one is being formatted
        // gets a separate array instead of overwriting this text.
        _buffer = log.TakeScratch(literalLength + (formattedCount * GuessedHoleLength));
        _length = 0;
    }

    /// <summary>The text formatted so far.</summary>
    public readonly ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null)
    {
        // The characters are already final, so a format has nothing to act on; only the alignment
        // counts.
        _ = format;
        var start = _length;
        Append(value);
        Align(start, alignment);
    }

    public void AppendFormatted(string? value)
    {
        if (_customFormatter)
        {
            AppendCustom(value, null);
            return;
        }

        // A null string becomes an empty span and adds nothing.
        Append(value.AsSpan());
    }

    /// <summary>
    /// The explicit type argument selects the generic overload; without it the call would bind to
    /// this same method and recurse without end.
    /// </summary>
    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendFormatted<string?>(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    // The common number types have overloads of their own: they format without being boxed,
    // also where the runtime does not see through a generic type test (unoptimised builds).

    public void AppendFormatted(int value) => AppendNumber(value, 0, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(int value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(int value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(long value) => AppendNumber(value, 0, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(long value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(long value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(float value) => AppendNumber(value, 0, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(float value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(float value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(double value) => AppendNumber(value, 0, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(double value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(double value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(decimal value) => AppendNumber(value, 0, null);

    public void AppendFormatted(decimal value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(decimal value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(decimal value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(uint value) => AppendNumber(value, 0, null);

    public void AppendFormatted(uint value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(uint value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(uint value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(ulong value) => AppendNumber(value, 0, null);

    public void AppendFormatted(ulong value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(ulong value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(ulong value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(short value) => AppendNumber(value, 0, null);

    public void AppendFormatted(short value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(short value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(short value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(ushort value) => AppendNumber(value, 0, null);

    public void AppendFormatted(ushort value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(ushort value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(ushort value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(byte value) => AppendNumber(value, 0, null);

    public void AppendFormatted(byte value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(byte value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(byte value, int alignment, string? format) => AppendNumber(value, alignment, format);

    public void AppendFormatted(sbyte value) => AppendNumber(value, 0, null);

    public void AppendFormatted(sbyte value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(sbyte value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(sbyte value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>
    /// A char is ISpanFormattable as well, so it can share the number path.
    /// </summary>
    public void AppendFormatted(char value) => AppendNumber(value, 0, null);

    public void AppendFormatted(char value, string? format) => AppendNumber(value, 0, format);

    public void AppendFormatted(char value, int alignment) => AppendNumber(value, alignment, null);

    public void AppendFormatted(char value, int alignment, string? format) => AppendNumber(value, alignment, format);

    /// <summary>
    /// bool is not ISpanFormattable, so it cannot go through AppendNumber and has its own body in
    /// the three-argument overload.
    /// </summary>
    public void AppendFormatted(bool value) => AppendFormatted(value, 0, null);

    public void AppendFormatted(bool value, string? format) => AppendFormatted(value, 0, format);

    public void AppendFormatted(bool value, int alignment) => AppendFormatted(value, alignment, null);

    public void AppendFormatted(bool value, int alignment, string? format)
    {
        if (_customFormatter)
        {
            var start = _length;
            AppendCustom(value, format);
            Align(start, alignment);
            return;
        }

        // As bool.ToString(): it takes no format.
        var from = _length;
        Append(value ? bool.TrueString : bool.FalseString);
        Align(from, alignment);
    }

    public void AppendFormatted<T>(T value) => AppendFormatted(value, 0, null);

    public void AppendFormatted<T>(T value, string? format) => AppendFormatted(value, 0, format);

    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    /// <summary>
    /// Tries the custom formatter, then ISpanFormattable, which writes straight into the buffer,
    /// then IFormattable and plain ToString, which make a string. A null value without a custom
    /// formatter matches no branch and writes nothing, yet is still padded: null with alignment 5
    /// gives five spaces.
    /// </summary>
    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        var start = _length;
        if (_customFormatter)
        {
            AppendCustom(value, format);
        }
        else if (value is ISpanFormattable)
        {
            int written;
            // TryFormat returns false when the rest of the buffer is too short. _length has not
            // moved by then, so the retry after Grow starts at the same position and overwrites
            // any partial output.
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, _provider))
            {
                Grow(_buffer.Length + 1);
            }

            _length += written;
        }
        else if (value is IFormattable)
        {
            Append(((IFormattable)value).ToString(format, _provider).AsSpan());
        }
        else if (value is not null)
        {
            Append(value.ToString().AsSpan());
        }

        Align(start, alignment);
    }

    /// <summary>
    /// The constraint lets TryFormat be called on a value type without boxing it. The custom path
    /// does box, because ICustomFormatter.Format takes an object.
    /// </summary>
    private void AppendNumber<T>(T value, int alignment, string? format)
        where T : ISpanFormattable
    {
        var start = _length;
        if (_customFormatter)
        {
            AppendCustom(value, format);
        }
        else
        {
            int written;
            while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, _provider))
            {
                // Asking for one more character is enough, since Grow at least doubles the buffer.
                Grow(_buffer.Length + 1);
            }

            _length += written;
        }

        Align(start, alignment);
    }

    /// <summary>Gives the buffer back to the log (called by the log once the line is written).</summary>
    internal void Release()
    {
        var buffer = _buffer;
        // The handler lets go of the array before handing it back, so a second Release finds an
        // empty buffer and returns nothing; the same array cannot be given back twice.
        _buffer = [];
        _length = 0;
        if (buffer.Length > 0)
        {
            _log.ReturnScratch(buffer);
        }
    }

    private void AppendCustom<T>(T value, string? format)
    {
        // _provider is not null here, because _customFormatter is true only for a provider that
        // returned a formatter.
        var formatter = (ICustomFormatter?)_provider!.GetFormat(typeof(ICustomFormatter));
        // A null result from the formatter falls back to the value's own formatting, and a null
        // value then adds nothing.
        Append((formatter?.Format(format, value, _provider) ?? (value is IFormattable f ? f.ToString(format, _provider) : value?.ToString())).AsSpan());
    }

    private void Append(ReadOnlySpan<char> value)
    {
        if (_length + value.Length > _buffer.Length)
        {
            Grow(_length + value.Length);
        }

        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    // A hole with an alignment is padded with spaces to that width: on the left when it is
    // positive, on the right when it is negative.
    private void Align(int start, int alignment)
    {
        // A width is a minimum: text already that long is left whole, never cut. "42" with
        // alignment 6 has written = 2 and gets pad = 4.
        var width = Math.Abs(alignment);
        var written = _length - start;
        if (alignment == 0 || written >= width)
        {
            return;
        }

        var pad = width - written;
        if (_length + pad > _buffer.Length)
        {
            Grow(_length + pad);
        }

        if (alignment > 0)
        {
            // The text has to move right before the spaces are filled in, or they would overwrite
            // it. With start 10, "42" and alignment 6, the text moves from 10-11 to 14-15, spaces
            // fill 10-13 and _length goes from 12 to 16. Span.CopyTo handles the overlap when the
            // text is longer than the padding.
            _buffer.AsSpan(start, written).CopyTo(_buffer.AsSpan(start + pad));
            _buffer.AsSpan(start, pad).Fill(' ');
        }
        else
        {
            _buffer.AsSpan(_length, pad).Fill(' ');
        }

        _length += pad;
    }

    /// <summary>
    /// Doubling keeps repeated appends from copying each time: a full buffer of 256 asked for 257
    /// becomes 512. The floor of 64 covers an empty buffer, for which doubling gives nothing.
    /// </summary>
    private void Grow(int needed)
    {
        var bigger = new char[Math.Max(needed, Math.Max(_buffer.Length * 2, 64))];
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        // The smaller array is dropped, not returned to the log; Release hands back the grown one,
        // so later lines start with the larger room.
        _buffer = bigger;
    }
}
