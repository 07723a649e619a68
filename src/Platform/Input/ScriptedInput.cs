using System.Numerics;

namespace FortuneIsland.Platform.Input;

/// <summary>
/// Input written by a test or the simulator. Held keys stay down until released; a tap or a
/// click is down for exactly the next frame and up the frame after. Typed text arrives next frame.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    private readonly InputState _held = new();
    private readonly List<Action<InputState>> _afterPoll = [];
    private readonly List<Action<InputState>> _beforeNextPoll = [];

    public Vector2 MousePosition
    {
        get => _held.MousePosition;
        set => _held.MousePosition = value;
    }

    public void Hold(Key key) => _held[key] = true;

    public void Release(Key key) => _held[key] = false;

    public void Hold(GamepadButton button) => _held[button] = true;

    public void Release(GamepadButton button) => _held[button] = false;

    public void Hold(MouseButton button) => _held[button] = true;

    public void Release(MouseButton button) => _held[button] = false;

    /// <summary>Down next frame, up the frame after.</summary>
    public void Tap(Key key)
    {
        _held[key] = true;
        _afterPoll.Add(s => s[key] = false);
    }

    public void Tap(GamepadButton button)
    {
        _held[button] = true;
        _afterPoll.Add(s => s[button] = false);
    }

    /// <summary>Moves the pointer to <paramref name="position"/> (pixels from the bottom-left), presses next frame, releases the frame after.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        _held.MousePosition = position;
        _held[button] = true;
        _afterPoll.Add(s => s[button] = false);
    }

    public void Type(string text) => _held.Typed.Append(text);

    public void Scroll(float turns)
    {
        _held.Wheel += turns;
        _afterPoll.Add(s => s.Wheel = 0f);
    }

    /// <summary>Plays the part of an open console that wants the pointer free.</summary>
    public bool PointerWanted
    {
        get => _held.PointerWanted;
        set => _held.PointerWanted = value;
    }

    /// <summary>The sticks as held now.</summary>
    public (Vector2 LeftStick, Vector2 RightStick) Sticks => (_held.LeftStick, _held.RightStick);

    public void SetSticks(Vector2 left, Vector2 right)
    {
        _held.GamepadConnected = true;
        _held.LeftStick = left;
        _held.RightStick = right;
    }

    void IInputDevice.Poll(InputState state)
    {
        foreach (var undo in _beforeNextPoll)
        {
            undo(_held);
        }

        _beforeNextPoll.Clear();
        state.CopyFrom(_held);
        _held.Typed.Clear();
        _beforeNextPoll.AddRange(_afterPoll);
        _afterPoll.Clear();
    }
}
