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
    private InputState _current = new();
    private InputState _previous = new();
    private bool _firstFrame = true;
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

    /// <summary>Stick-look speed: degrees per second at full tilt.</summary>
    public float StickLookSpeed { get; set; } = 180f;

    public InputState Current => _current;

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition => _current.MousePosition;

    public Vector2 MouseDelta { get; private set; }

    public float Wheel => _current.Wheel;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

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
            Array.Copy(_current.Keys, _previous.Keys, _current.Keys.Length);
            Array.Copy(_current.Mouse, _previous.Mouse, _current.Mouse.Length);
            Array.Copy(_current.Pad, _previous.Pad, _current.Pad.Length);
            _previous.MousePosition = _current.MousePosition;
        }

        MouseDelta = _firstFrame ? Vector2.Zero : _current.MousePosition - _previous.MousePosition;
        _firstFrame = false;
        TypedText = _current.Typed.Length == 0 || suspended ? string.Empty : _current.Typed.ToString();
        Array.Copy(_actions, _previousActions, ActionCount);
        for (var i = 0; i < ActionCount; i++)
        {
            _actions[i] = Evaluate((InputAction)i);
        }

        if (resumed)
        {
            Array.Copy(_actions, _previousActions, ActionCount);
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

    /// <summary>Walking direction, x right and y forward, at most length 1: WASD, arrows and the left stick.</summary>
    public Vector2 Move => GameplayBlocked ? Vector2.Zero : RawMove;

    private Vector2 RawMove
    {
        get
        {
            var v = new Vector2(
                (Held(Key.D) || Held(Key.Right) ? 1f : 0f) - (Held(Key.A) || Held(Key.Left) ? 1f : 0f),
                (Held(Key.W) || Held(Key.Up) ? 1f : 0f) - (Held(Key.S) || Held(Key.Down) ? 1f : 0f));
            v += _current.LeftStick;
            return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
        }
    }

    /// <summary>Turn this frame in degrees (x to the right, y up), from the mouse and the right stick.</summary>
    public Vector2 Look(float unscaledDeltaTime) => GameplayBlocked ? Vector2.Zero : (MouseDelta * MouseSensitivity) + (_current.RightStick * (StickLookSpeed * unscaledDeltaTime));

    private bool Held(Key key) => _current[key];

    private bool Open(InputAction action) => !GameplayBlocked || action is InputAction.Pause or InputAction.Screenshot;

    private bool Evaluate(InputAction action) => action switch
    {
        InputAction.Move => RawMove.LengthSquared() > 0.01f,
        InputAction.Look => MouseDelta != Vector2.Zero || _current.RightStick.LengthSquared() > 0.01f,
        InputAction.Jump => Held(Key.Space) || _current[GamepadButton.South],
        InputAction.Sprint => Held(Key.LeftShift) || Held(Key.RightShift) || _current[GamepadButton.LeftStick],
        InputAction.Interact => Held(Key.E) || _current[GamepadButton.West],
        InputAction.EnterVehicle => Held(Key.F) || _current[GamepadButton.North],
        InputAction.Fire => _current[MouseButton.Left] || _current[GamepadButton.RightTrigger],
        InputAction.Cover => Held(Key.Q) || _current[GamepadButton.RightShoulder],
        InputAction.Pause => Held(Key.Escape) || _current[GamepadButton.Start],
        InputAction.Map => Held(Key.M) || _current[GamepadButton.Select],
        InputAction.Screenshot => Held(Key.F12),
        _ => false,
    };
}
