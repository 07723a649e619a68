using System.Numerics;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>A horizontal slider of a value from 0 to 1: drag it, or Left and Right (and the d-pad) while focused.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private string? _description;

    public float Step { get; set; } = 0.1f;

    public UiEvent<float> ValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == _value)
            {
                return;
            }

            _value = v;
            if (IsAttached && !IsDestroyed)
            {
                // The description is made once: a bar that moves every frame allocates nothing.
                _description ??= $"slider '{Name}'";
                ValueChanged.Invoke(_value, Log, _description);
            }
        }
    }

    /// <summary>Shows a value without telling the listeners (a value loaded elsewhere).</summary>
    public void SetWithoutNotify(float value) => _value = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    protected internal override void PointerDown(Vector2 canvasPoint) => PointerDrag(canvasPoint);

    protected internal override void PointerDrag(Vector2 canvasPoint)
    {
        var r = Rect;
        if (r.Width > 0f && Interactable)
        {
            Value = (canvasPoint.X - r.X) / r.Width;
        }
    }

    protected internal override void FocusedInput(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))
        {
            Value += Step;
        }

        if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))
        {
            Value -= Step;
        }
    }
}
