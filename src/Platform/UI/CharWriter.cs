using System.Globalization;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// Writes a label's text into characters on the stack: words and whole numbers, the numbers in
/// the invariant culture. Made for the figures a HUD shows (money, counts), which change often
/// and should make no string. Unlike an interpolated string, it takes numbers by their own
/// formatting call, so no code path in the runtime (a method still being tuned) boxes them.
/// </summary>
public ref struct CharWriter
{
    private readonly Span<char> _buffer;
    private int _length;

    public CharWriter(Span<char> buffer)
    {
        _buffer = buffer;
        Fits = true;
    }

    /// <summary>False once something did not fit; what did fit is kept.</summary>
    public bool Fits { get; private set; }

    /// <summary>The characters written so far.</summary>
    public readonly ReadOnlySpan<char> Written => _buffer[.._length];

    public void Append(ReadOnlySpan<char> text)
    {
        if (text.TryCopyTo(_buffer[_length..]))
        {
            _length += text.Length;
        }
        else
        {
            Fits = false;
        }
    }

    /// <summary>A whole number, in a standard format such as "N0" or none.</summary>
    public void Append(long number, ReadOnlySpan<char> format = default)
    {
        if (number.TryFormat(_buffer[_length..], out var written, format, CultureInfo.InvariantCulture))
        {
            _length += written;
        }
        else
        {
            Fits = false;
        }
    }
}
