/*
 * Turns one word into a key or a gamepad button and taps it on the scripted input. Check calls
 * TryResolve to refuse a word that cannot be pressed; Run resolves it again for a default press,
 * then lets the player's own binding replace that default when the word is an action. Action names
 * are tried before key names, so a word that is both means the action.
 */
using FortuneIsland.Platform.Input;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>key ACTION</c>: presses an input action (Jump, Interact, Pause, ...) or a key (Tab, F5, ...)
/// for one frame through the scripted input: down next frame, up the frame after.
/// </summary>
public sealed class KeyCommand : ConsoleCommand
{
    public KeyCommand()
        : base("key", "key ACTION-OR-KEY", "press an input action or a key for one frame")
    {
    }

    public override IReadOnlyList<string> FirstWords => Enum.GetNames<InputAction>();

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count != 1)
        {
            return UsageError();
        }

        return TryResolve(args[0], out _, out _, out var error) ? null : error;
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        if (context.Input is null)
        {
            context.Fail("key: this world has no scripted input");
            return;
        }

        // The result is ignored because Check has already accepted the same word. The key or
        // button found here stays in use for a plain key, and for an action with no binding.
        TryResolve(args[0], out var key, out var button, out _);

        // An action is pressed by the key the player bound it to.
        if (Enum.TryParse<InputAction>(args[0], ignoreCase: true, out var action) && !int.TryParse(args[0], out _))
        {
            var input = context.World.Input;
            // Move is a direction rather than one key, so its forward key stands in for it. The
            // order is bound key, then bound pad button, then the default: Jump bound to J taps J,
            // and Jump bound to nothing taps Space.
            var bound = input.KeyOf(action == InputAction.Move ? InputAction.MoveForward : action);
            var pad = input.PadOf(action);
            (key, button) = bound != Key.None ? (bound, null) : pad is not null ? (Key.None, pad) : (key, button);
        }

        if (button is { } padButton)
        {
            context.Input.Tap(padButton);
        }
        else
        {
            context.Input.Tap(key);
        }

        context.Print($"pressing {args[0]} for a frame");
    }

    /// <summary>
    /// Used to list the pressable actions in TryResolve's error text. The two call each other
    /// without looping, since an action's name returns from the switch and does not reach that
    /// text.
    /// </summary>
    private static bool IsPress(InputAction action) => TryResolve(action.ToString(), out _, out _, out _);

    // Each action is pressed by one of the keys or buttons the input system reads for it.
    private static bool TryResolve(string name, out Key key, out GamepadButton? button, out string error)
    {
        key = Key.None;
        button = null;
        error = string.Empty;
        // Enum.TryParse also accepts digits as an enum's numeric value, so without the int test a
        // word like "5" would press whichever action has that number.
        if (Enum.TryParse<InputAction>(name, ignoreCase: true, out var action) && !int.TryParse(name, out _))
        {
            switch (action)
            {
                case InputAction.Move: key = Key.W; return true;
                case InputAction.Jump: key = Key.Space; return true;
                case InputAction.Sprint: key = Key.LeftShift; return true;
                case InputAction.Interact: key = Key.E; return true;
                case InputAction.EnterVehicle: key = Key.F; return true;
                case InputAction.Fire: button = GamepadButton.RightTrigger; return true;
                case InputAction.Cover: key = Key.Q; return true;
                case InputAction.Pause: key = Key.Escape; return true;
                case InputAction.Map: key = Key.M; return true;
                case InputAction.Screenshot: key = Key.F12; return true;
                case InputAction.MoveForward: key = Key.W; return true;
                case InputAction.MoveBack: key = Key.S; return true;
                case InputAction.MoveLeft: key = Key.A; return true;
                case InputAction.MoveRight: key = Key.D; return true;
                case InputAction.Property: key = Key.P; return true;
                case InputAction.Guide: key = Key.G; return true;
                case InputAction.Checklist: key = Key.C; return true;
                case InputAction.AirDrops: key = Key.F7; return true;
                default:
                    error = $"the action '{name}' is not a press (it follows the mouse or a stick)";
                    return false;
            }
        }

        // The same digit rule holds for keys, and None is refused because it parses as a name but
        // stands for no key.
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && !int.TryParse(name, out _))
        {
            return true;
        }

        // Where is lazy: the actions are tested one by one as the message is joined, only on this
        // failing path.
        var actions = Enum.GetValues<InputAction>().Where(IsPress);
        var near = NearestNames.Suggestion(name, Enum.GetNames<InputAction>().Concat(Enum.GetNames<Key>()));
        error = $"unknown action or key '{name}'{near} (actions: {string.Join(", ", actions)}; or a key such as Tab, Enter, Escape, F5, A)";
        return false;
    }
}
