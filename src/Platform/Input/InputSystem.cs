using System.Numerics;

namespace FortuneIsland.Platform.Input;

/// <summary>
/// The world's input: one snapshot per frame from the device (the window, a script, or none),
/// read as keys and buttons (held, pressed this frame, released this frame) and as the game's
/// actions. Without a device nothing is ever pressed.
/// </summary>
public sealed class InputSystem
{
    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    private readonly bool[] _actions = new bool[ActionCount];
    private readonly bool[] _previousActions = new bool[ActionCount];

    // Whether any action is on this frame and was on the frame before.
    private bool _anyAction;
    private bool _anyPreviousAction;
    private InputState _current = new();
    private InputState _previous = new();
    private int _ignoreMouseFrames = 1;
    private readonly (Key Key, MouseButton? Mouse, GamepadButton? Pad)?[] _keyboardBinding = new (Key, MouseButton?, GamepadButton?)?[ActionCount];
    private readonly GamepadButton?[] _padBinding = new GamepadButton?[ActionCount];
    private readonly bool[] _padBound = new bool[ActionCount];
    private bool _wasSuspended;
    private InputSystem? _modal;

    public IInputDevice? Device { get; set; }

    /// <summary>
    /// While set, the game reads no input at all (nothing held, nothing pressed, no mouse
    /// movement) and the device feeds <see cref="Modal"/> instead: a full-screen window that
    /// must hold the player still, such as an ad, reads its close key there. Keys still held when
    /// the suspension ends do not count as pressed on that frame.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>The input that a modal window reads while the game's input is suspended; it reads nothing otherwise.</summary>
    public InputSystem Modal => _modal ??= new InputSystem();

    /// <summary>
    /// Set by the UI while a modal panel is shown: the game's actions read as released and Move
    /// and Look as still, so nothing behind a menu moves or acts. Pause and Screenshot still read.
    /// Keys and buttons read directly are the UI's and stay as they are.
    /// </summary>
    public bool GameplayBlocked { get; set; }

    /// <summary>Mouse-look sensitivity: degrees per pixel moved.</summary>
    public float MouseSensitivity { get; set; } = 0.15f;

    /// <summary>Moving the mouse or stick up looks down.</summary>
    public bool InvertLook { get; set; }

    /// <summary>
    /// Whether the cursor is captured for looking: every mouse move turns the view, no button
    /// needed. The window follows this flag; the game sets it while playing.
    /// </summary>
    public bool CursorCaptured { get; set; }

    /// <summary>Something over the game (the console) has the keyboard and wants the pointer free.</summary>
    public bool PointerWanted => _current.PointerWanted;

    /// <summary>Stick-look speed: degrees per second at full tilt.</summary>
    public float StickLookSpeed { get; set; } = 180f;

    public InputState Current => _current;

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 MouseDelta { get; private set; }

    public float Wheel => _current.Wheel;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>The device the player used last: prompts show its keys or buttons.</summary>
    public InputDevice LastDevice
    {
        get => _lastDevice;
        private set
        {
            if (_lastDevice != value)
            {
                _lastDevice = value;
                PromptVersion++;
            }
        }
    }

    /// <summary>Counts changes of the bindings and of the last device, so prompts know when to rewrite their text.</summary>
    public int PromptVersion { get; private set; }

    private InputDevice _lastDevice = InputDevice.KeyboardMouse;

    /// <summary>
    /// Puts an action on a key or mouse button of the player's choice instead of its standard
    /// keys (null puts the standard ones back).
    /// </summary>
    public void BindKeyboard(InputAction action, Key key, MouseButton? mouse = null)
    {
        _keyboardBinding[(int)action] = (key, mouse, null);
        PromptVersion++;
    }

    public void ResetKeyboard(InputAction action)
    {
        _keyboardBinding[(int)action] = null;
        PromptVersion++;
    }

    /// <summary>Puts an action on a gamepad button of the player's choice (null: on none).</summary>
    public void BindGamepad(InputAction action, GamepadButton? button)
    {
        _padBinding[(int)action] = button;
        _padBound[(int)action] = true;
        PromptVersion++;
    }

    public void ResetGamepad(InputAction action)
    {
        _padBound[(int)action] = false;
        PromptVersion++;
    }

    /// <summary>The key an action is on for the keyboard now (its first standard key when not rebound); None when on a mouse button or nothing.</summary>
    public Key KeyOf(InputAction action) => _keyboardBinding[(int)action] is { } b ? b.Key : StandardKey(action);

    /// <summary>The mouse button an action is on, if any.</summary>
    public MouseButton? MouseOf(InputAction action) => _keyboardBinding[(int)action] is { } b ? b.Mouse : action == InputAction.Fire ? MouseButton.Left : null;

    /// <summary>The gamepad button an action is on, if any.</summary>
    public GamepadButton? PadOf(InputAction action) => _padBound[(int)action] ? _padBinding[(int)action] : StandardPad(action);

    /// <summary>The first key, mouse button or gamepad button pressed this frame (for rebinding); false when none.</summary>
    public bool AnyPressed(out Key key, out MouseButton? mouse, out GamepadButton? pad)
    {
        key = Key.None;
        mouse = null;
        pad = null;
        for (var i = 1; i < InputState.KeyCount; i++)
        {
            if (GetKeyDown((Key)i))
            {
                key = (Key)i;
                return true;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            if (GetMouseButtonDown((MouseButton)i))
            {
                mouse = (MouseButton)i;
                return true;
            }
        }

        for (var i = 0; i < InputState.PadCount; i++)
        {
            if (GetButtonDown((GamepadButton)i))
            {
                pad = (GamepadButton)i;
                return true;
            }
        }

        return false;
    }

    /// <summary>The next two frames' mouse moves count as none (the pointer was moved by the window, not the player).</summary>
    public void ForgetMouseMove() => _ignoreMouseFrames = 2;

    /// <summary>Takes this frame's snapshot. The world calls it once a frame, before the start hooks.</summary>
    public void BeginFrame()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        _current.MousePosition = _previous.MousePosition;
        var suspended = Suspended;
        if (!suspended)
        {
            Device?.Poll(_current);
        }

        var resumed = _wasSuspended && !suspended;
        _wasSuspended = suspended;
        if (resumed)
        {
            // What was held through the suspension is not a fresh press.
            _previous.CopyButtonsFrom(_current);
            _previous.MousePosition = _current.MousePosition;
        }

        // The window may move the pointer for a frame or two after catching or freeing it.
        MouseDelta = _ignoreMouseFrames > 0 ? Vector2.Zero : _current.MousePosition - _previous.MousePosition;
        _ignoreMouseFrames = Math.Max(0, _ignoreMouseFrames - 1);
        TypedText = _current.Typed.Length == 0 || suspended ? string.Empty : _current.Typed.ToString();
        NoteDevice();

        // Nothing held, no stick, no mouse move: every action is off, which is only news when one was on.
        var idle = !_current.AnyButtonMayBeDown && _current.LeftStick == Vector2.Zero && _current.RightStick == Vector2.Zero && MouseDelta == Vector2.Zero;
        if (!idle || _anyAction || _anyPreviousAction)
        {
            Array.Copy(_actions, _previousActions, ActionCount);
            _anyPreviousAction = _anyAction;
            var any = false;
            if (idle)
            {
                Array.Clear(_actions);
            }
            else
            {
                for (var i = 0; i < ActionCount; i++)
                {
                    var on = Evaluate((InputAction)i);
                    _actions[i] = on;
                    any |= on;
                }
            }

            _anyAction = any;
        }

        if (resumed)
        {
            Array.Copy(_actions, _previousActions, ActionCount);
            _anyPreviousAction = _anyAction;
        }

        if (_modal is not null)
        {
            _modal.Device = Device;
            _modal.Suspended = !suspended;
            _modal.BeginFrame();
        }
    }

    public bool GetKey(Key key) => _current[key];

    public bool GetKeyDown(Key key) => _current[key] && !_previous[key];

    public bool GetKeyUp(Key key) => !_current[key] && _previous[key];

    public bool GetMouseButton(MouseButton button) => _current[button];

    public bool GetMouseButtonDown(MouseButton button) => _current[button] && !_previous[button];

    public bool GetMouseButtonUp(MouseButton button) => !_current[button] && _previous[button];

    public bool GetButton(GamepadButton button) => _current[button];

    public bool GetButtonDown(GamepadButton button) => _current[button] && !_previous[button];

    /// <summary>Whether an action is held (Move and Look: whether they are off centre).</summary>
    public bool GetAction(InputAction action) => Open(action) && _actions[(int)action];

    public bool GetActionDown(InputAction action) => Open(action) && _actions[(int)action] && !_previousActions[(int)action];

    public bool GetActionUp(InputAction action) => Open(action) && !_actions[(int)action] && _previousActions[(int)action];

    /// <summary>
    /// Whether an action's binding went down this frame, even behind a modal panel: for the UI's
    /// buttons that answer to an action (the canvas offers its hotkeys only to the buttons a modal
    /// panel leaves open, so nothing behind it is clicked).
    /// </summary>
    public bool GetBindingDown(InputAction action) => _actions[(int)action] && !_previousActions[(int)action];

    /// <summary>Walking direction, x right and y forward, at most length 1: the four walking keys (WASD and the arrows at first) and the left stick.</summary>
    public Vector2 Move => GameplayBlocked ? Vector2.Zero : RawMove;

    private Vector2 RawMove
    {
        get
        {
            // Evaluated here rather than read from this frame's actions: Move is evaluated before them.
            var v = new Vector2(
                (Evaluate(InputAction.MoveRight) ? 1f : 0f) - (Evaluate(InputAction.MoveLeft) ? 1f : 0f),
                (Evaluate(InputAction.MoveForward) ? 1f : 0f) - (Evaluate(InputAction.MoveBack) ? 1f : 0f));
            v += _current.LeftStick;
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>Turn this frame in degrees (x to the right, y up), from the mouse, the right stick and the look keys.</summary>
    public Vector2 Look(float unscaledDeltaTime) => GameplayBlocked ? Vector2.Zero : MouseLook + StickLook(unscaledDeltaTime) + KeyLook(unscaledDeltaTime);

    /// <summary>The look keys' turn this frame in degrees, at the stick's full-tilt speed.</summary>
    public Vector2 KeyLook(float unscaledDeltaTime)
    {
        if (GameplayBlocked)
        {
            return Vector2.Zero;
        }

        var keys = new Vector2(
            (_actions[(int)InputAction.LookRight] ? 1f : 0f) - (_actions[(int)InputAction.LookLeft] ? 1f : 0f),
            (_actions[(int)InputAction.LookUp] ? 1f : 0f) - (_actions[(int)InputAction.LookDown] ? 1f : 0f));
        return keys == Vector2.Zero ? keys : Inverted(keys * (StickLookSpeed * unscaledDeltaTime));
    }

    /// <summary>The mouse's turn this frame in degrees (x to the right, y up), by the sensitivity and the invert setting.</summary>
    public Vector2 MouseLook => GameplayBlocked ? Vector2.Zero : Inverted(MouseDelta * MouseSensitivity);

    /// <summary>The right stick's turn this frame in degrees.</summary>
    public Vector2 StickLook(float unscaledDeltaTime) => GameplayBlocked ? Vector2.Zero : Inverted(_current.RightStick * (StickLookSpeed * unscaledDeltaTime));

    private Vector2 Inverted(Vector2 look) => InvertLook ? look with { Y = -look.Y } : look;

    private bool Held(Key key) => _current[key];

    private bool Open(InputAction action) => !GameplayBlocked || action is InputAction.Pause or InputAction.Screenshot;

    private void NoteDevice()
    {
        var buttons = _current.AnyButtonMayBeDown;
        if (_current.LeftStick.LengthSquared() > 0.09f || _current.RightStick.LengthSquared() > 0.09f || (buttons && Array.IndexOf(_current.Pad, true) >= 0))
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if ((buttons && (Array.IndexOf(_current.Keys, true) >= 0 || Array.IndexOf(_current.Mouse, true) >= 0)) || MouseDelta.LengthSquared() > 4f)
        {
            LastDevice = InputDevice.KeyboardMouse;
        }
    }

    private static Key StandardKey(InputAction action) => action switch
    {
        InputAction.Jump => Key.Space,
        InputAction.Sprint => Key.LeftShift,
        InputAction.Interact => Key.E,
        InputAction.EnterVehicle => Key.F,
        InputAction.Cover => Key.Q,
        InputAction.Pause => Key.Escape,
        InputAction.Map => Key.M,
        InputAction.Screenshot => Key.F12,
        InputAction.MoveForward => Key.W,
        InputAction.MoveBack => Key.S,
        InputAction.MoveLeft => Key.A,
        InputAction.MoveRight => Key.D,
        InputAction.Property => Key.P,
        InputAction.Guide => Key.G,
        InputAction.Checklist => Key.C,
        InputAction.AirDrops => Key.F7,
        _ => Key.None,
    };

    private static GamepadButton? StandardPad(InputAction action) => action switch
    {
        InputAction.Jump => GamepadButton.South,
        InputAction.Sprint => GamepadButton.LeftStick,
        InputAction.Interact => GamepadButton.West,
        InputAction.EnterVehicle => GamepadButton.North,
        InputAction.Fire => GamepadButton.RightTrigger,
        InputAction.Cover => GamepadButton.RightShoulder,
        InputAction.Pause => GamepadButton.Start,
        InputAction.Map => GamepadButton.Select,
        _ => null,
    };

    // A rebound action answers to its chosen key or mouse button and gamepad button only.
    private bool Evaluate(InputAction action)
    {
        var i = (int)action;
        if (_keyboardBinding[i] is null && !_padBound[i])
        {
            return Standard(action);
        }

        var keyboard = _keyboardBinding[i] is { } k
            ? (k.Key != Key.None && _current[k.Key]) || (k.Mouse is { } m && _current[m])
            : StandardKeyboard(action);
        var pad = PadOf(action) is { } p && _current[p];
        return keyboard || pad;
    }

    private bool StandardKeyboard(InputAction action) => action switch
    {
        InputAction.Sprint => Held(Key.LeftShift) || Held(Key.RightShift),
        InputAction.Fire => _current[MouseButton.Left],
        InputAction.MoveForward => Held(Key.W) || Held(Key.Up),
        InputAction.MoveBack => Held(Key.S) || Held(Key.Down),
        InputAction.MoveLeft => Held(Key.A) || Held(Key.Left),
        InputAction.MoveRight => Held(Key.D) || Held(Key.Right),
        _ => StandardKey(action) is var key && key != Key.None && Held(key),
    };

    private bool Standard(InputAction action) => action switch
    {
        InputAction.Move => RawMove.LengthSquared() > 0.01f,
        InputAction.Look => MouseDelta != Vector2.Zero || _current.RightStick.LengthSquared() > 0.01f
            || Evaluate(InputAction.LookLeft) || Evaluate(InputAction.LookRight) || Evaluate(InputAction.LookUp) || Evaluate(InputAction.LookDown),
        InputAction.Jump => Held(Key.Space) || _current[GamepadButton.South],
        InputAction.Sprint => Held(Key.LeftShift) || Held(Key.RightShift) || _current[GamepadButton.LeftStick],
        InputAction.Interact => Held(Key.E) || _current[GamepadButton.West],
        InputAction.EnterVehicle => Held(Key.F) || _current[GamepadButton.North],
        InputAction.Fire => _current[MouseButton.Left] || _current[GamepadButton.RightTrigger],
        InputAction.Cover => Held(Key.Q) || _current[GamepadButton.RightShoulder],
        InputAction.Pause => Held(Key.Escape) || _current[GamepadButton.Start],
        InputAction.Map => Held(Key.M) || _current[GamepadButton.Select],
        InputAction.Screenshot => Held(Key.F12),
        InputAction.MoveForward => Held(Key.W) || Held(Key.Up),
        InputAction.MoveBack => Held(Key.S) || Held(Key.Down),
        InputAction.MoveLeft => Held(Key.A) || Held(Key.Left),
        InputAction.MoveRight => Held(Key.D) || Held(Key.Right),
        _ => StandardKey(action) is var key && key != Key.None && Held(key),
    };
}
