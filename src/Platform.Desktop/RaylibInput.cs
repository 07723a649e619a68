/*
 * Copies the state of raylib's keyboard, mouse and first gamepad into an InputState each time Poll
 * is called. Keys go through KeyMap, an array built once by BuildKeyMap and indexed by our Key
 * value; gamepad buttons go through the pairs in PadMap. The class keeps no state between polls,
 * so telling a fresh press from a held key is left to the reader of InputState.
 */
using System.Numerics;
using FortuneIsland.Platform.Input;
using Raylib_cs;
using GamepadButton = FortuneIsland.Platform.Input.GamepadButton;
using MouseButton = FortuneIsland.Platform.Input.MouseButton;

namespace FortuneIsland.Platform.Desktop;

/// <summary>The window's keyboard, mouse and first gamepad. Pointer positions are turned to pixels from the bottom-left.</summary>
internal sealed class RaylibInput : IInputDevice
{
    /// <summary>
    /// Stick deflection, as a length from 0 to about 1, below which the stick counts as centred.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>
    /// Indexed by (int)Key. An entry left at KeyboardKey.Null has no raylib key, and Poll passes
    /// over it.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadMap =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // Starts at 1, so the Key with value 0 is never written.
        for (var k = 1; k < KeyMap.Length; k++)
        {
            if (KeyMap[k] != KeyboardKey.Null)
            {
                state[(Key)k] = Raylib.IsKeyDown(KeyMap[k]);
            }
        }

        state[MouseButton.Left] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        state[MouseButton.Right] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        state[MouseButton.Middle] = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        var mouse = Raylib.GetMousePosition();
        // Raylib counts y down from the top, so it is flipped: in a window 720 high, a y of 20
        // becomes 700.
        state.MousePosition = new Vector2(mouse.X, Raylib.GetRenderHeight() - mouse.Y);
        state.Wheel = Raylib.GetMouseWheelMove();
        // Raylib queues typed characters and returns 0 when the queue is empty, so the loop takes
        // all that came since the last poll.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // dropped. Characters above 0xFFFF are appended as two chars.
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                state.Typed.Append(char.ConvertFromUtf32(c));
            }
        }

        state.GamepadConnected = Raylib.IsGamepadAvailable(0);
        // Buttons and sticks are written only while gamepad 0 is connected.
        if (state.GamepadConnected)
        {
            foreach (var (ours, theirs) in PadMap)
            {
                state[ours] = Raylib.IsGamepadButtonDown(0, theirs);
            }

            // Raylib's stick y grows downward; ours grows forward (up).
            state.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            state.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        }
    }

    /// <summary>
    /// Measured on the whole vector, not per axis: (0.1, 0.1) has length 0.141 and becomes zero,
    /// while (0.1, 0.12) has 0.156 and passes unchanged, without rescaling.
    /// </summary>
    private static Vector2 DeadZone(Vector2 v) => v.Length() < StickDeadZone ? Vector2.Zero : v;

    private static KeyboardKey[] BuildKeyMap()
    {
        // The three loops below rely on Key listing its letters, digits and function keys
        // consecutively, as raylib's codes do. A Key inserted inside one of those runs would shift
        // the mapping after it.
        var map = new KeyboardKey[InputState.KeyCountPublic];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Raylib uses the ASCII code for letters and digits, so Key.C gives 65 + 2 = 67.
            map[(int)k] = (KeyboardKey)(65 + (k - Key.A));
        }

        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            map[(int)k] = (KeyboardKey)(48 + (k - Key.Digit0));
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            // Raylib's function keys run on from 290, so F3 is 292.
            map[(int)k] = (KeyboardKey)(290 + (k - Key.F1));
        }

        (Key, int)[] rest =
        [
            (Key.Space, 32), (Key.Enter, 257), (Key.Escape, 256), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.Right, 262), (Key.Left, 263), (Key.Down, 264), (Key.Up, 265),
            (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269),
            (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342), (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346),
            (Key.Minus, 45), (Key.Equal, 61), (Key.Comma, 44), (Key.Period, 46), (Key.Slash, 47), (Key.Semicolon, 59), (Key.Apostrophe, 39),
            (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93), (Key.Grave, 96),
            (Key.KeypadEnter, 335), (Key.KeypadMinus, 333), (Key.KeypadPlus, 334),
        ];
        // The remaining keys follow no common order, so each is paired with its raylib code by
        // hand.
        foreach (var (key, code) in rest)
        {
            map[(int)key] = (KeyboardKey)code;
        }

        return map;
    }
}
