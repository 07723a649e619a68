/*
 * Turns console words into scripted gamepad input. One word is a button to tap, and three words
 * set a stick. Check and Run share TryButton and TryAxis: Check uses them to refuse bad words, and
 * Run parses the same words again for their values, ignoring the success flags. Run therefore
 * needs words that Check has passed.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.DevConsole.Settings;

/// <summary>
/// <c>pad BUTTON</c> presses a gamepad button for one frame (by position, South, or by its
/// Xbox name, A); <c>pad stick X Y</c> and <c>pad look X Y</c> hold the left or right stick
/// (-1 to 1 each) until set again, <c>pad stick 0 0</c> lets go.
/// </summary>
public sealed class PadCommand : ConsoleCommand
{
    public PadCommand()
        : base("pad", "pad BUTTON | pad stick X Y | pad look X Y", "press a gamepad button for one frame, or hold a stick")
    {
    }

    public override IReadOnlyList<string> FirstWords => [.. Enum.GetNames<GamepadButton>(), "stick", "look"];

    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 1)
        {
            return TryButton(args[0], out _) ? null : $"pad: no gamepad button '{args[0]}' (known: {string.Join(", ", Enum.GetNames<GamepadButton>())}, or A, B, X, Y, LB, RB, LT, RT, Back, Start)";
        }

        // The stick words must be in lower case, while button names match in any case.
        if (args.Count == 3 && (args[0] == "stick" || args[0] == "look"))
        {
            return TryAxis(args[1], out _) && TryAxis(args[2], out _) ? null : "pad: a stick's X and Y are numbers from -1 to 1";
        }

        return UsageError();
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        if (context.Input is null)
        {
            context.Fail("pad: this world has no scripted input");
            return;
        }

        if (args.Count == 1)
        {
            TryButton(args[0], out var button);
            context.Input.Tap(button);
            context.Print($"pressing the gamepad's {KeyNames.Of(button)} for a frame");
            return;
        }

        TryAxis(args[1], out var x);
        TryAxis(args[2], out var y);
        // SetSticks takes both sticks at once, so the other one is read first and passed back
        // unchanged. With the left stick held at 1 0, "pad look 0 1" sends (1, 0) and (0, 1).
        var (left, right) = context.Input.Sticks;
        if (args[0] == "stick")
        {
            context.Input.SetSticks(new Vector2(x, y), right);
        }
        else
        {
            context.Input.SetSticks(left, new Vector2(x, y));
        }

        context.Print($"holding the {(args[0] == "stick" ? "left" : "right")} stick at {x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// The range test also turns down NaN and the infinities, which the parse alone can accept.
    /// </summary>
    private static bool TryAxis(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value is >= -1f and <= 1f;

    private static bool TryButton(string name, out GamepadButton button)
    {
        // Display names are tried before the enum's own names, so they win if a word fits both.
        foreach (var b in Enum.GetValues<GamepadButton>())
        {
            if (string.Equals(KeyNames.Of(b), name, StringComparison.OrdinalIgnoreCase))
            {
                button = b;
                return true;
            }
        }

        // Enum.TryParse also takes digits as an underlying value, so "3" would pass as a button
        // without the int test.
        return Enum.TryParse(name, ignoreCase: true, out button) && !int.TryParse(name, out _);
    }
}
