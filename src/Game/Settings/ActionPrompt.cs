using System.Text;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Settings;

/// <summary>
/// A prompt that names the player's keys: each "{Action}" in <see cref="Template"/> becomes the
/// key or mouse button the action is bound to, or the gamepad's button when the gamepad was
/// used last; "{Move}" and "{Look}" name the sticks or WASD and the mouse. It is rewritten only
/// when a binding or the last device changes.
/// </summary>
public sealed class ActionPrompt : Behaviour
{
    private int _version = -1;
    private string _template = string.Empty;

    public Label? Label { get; set; }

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
                "Move" => pad ? "Left stick" : "WASD",
                "Look" => pad ? "Right stick" : "Mouse",
                _ when Enum.TryParse<InputAction>(name, out var action) => KeyNames.Of(input, action),
                _ => "{" + name + "}",
            });
            i = close + 1;
        }

        return text.ToString();
    }

    protected override void OnLateFrame()
    {
        if (!Label.IsAlive() || _version == World.Input.PromptVersion)
        {
            return;
        }

        _version = World.Input.PromptVersion;
        Label.Text = Format(World.Input, _template);
    }
}
