using System.Numerics;
using System.Text;

namespace FortuneIsland.Platform.Input;

/// <summary>Everything the devices said in one frame. Positions are pixels from the bottom-left corner.</summary>
public sealed class InputState
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    /// <summary>How many keys there are (for device backends' tables).</summary>
    public static int KeyCountPublic => KeyCount;

    internal static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;

    internal bool[] Keys { get; } = new bool[KeyCount];

    internal bool[] Mouse { get; } = new bool[3];

    internal bool[] Pad { get; } = new bool[PadCount];

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel turns this frame (positive away from the player).</summary>
    public float Wheel { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Something over the game (the console) has the keyboard and wants the pointer free.</summary>
    public bool PointerWanted { get; set; }

    /// <summary>Characters typed this frame.</summary>
    public StringBuilder Typed { get; } = new();

    // Whether any key or button may be down: most frames none is, and then clearing and copying
    // the tables is skipped.
    private bool _anyDown;

    /// <summary>False when no key or button is down (true may still mean none: it is cheap, not exact).</summary>
    public bool AnyButtonMayBeDown => _anyDown;

    public bool this[Key key]
    {
        get => Keys[(int)key];
        set
        {
            Keys[(int)key] = value;
            _anyDown |= value;
        }
    }

    public bool this[MouseButton button]
    {
        get => Mouse[(int)button];
        set
        {
            Mouse[(int)button] = value;
            _anyDown |= value;
        }
    }

    public bool this[GamepadButton button]
    {
        get => Pad[(int)button];
        set
        {
            Pad[(int)button] = value;
            _anyDown |= value;
        }
    }

    public void Clear()
    {
        if (_anyDown)
        {
            Array.Clear(Keys);
            Array.Clear(Mouse);
            Array.Clear(Pad);
            _anyDown = false;
        }

        Wheel = 0f;
        LeftStick = RightStick = Vector2.Zero;
        PointerWanted = false;
        Typed.Clear();
    }

    /// <summary>The keys and buttons held in <paramref name="other"/>, and nothing else of it.</summary>
    internal void CopyButtonsFrom(InputState other)
    {
        if (other._anyDown || _anyDown)
        {
            Array.Copy(other.Keys, Keys, Keys.Length);
            Array.Copy(other.Mouse, Mouse, Mouse.Length);
            Array.Copy(other.Pad, Pad, Pad.Length);
            _anyDown = other._anyDown;
        }
    }

    internal void CopyFrom(InputState other)
    {
        CopyButtonsFrom(other);
        MousePosition = other.MousePosition;
        Wheel = other.Wheel;
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
        GamepadConnected = other.GamepadConnected;
        PointerWanted = other.PointerWanted;
        Typed.Clear();
        Typed.Append(other.Typed);
    }
}

/// <summary>A source of input: the window's keyboard, mouse and gamepad, or a script.</summary>
public interface IInputDevice
{
    /// <summary>Writes this frame's state into <paramref name="state"/> (cleared before the call).</summary>
    void Poll(InputState state);
}
