namespace FortuneIsland.Platform.UI;

/// <summary>
/// A widget's text, given either as a string or as characters copied into a buffer kept from
/// one change to the next. The string of a text given as characters is made only when someone
/// asks for it, so a figure that changes with every sale is drawn from the buffer and never
/// becomes a string.
/// </summary>
internal struct TextBuffer
{
    private string? _text;
    private char[]? _chars;
    private int _length;

    public TextBuffer(string text) => _text = text;

    public ReadOnlySpan<char> Span => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>The text as a string; the first call after a change of characters makes it.</summary>
    public string Text => _text ??= new string(_chars ?? [], 0, _length);

    /// <summary>Takes a string; false when it is the very string already held.</summary>
    public bool Set(string? value)
    {
        if (value is not null && ReferenceEquals(value, _text))
        {
            return false;
        }

        _text = value ?? string.Empty;
        _length = 0;
        return true;
    }

    /// <summary>Copies the characters into the buffer; false when they are the text already held.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(Span))
        {
            // A text given as characters once keeps a buffer from then on, even when it was the
            // same: its first real change (a health figure's first hit) then takes nothing new.
            _chars ??= new char[Math.Max(32, text.Length)];
            return false;
        }

        if (_chars is null || _chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, Math.Max(32, (_chars?.Length ?? 0) * 2))];
        }

        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
        return true;
    }
}
