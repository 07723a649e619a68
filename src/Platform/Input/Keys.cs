namespace FortuneIsland.Platform.Input;

/// <summary>Keyboard keys the game reads, by their place on a US layout.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadEnter, KeypadMinus, KeypadPlus,
}

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>Gamepad buttons by position (South is A on an Xbox pad, Cross on a PlayStation pad).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Select,
    Start,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>What the player means, whatever device says it.</summary>
public enum InputAction
{
    Move,
    Look,
    Jump,
    Sprint,
    Interact,
    EnterVehicle,
    Fire,
    Cover,
    Pause,
    Map,
    Screenshot,

    // The keys that walk, one action each so each can be put on another key; the left stick walks too.
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,

    // Keys that turn the view as the mouse and the right stick do; on no key at first.
    LookLeft,
    LookRight,
    LookUp,
    LookDown,

    // The town's panel and switch keys: on-screen buttons answer to them.
    Property,
    Guide,
    Checklist,
    AirDrops,
}

/// <summary>The kind of device the player last used.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
}
