using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>Short names of keys as they are printed on buttons.</summary>
public static class KeyNames
{
    public static string Of(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.Space => "Space",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.Backspace => "Backspace",
        _ => key.ToString(),
    };

    public static string Of(MouseButton button) => button switch
    {
        MouseButton.Left => "Left click",
        MouseButton.Right => "Right click",
        _ => "Middle click",
    };

    /// <summary>A gamepad button by its place and its Xbox letter, "A", "Start", "RB".</summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DpadUp => "D-pad up",
        GamepadButton.DpadDown => "D-pad down",
        GamepadButton.DpadLeft => "D-pad left",
        _ => "D-pad right",
    };

    /// <summary>What an action is on for the device the player used last: "E", "Left click", or the gamepad's "X"; empty when on nothing.</summary>
    public static string Of(InputSystem input, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.LastDevice == InputDevice.Gamepad && input.PadOf(action) is { } pad)
        {
            return Of(pad);
        }

        var key = input.KeyOf(action);
        return key != Key.None ? Of(key) : input.MouseOf(action) is { } mouse ? Of(mouse) : string.Empty;
    }
}
