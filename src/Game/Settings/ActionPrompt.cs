using System.Text;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Settings;

/// <summary>
/// A prompt that names the player's keys: each "{Action}" in <see cref="Template"/> becomes the
/// key or mouse button the action is bound to, or the gamepad's button when the gamepad was
/// used last; "{Move}" and "{Look}" name the sticks, or the four walking keys ("WASD") and the
/// mouse. It writes a label's text or a button's caption, again only when a binding or the last
/// device changes.
/// </summary>
public sealed class ActionPrompt : Behaviour
{
    private int _version = -1;
    private string _template = string.Empty;

    public Label? Label { get; set; }

    /// <summary>A button whose caption names the keys (a button with no hotkey of its own, whose key a behaviour reads).</summary>
    public Button? Button { get; set; }

    public string Template
    {
        get => _template;
        set
        {
            _template = value ?? string.Empty;
            _version = -1;
        }
    }

    /// <summary>The prompt for the current bindings and device.</summary>
    public static string Format(InputSystem input, string template)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(template);
        var pad = input.LastDevice == InputDevice.Gamepad;
        var text = new StringBuilder(template.Length + 16);
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            var close = open < 0 ? -1 : template.IndexOf('}', open);
            if (close < 0)
            {
                text.Append(template, i, template.Length - i);
                break;
            }

            text.Append(template, i, open - i);
            var name = template.Substring(open + 1, close - open - 1);
            text.Append(name switch
            {
                "Move" => pad ? "Left stick" : MoveKeys(input),
                "Look" => pad ? "Right stick" : "Mouse",
                _ when Enum.TryParse<InputAction>(name, out var action) => KeyNames.Of(input, action),
                _ => "{" + name + "}",
            });
            i = close + 1;
        }

        return text.ToString();
    }

    /// <summary>The four walking keys: "WASD" as they are at first, "IJKL" or "Up/Left/Down/Right" once rebound.</summary>
    public static string MoveKeys(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var forward = KeyName(input, InputAction.MoveForward);
        var left = KeyName(input, InputAction.MoveLeft);
        var back = KeyName(input, InputAction.MoveBack);
        var right = KeyName(input, InputAction.MoveRight);
        return forward.Length == 1 && left.Length == 1 && back.Length == 1 && right.Length == 1
            ? forward + left + back + right
            : forward + "/" + left + "/" + back + "/" + right;
    }

    // The keyboard's name even while the gamepad is in hand (the stick walks then).
    private static string KeyName(InputSystem input, InputAction action)
    {
        var key = input.KeyOf(action);
        if (key != Key.None)
        {
            return KeyNames.Of(key);
        }

        return input.MouseOf(action) is { } mouse ? KeyNames.Of(mouse) : input.PadOf(action) is { } pad ? KeyNames.Of(pad) : "—";
    }

    protected override void OnLateFrame()
    {
        if ((!Label.IsAlive() && !Button.IsAlive()) || _version == World.Input.PromptVersion)
        {
            return;
        }

        _version = World.Input.PromptVersion;
        var text = Format(World.Input, _template);
        if (Label.IsAlive())
        {
            Label.Text = text;
        }

        if (Button.IsAlive())
        {
            Button.Caption = text;
        }
    }
}
