using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// The player's hands: the weapons among the character's children, one of them in hand.
/// The fire action (left mouse button, right trigger) uses it; the number keys 1, 2, ...
/// pick one, and the in-hand one is named on screen.
/// </summary>
public sealed class WeaponHolder : Behaviour
{
    private static readonly Key[] NumberKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    private readonly List<Weapon> _weapons = [];
    private int _current;
    private string _caption = string.Empty;

    /// <summary>Off while driving or in a menu.</summary>
    public bool CanFire { get; set; } = true;

    public IReadOnlyList<Weapon> Weapons => _weapons;

    public Weapon? Current => _current < _weapons.Count ? _weapons[_current] : null;

    /// <summary>Shows the name of the weapon in hand in the lower right corner.</summary>
    public bool ShowCaption { get; set; } = true;

    public void Select(int index)
    {
        if (index < 0 || index >= _weapons.Count)
        {
            return;
        }

        _current = index;
        _caption = string.IsNullOrEmpty(_weapons[index].DisplayName) ? _weapons[index].GetType().Name : $"{index + 1}: {_weapons[index].DisplayName}";
    }

    protected override void OnStart()
    {
        SceneObject.GetAllInChildren(_weapons);
        Select(Math.Min(_current, Math.Max(_weapons.Count - 1, 0)));
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        for (var i = 0; i < NumberKeys.Length && i < _weapons.Count; i++)
        {
            // A number a shown button answers to (a shop's slot) buys; it does not change weapons.
            if (input.GetKeyDown(NumberKeys[i]) && !World.Canvas.UsedHotkey(NumberKeys[i]))
            {
                Select(i);
            }
        }

        // A click on an on-screen button is the button's, not a shot.
        if (CanFire && input.GetActionDown(InputAction.Fire) && !OverInterface(input))
        {
            Current?.TryFire();
        }
    }

    private bool OverInterface(InputSystem input) =>
        input.GetMouseButtonDown(MouseButton.Left) && World.Canvas.HitTest(World.Canvas.ScreenToCanvas(input.MousePosition)) is not null;

    protected override void OnOverlay()
    {
        if (!ShowCaption || _caption.Length == 0)
        {
            return;
        }

        var bounds = World.Canvas.Bounds;
        World.Overlay.Label(new UiRect(bounds.Width - 420f, 30f, 390f, 50f), _caption, 32f, Color.White, HorizontalAlign.Right, VerticalAlign.Bottom);
    }
}
