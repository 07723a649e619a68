using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>An on/off switch: a click, Enter, the gamepad's South button, or Left/Right while focused flip it.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UiEvent<bool> ValueChanged { get; } = new();

    public float FontSize { get; set; } = 28f;

    /// <summary>The texts shown for on and off.</summary>
    public string OnText { get; set; } = "On";

    public string OffText { get; set; } = "Off";

    public string Text => _isOn ? OnText : OffText;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }

            _isOn = value;
            if (IsAttached && !IsDestroyed)
            {
                ValueChanged.Invoke(value, Log, $"toggle '{Name}'");
            }
        }
    }

    /// <summary>Sets it without telling the listeners (showing a value loaded elsewhere).</summary>
    public void SetWithoutNotify(bool on) => _isOn = on;

    protected internal override void PointerClick() => Flip();

    protected internal override void Submit() => Flip();

    protected internal override void FocusedInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadLeft) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            Flip();
        }
    }

    private void Flip()
    {
        if (CanInteract)
        {
            IsOn = !IsOn;
        }
    }
}
