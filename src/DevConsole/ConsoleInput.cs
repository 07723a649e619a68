using FortuneIsland.Platform.Input;

namespace FortuneIsland.DevConsole;

/// <summary>
/// The world's input device while the console is attached: the real device (the window's
/// keyboard, mouse and gamepad) with the scripted layer of the console's commands added over
/// it. The backquote key opens and closes the console and never reaches the game; while the
/// console is open the real keyboard is the console's alone, and keys still held when it closes
/// stay hidden until released, so the Escape that closed it does not also pause the game.
/// </summary>
public sealed class ConsoleInput : IInputDevice
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] AllPadButtons = Enum.GetValues<GamepadButton>();

    private readonly InputState _scripted = new();
    private readonly InputState _suppressed = new();
    private InputState _keys = new();
    private InputState _previousKeys = new();
    private bool _graveHeld;
    private bool _open;

    // Whether any key is hidden until released (most frames none is, and the keys need no look).
    private bool _anySuppressed;

    /// <summary>The device underneath (absent headless).</summary>
    public IInputDevice? Inner { get; set; }

    /// <summary>Keys, taps, clicks and typing written by commands; they reach the game even while the console is open.</summary>
    public ScriptedInput Scripted { get; } = new();

    /// <summary>Whether the console has the keyboard.</summary>
    public bool Open
    {
        get => _open;
        set
        {
            if (_open && !value)
            {
                HideUntilReleased(_keys);
            }

            _open = value;
        }
    }

    /// <summary>Characters typed on the real keyboard for the console this frame.</summary>
    public System.Text.StringBuilder Typed => _keys.Typed;

    /// <summary>Pressed on the real keyboard this frame, while the console is open.</summary>
    public bool KeyDown(Key key) => _keys[key] && !_previousKeys[key];

    public bool KeyHeld(Key key) => _keys[key];

    void IInputDevice.Poll(InputState state)
    {
        Inner?.Poll(state);
        var grave = state[Key.Grave];
        var toggle = grave && !_graveHeld;
        _graveHeld = grave;
        state[Key.Grave] = false;
        RemoveBackquotes(state.Typed);
        if (toggle)
        {
            Open = !Open;
        }

        (_keys, _previousKeys) = (_previousKeys, _keys);
        _keys.Clear();
        state.PointerWanted |= _open;
        if (_open)
        {
            foreach (var key in AllKeys)
            {
                _keys[key] = state[key];
                state[key] = false;
            }

            _keys.Typed.Append(state.Typed);
            state.Typed.Clear();
        }
        else
        {
            ApplySuppressed(state);
        }

        MergeScripted(state);
    }

    private static void RemoveBackquotes(System.Text.StringBuilder typed)
    {
        for (var i = typed.Length - 1; i >= 0; i--)
        {
            if (typed[i] == '`')
            {
                typed.Remove(i, 1);
            }
        }
    }

    private void HideUntilReleased(InputState held)
    {
        _anySuppressed = false;
        foreach (var key in AllKeys)
        {
            _suppressed[key] = held[key];
            _anySuppressed |= held[key];
        }
    }

    private void ApplySuppressed(InputState state)
    {
        if (!_anySuppressed)
        {
            return;
        }

        var still = false;
        foreach (var key in AllKeys)
        {
            if (_suppressed[key])
            {
                _suppressed[key] = state[key];
                still |= state[key];
                state[key] = false;
            }
        }

        _anySuppressed = still;
    }

    private void MergeScripted(InputState state)
    {
        _scripted.Clear();
        ((IInputDevice)Scripted).Poll(_scripted);
        if (_scripted.AnyButtonMayBeDown)
        {
            foreach (var key in AllKeys)
            {
                state[key] |= _scripted[key];
            }

            foreach (var button in AllMouseButtons)
            {
                state[button] |= _scripted[button];
            }

            foreach (var button in AllPadButtons)
            {
                state[button] |= _scripted[button];
            }
        }

        if (Inner is null)
        {
            state.MousePosition = _scripted.MousePosition;
        }

        state.Typed.Append(_scripted.Typed);
        state.Wheel += _scripted.Wheel;
        state.LeftStick += _scripted.LeftStick;
        state.RightStick += _scripted.RightStick;
        state.GamepadConnected |= _scripted.GamepadConnected;
    }
}
