using System.Numerics;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.UI;

/// <summary>A widget the player works: it takes the pointer, keyboard focus (Tab) and the gamepad.</summary>
public abstract class Selectable : Widget
{
    public bool Interactable { get; set; } = true;

    /// <summary>Takes the keyboard focus whenever nothing has it and it can be worked (a menu's first button).</summary>
    public bool AutoFocus { get; set; }

    public Color NormalColor { get; set; } = new(0.22f, 0.24f, 0.3f, 0.95f);

    public Color HoverColor { get; set; } = new(0.3f, 0.33f, 0.42f, 0.95f);

    public Color PressedColor { get; set; } = new(0.15f, 0.16f, 0.2f, 1f);

    public Color DisabledColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.5f);

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsFocused => World.Canvas.Focused == this;

    /// <summary>The colour for the current state (disabled, pressed, hovered or focused, normal).</summary>
    public Color CurrentColor => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered || IsFocused ? HoverColor : NormalColor;

    /// <summary>Whether it can be worked now: shown and interactable.</summary>
    public bool CanInteract => IsShown && Interactable;

    protected internal virtual void PointerDown(Vector2 canvasPoint)
    {
    }

    protected internal virtual void PointerDrag(Vector2 canvasPoint)
    {
    }

    /// <summary>The pointer let go of it, over it or not (after <see cref="PointerDown"/>).</summary>
    protected internal virtual void PointerUp()
    {
    }

    /// <summary>Released over the widget it was pressed on: a click.</summary>
    protected internal virtual void PointerClick()
    {
    }

    /// <summary>Enter, or the gamepad's South button, while focused.</summary>
    protected internal virtual void Submit()
    {
    }

    /// <summary>Keys and typed text while focused; true when it used them (so Tab and Enter stay its own).</summary>
    protected internal virtual void FocusedInput(InputSystem input)
    {
    }

    protected internal virtual void FocusLost()
    {
    }
}

/// <summary>
/// A button: clicking it (pointer, Enter or South while focused, or its hotkey) calls its
/// listeners once, when it is interactable. Its hotkey is shown on it as "[E]".
/// </summary>
public sealed class Button : Selectable
{
    private TextBuffer _caption = new(string.Empty);
    private Key _hotkey = Key.None;
    private string _hotkeyText = string.Empty;
    private InputAction? _action;
    private int _promptVersion = -1;

    public UiEvent Clicked { get; } = new();

    /// <summary>The pointer went down on it (buttons that act while held, such as the cover button).</summary>
    public UiEvent Pressed { get; } = new();

    /// <summary>The pointer that pressed it let go, wherever it is now; also when it is hidden or disabled while held.</summary>
    public UiEvent Released { get; } = new();

    /// <summary>Text drawn on the button (a child label works too).</summary>
    public string Caption
    {
        get => _caption.Text;
        set => _caption.Set(value);
    }

    /// <summary>The caption as characters, without making its string.</summary>
    public ReadOnlySpan<char> CaptionSpan => _caption.Span;

    /// <summary>Sets the caption from characters, copied into the button's own buffer.</summary>
    public void SetCaption(ReadOnlySpan<char> caption) => _caption.Set(caption);

    public float FontSize { get; set; } = 30f;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>A key that clicks the button while it is shown, and that is drawn on it.</summary>
    public Key Hotkey
    {
        get => _hotkey;
        set
        {
            _hotkey = value;
            _hotkeyText = value == Key.None ? string.Empty : $"[{KeyNames.Of(value)}]";
        }
    }

    /// <summary>
    /// An action whose binding clicks the button instead of a fixed key: the button shows the
    /// key the player bound it to, or the gamepad's button when the gamepad was used last.
    /// </summary>
    public InputAction? HotkeyAction
    {
        get => _action;
        set
        {
            _action = value;
            _promptVersion = -1;
        }
    }

    /// <summary>A gamepad button that clicks it while it is shown (Start for pause, East for back), shown on it when the gamepad was used last; none by default.</summary>
    public GamepadButton? PadHotkey
    {
        get => _padHotkey;
        set
        {
            _padHotkey = value;
            _promptVersion = -1;
        }
    }

    private GamepadButton? _padHotkey;
    private string _keyText = string.Empty;

    /// <summary>What the hotkey looks like on the button, "[E]"; empty without one.</summary>
    public string HotkeyText
    {
        get
        {
            if (_action is null && _padHotkey is { } padKey && IsAttached && !IsDestroyed)
            {
                var input = World.Input;
                if (_promptVersion != input.PromptVersion)
                {
                    _promptVersion = input.PromptVersion;
                    _keyText = input.LastDevice == InputDevice.Gamepad || _hotkey == Key.None ? $"[{KeyNames.Of(padKey)}]" : $"[{KeyNames.Of(_hotkey)}]";
                }

                return _keyText;
            }

            if (_action is { } action && IsAttached && !IsDestroyed)
            {
                var input = World.Input;
                if (_promptVersion != input.PromptVersion)
                {
                    _promptVersion = input.PromptVersion;
                    var name = KeyNames.Of(input, action);
                    _hotkeyText = name.Length == 0 ? string.Empty : $"[{name}]";
                }
            }

            return _hotkeyText;
        }
    }

    /// <summary>Whether it has a hotkey of either kind.</summary>
    public bool HasHotkey => _hotkey != Key.None || _action is not null || _padHotkey is not null;

    /// <summary>Glyph height of the key tag in reference pixels: smaller than the caption, never below the readable minimum.</summary>
    public float HotkeyFontSize => MathF.Max(Canvas.MinReadableFontSize, FontSize * 0.7f);

    /// <summary>Clicks it from code, as the pointer would.</summary>
    public void Click()
    {
        if (!CanInteract)
        {
            return;
        }

        Clicked.Invoke(Log, $"button '{Name}'");
        World.Canvas.ButtonClicked.Invoke(Log, $"button '{Name}'");
    }

    protected internal override void PointerDown(System.Numerics.Vector2 canvasPoint) => Pressed.Invoke(Log, $"button '{Name}'");

    protected internal override void PointerUp() => Released.Invoke(Log, $"button '{Name}'");

    protected internal override void PointerClick() => Click();

    protected internal override void Submit() => Click();
}
