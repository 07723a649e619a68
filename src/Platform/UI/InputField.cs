using System.Text;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

public enum InputContent
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with one minus sign allowed in front.</summary>
    Integer,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text box. Click it or Tab to it to type; characters the content type refuses are
/// dropped; Backspace, Delete, Left, Right, Home and End edit at the caret; Enter submits.
/// </summary>
public sealed class InputField : Selectable
{
    private readonly StringBuilder _text = new();
    private string? _shown;

    public InputContent Content { get; set; } = InputContent.Standard;

    /// <summary>At most this many characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Placeholder { get; set; } = string.Empty;

    public float FontSize { get; set; } = 30f;

    public FortuneIsland.Platform.Rendering.Color TextColor { get; set; } = FortuneIsland.Platform.Rendering.Color.White;

    /// <summary>The caret sits before the character of this index.</summary>
    public int Caret { get; private set; }

    public UiEvent<string> ValueChanged { get; } = new();

    /// <summary>Enter pressed while typing.</summary>
    public UiEvent<string> Submitted { get; } = new();

    public string Text
    {
        get => _shown ??= _text.ToString();
        set
        {
            _text.Clear();
            _text.Append(value ?? string.Empty);
            if (CharacterLimit > 0 && _text.Length > CharacterLimit)
            {
                _text.Length = CharacterLimit;
            }

            _shown = null;
            Caret = _text.Length;
        }
    }

    /// <summary>
    /// Replaces the text with <paramref name="text"/> as if the player cleared the field and typed
    /// it: the field's own rules (content, length) apply and a change is reported.
    /// </summary>
    public void Enter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var before = Text;
        _text.Clear();
        Caret = 0;
        foreach (var c in text)
        {
            if ((CharacterLimit <= 0 || _text.Length < CharacterLimit) && Accepts(c, Caret))
            {
                _text.Insert(Caret++, c);
            }
        }

        _shown = null;
        if (!string.Equals(before, Text, StringComparison.Ordinal))
        {
            ValueChanged.Invoke(Text, Log, $"input field '{Name}'");
        }
    }

    /// <summary>Whether <paramref name="c"/> may go in at <paramref name="index"/>.</summary>
    public bool Accepts(char c, int index) => Content switch
    {
        InputContent.Integer => char.IsAsciiDigit(c) || (c == '-' && index == 0 && (_text.Length == 0 || _text[0] != '-')),
        InputContent.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    protected internal override void PointerDown(System.Numerics.Vector2 canvasPoint) => Caret = _text.Length;

    protected internal override void Submit() => Submitted.Invoke(Text, Log, $"input field '{Name}'");

    protected internal override void FocusedInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var changed = false;
        foreach (var c in input.TypedText)
        {
            if ((CharacterLimit <= 0 || _text.Length < CharacterLimit) && Accepts(c, Caret))
            {
                _text.Insert(Caret++, c);
                changed = true;
            }
        }

        if (input.GetKeyDown(Key.Backspace) && Caret > 0)
        {
            _text.Remove(--Caret, 1);
            changed = true;
        }

        if (input.GetKeyDown(Key.Delete) && Caret < _text.Length)
        {
            _text.Remove(Caret, 1);
            changed = true;
        }

        if (input.GetKeyDown(Key.Left))
        {
            Caret = Math.Max(0, Caret - 1);
        }

        if (input.GetKeyDown(Key.Right))
        {
            Caret = Math.Min(_text.Length, Caret + 1);
        }

        if (input.GetKeyDown(Key.Home))
        {
            Caret = 0;
        }

        if (input.GetKeyDown(Key.End))
        {
            Caret = _text.Length;
        }

        if (changed)
        {
            _shown = null;
            ValueChanged.Invoke(Text, Log, $"input field '{Name}'");
        }
    }
}
