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
}
