using System.Numerics;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// A left/right chooser of one of a few options, shown as "< option >": Left and Right (keys or
/// d-pad) while focused, or a click on its left or right half, step through them; it stops at
/// the ends.
/// </summary>
public sealed class Chooser : Selectable
{
    private readonly List<string> _options = [];
    private int _index;
    private string _text = string.Empty;

    public UiEvent<int> ValueChanged { get; } = new();

    public float FontSize { get; set; } = 28f;

    public IReadOnlyList<string> Options => _options;

    /// <summary>What it shows: the option between arrows, dimmed at an end.</summary>
    public string Text => _text;

    public int Index
    {
        get => _index;
        set
        {
            var v = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
            if (v == _index)
            {
                return;
            }

            _index = v;
            Refresh();
            if (IsAttached && !IsDestroyed)
            {
                ValueChanged.Invoke(v, Log, $"chooser '{Name}'");
            }
        }
    }

    public void SetOptions(IEnumerable<string> options, int index)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.Clear();
        _options.AddRange(options);
        _index = _options.Count == 0 ? 0 : Math.Clamp(index, 0, _options.Count - 1);
        Refresh();
    }

    /// <summary>Shows another option without telling the listeners.</summary>
    public void SetWithoutNotify(int index)
    {
        _index = _options.Count == 0 ? 0 : Math.Clamp(index, 0, _options.Count - 1);
        Refresh();
    }

    private Vector2 _downAt;

    protected internal override void PointerDown(Vector2 canvasPoint) => _downAt = canvasPoint;

    protected internal override void PointerClick()
    {
        if (CanInteract)
        {
            var r = Rect;
            Index += _downAt.X < r.X + (r.Width * 0.5f) ? -1 : 1;
        }
    }

    protected internal override void Submit()
    {
        if (CanInteract && _options.Count > 0)
        {
            // Enter or South steps forward and goes round, so one button reaches every option.
            Index = _index + 1 < _options.Count ? _index + 1 : 0;
        }
    }

    protected internal override void FocusedInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!CanInteract)
        {
            return;
        }

        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            Index++;
        }

        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))
        {
            Index--;
        }
    }

    private void Refresh()
    {
        var option = _options.Count == 0 ? string.Empty : _options[_index];
        var left = _index > 0 ? "<" : " ";
        var right = _index < _options.Count - 1 ? ">" : " ";
        _text = $"{left}  {option}  {right}";
    }
}
