/*
 * Holds which key, mouse button or gamepad button drives each rebindable action, as an immutable
 * value with one keyboard-or-mouse column and one gamepad column. Settings start from Defaults,
 * and With returns a changed copy, so a holder of the old bindings sees no change. Lookups go
 * through KeyboardOf and GamepadOf, which Held and ConflictsOf build on. Equality compares the
 * contents of both columns, and GameSettings depends on that when two settings records are
 * compared.
 */
using System.Collections.Immutable;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Settings;

/// <summary>One input the player can give: a key, a mouse button or a gamepad button.</summary>
public readonly record struct InputBinding(Key Key = Key.None, MouseButton? Mouse = null, GamepadButton? Pad = null)
{
    /// <summary>
    /// An unbound action is stored as default, which counts as none because Key.None is what an
    /// empty binding holds and both nullable parts are null.
    /// </summary>
    public bool IsNone => Key == Key.None && Mouse is null && Pad is null;

    /// <summary>
    /// Each of the three overloads fills one part and leaves the others empty; With relies on this,
    /// since it picks the column by whether Pad is set.
    /// </summary>
    public static InputBinding Of(Key key) => new(key);

    public static InputBinding Of(MouseButton button) => new(Mouse: button);

    public static InputBinding Of(GamepadButton button) => new(Pad: button);
}

/// <summary>
/// The keyboard-or-mouse binding and the gamepad binding of each action the player can
/// rebind. Two actions on the same input are a conflict: both still work, and the settings
/// show it.
/// </summary>
public sealed record ControlBindings
{
    /// <summary>The actions the player can rebind, in the order the settings list them.</summary>
    public static readonly InputAction[] Rebindable =
    [
        InputAction.MoveForward, InputAction.MoveBack, InputAction.MoveLeft, InputAction.MoveRight,
        InputAction.LookLeft, InputAction.LookRight, InputAction.LookUp, InputAction.LookDown,
        InputAction.Interact, InputAction.Jump, InputAction.Sprint, InputAction.EnterVehicle,
        InputAction.Fire, InputAction.Cover, InputAction.Pause, InputAction.Map, InputAction.Screenshot,
        InputAction.Property, InputAction.Guide, InputAction.Checklist, InputAction.AirDrops,
    ];

    /// <summary>
    /// Both columns list every action in Rebindable, unbound ones as default. Keep it so when
    /// adding an action: equality counts entries, so an action listed as unbound and an action left
    /// out make two different values. Add throws when an action is repeated with another binding.
    /// </summary>
    public static readonly ControlBindings Defaults = new()
    {
        Keyboard = ImmutableDictionary<InputAction, InputBinding>.Empty
            .Add(InputAction.MoveForward, InputBinding.Of(Key.W))
            .Add(InputAction.MoveBack, InputBinding.Of(Key.S))
            .Add(InputAction.MoveLeft, InputBinding.Of(Key.A))
            .Add(InputAction.MoveRight, InputBinding.Of(Key.D))
            .Add(InputAction.LookLeft, default)
            .Add(InputAction.LookRight, default)
            .Add(InputAction.LookUp, default)
            .Add(InputAction.LookDown, default)
            .Add(InputAction.Interact, InputBinding.Of(Key.E))
            .Add(InputAction.Jump, InputBinding.Of(Key.Space))
            .Add(InputAction.Sprint, InputBinding.Of(Key.LeftShift))
            .Add(InputAction.EnterVehicle, InputBinding.Of(Key.F))
            .Add(InputAction.Fire, InputBinding.Of(MouseButton.Left))
            .Add(InputAction.Cover, InputBinding.Of(Key.Q))
            .Add(InputAction.Pause, InputBinding.Of(Key.Escape))
            .Add(InputAction.Map, InputBinding.Of(Key.M))
            .Add(InputAction.Screenshot, InputBinding.Of(Key.F12))
            .Add(InputAction.Property, InputBinding.Of(Key.P))
            .Add(InputAction.Guide, InputBinding.Of(Key.G))
            .Add(InputAction.Checklist, InputBinding.Of(Key.C))
            .Add(InputAction.AirDrops, InputBinding.Of(Key.F7)),
        Gamepad = ImmutableDictionary<InputAction, InputBinding>.Empty
            .Add(InputAction.MoveForward, default)
            .Add(InputAction.MoveBack, default)
            .Add(InputAction.MoveLeft, default)
            .Add(InputAction.MoveRight, default)
            .Add(InputAction.LookLeft, default)
            .Add(InputAction.LookRight, default)
            .Add(InputAction.LookUp, default)
            .Add(InputAction.LookDown, default)
            .Add(InputAction.Interact, InputBinding.Of(GamepadButton.West))
            .Add(InputAction.Jump, InputBinding.Of(GamepadButton.South))
            .Add(InputAction.Sprint, InputBinding.Of(GamepadButton.LeftStick))
            .Add(InputAction.EnterVehicle, InputBinding.Of(GamepadButton.North))
            .Add(InputAction.Fire, InputBinding.Of(GamepadButton.RightTrigger))
            .Add(InputAction.Cover, InputBinding.Of(GamepadButton.RightShoulder))
            .Add(InputAction.Pause, InputBinding.Of(GamepadButton.Start))
            .Add(InputAction.Map, InputBinding.Of(GamepadButton.Select))
            .Add(InputAction.Screenshot, default)
            .Add(InputAction.Property, default)
            .Add(InputAction.Guide, default)
            .Add(InputAction.Checklist, default)
            .Add(InputAction.AirDrops, default),
    };

    /// <summary>How the settings name an action: "Move forward", "Car (get in, out)", "Air drops switch".</summary>
    public static string LabelOf(InputAction action) => action switch
    {
        InputAction.MoveForward => "Move forward",
        InputAction.MoveBack => "Move back",
        InputAction.MoveLeft => "Move left",
        InputAction.MoveRight => "Move right",
        InputAction.LookLeft => "Look left",
        InputAction.LookRight => "Look right",
        InputAction.LookUp => "Look up",
        InputAction.LookDown => "Look down",
        InputAction.EnterVehicle => "Car (get in, out)",
        InputAction.Map => "Map",
        InputAction.Guide => "Arrows to the next item",
        InputAction.Checklist => "Survival checklist",
        InputAction.Property => "Property panel",
        InputAction.AirDrops => "Air drops switch",
        _ => action.ToString(),
    };

    /// <summary>A binding as the settings show it: "E", "Left click", "A", or "—" for none.</summary>
    public static string Describe(InputBinding b) =>
        b.Pad is { } pad ? KeyNames.Of(pad)
        : b.Mouse is { } mouse ? KeyNames.Of(mouse)
        : b.Key != Key.None ? KeyNames.Of(b.Key)
        : "—";

    /// <summary>
    /// Empty unless set, so a plain new ControlBindings has nothing bound; the starting keys come
    /// only from Defaults.
    /// </summary>
    public ImmutableDictionary<InputAction, InputBinding> Keyboard { get; init; } = ImmutableDictionary<InputAction, InputBinding>.Empty;

    public ImmutableDictionary<InputAction, InputBinding> Gamepad { get; init; } = ImmutableDictionary<InputAction, InputBinding>.Empty;

    /// <summary>
    /// An action missing from the column reads as unbound instead of throwing, so callers need only
    /// test IsNone.
    /// </summary>
    public InputBinding KeyboardOf(InputAction action) => Keyboard.TryGetValue(action, out var b) ? b : default;

    public InputBinding GamepadOf(InputAction action) => Gamepad.TryGetValue(action, out var b) ? b : default;

    /// <summary>The same bindings with <paramref name="action"/> on <paramref name="binding"/> (a gamepad button goes to the gamepad column).</summary>
    public ControlBindings With(InputAction action, InputBinding binding) => binding.Pad is not null
        ? this with { Gamepad = Gamepad.SetItem(action, binding) }
        : this with { Keyboard = Keyboard.SetItem(action, binding) };

    /// <summary>The other actions bound to the same input as <paramref name="action"/>'s keyboard or gamepad binding.</summary>
    public IReadOnlyList<InputAction> ConflictsOf(InputAction action)
    {
        // Filled in the order of Rebindable, and empty when nothing clashes. With Map moved to E,
        // the conflicts of Map are Interact, and those of Interact are Map.
        var found = new List<InputAction>();
        var key = KeyboardOf(action);
        var pad = GamepadOf(action);
        foreach (var other in Rebindable)
        {
            if (other == action)
            {
                continue;
            }

            // Unbound inputs are left out first; otherwise the four look actions, all unbound in
            // Defaults, would conflict with one another. Each column is compared only with itself,
            // and an action that clashes in both is still added once.
            if ((!key.IsNone && KeyboardOf(other) == key) || (!pad.IsNone && GamepadOf(other) == pad))
            {
                found.Add(other);
            }
        }

        return found;
    }

    /// <summary>Whether <paramref name="action"/> is held now by its bindings.</summary>
    public bool Held(InputSystem input, InputAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Either column is enough, whichever device was used last: by default Jump is held by
        // Space or by the gamepad's South button.
        return Held(input, KeyboardOf(action)) || Held(input, GamepadOf(action));
    }

    /// <summary>
    /// Tests each part that is set, so an empty binding is never held and the input system is not
    /// asked about Key.None.
    /// </summary>
    private static bool Held(InputSystem input, InputBinding b) =>
        (b.Key != Key.None && input.GetKey(b.Key))
        || (b.Mouse is { } m && input.GetMouseButton(m))
        || (b.Pad is { } p && input.GetButton(p));

    /// <summary>
    /// Replaces the equality the record would generate, which would compare the dictionaries by
    /// reference. With this, moving Jump to another key and back to Space gives a value equal to
    /// Defaults, although its Keyboard may be a different dictionary object.
    /// </summary>
    public bool Equals(ControlBindings? other) =>
        other is not null && Same(Keyboard, other.Keyboard) && Same(Gamepad, other.Gamepad);

    /// <summary>
    /// Built from the entry counts alone, which are equal whenever Equals is true, as the hash
    /// contract needs. Bindings with the same counts share a hash, so Defaults and any rebinding of
    /// a listed action both give 21 ^ (21 &lt;&lt; 8) = 5397, and Equals tells them apart.
    /// </summary>
    public override int GetHashCode() => Keyboard.Count ^ (Gamepad.Count << 8);

    private static bool Same(ImmutableDictionary<InputAction, InputBinding> a, ImmutableDictionary<InputAction, InputBinding> b)
    {
        // The loop below walks only a, so this test is what catches an action that b alone has.
        // With equal counts, finding every key of a in b means the two key sets are the same.
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (k, v) in a)
        {
            // An entry that is present but unbound differs from a missing one here, though
            // KeyboardOf and GamepadOf read both as unbound.
            if (!b.TryGetValue(k, out var w) || w != v)
            {
                return false;
            }
        }

        return true;
    }
}
