using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// The world's UI: a 1920×1080 reference canvas scaled by the window's height (wider windows
/// get a wider canvas). Each frame it orders the widgets, routes the pointer to the topmost
/// widget that catches it, moves keyboard focus with Tab (Shift+Tab back) and the d-pad,
/// submits the focused widget with Enter or the gamepad's South button, and runs hotkeys.
/// A shown modal panel (<see cref="Panel.Modal"/>) is drawn over every other root widget, and
/// only it and what lies over it take the pointer, the focus and hotkeys.
/// </summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>The smallest text a player must read, in reference pixels (pixels at 1080p).</summary>
    public const float MinReadableFontSize = 18f;

    private readonly World _world;
    private readonly List<Widget> _found = [];
    private readonly List<Widget> _order = [];

    // Where the panels, the selectables and the buttons sit in the order (a widget's kind never
    // changes, so these hold as long as the order does): the frame's searches look at them only.
    private readonly List<int> _panels = [];
    private readonly List<int> _selectables = [];
    private readonly List<int> _buttonSlots = [];
    private int _orderVersion = -1;
    private readonly List<Button> _buttons = [];
    private readonly List<Key> _usedHotkeys = [];
    private Selectable? _pressed;
    private Selectable? _hovered;
    private int _modalStart;

    public Canvas(World world) => _world = world;

    /// <summary>The tallest the canvas may shrink to under a large UI scale, so the game's biggest panels still fit.</summary>
    public const float MinHeight = 800f;

    private float _uiScale = 1f;

    /// <summary>
    /// The player's UI scale, 1 to 2: widgets and text grow by it, as far as the canvas stays at
    /// least <see cref="MinHeight"/> units high (the game's panels are laid out for 1080), so in
    /// effect up to 1.35.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>The UI scale in effect for this window.</summary>
    public float EffectiveUiScale => Math.Min(_uiScale, ReferenceHeight / MinHeight);

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => _world.Screen.Height / ReferenceHeight * EffectiveUiScale;

    /// <summary>The canvas in reference units: 1080 high at a UI scale of 1 (less when larger), as wide as the window's shape allows.</summary>
    public UiRect Bounds => new(0f, 0f, _world.Screen.Width / Scale, _world.Screen.Height / Scale);

    public Selectable? Focused { get; private set; }

    /// <summary>Any button's click, after the button's own listeners (a click sound for every button).</summary>
    public UiEvent ButtonClicked { get; } = new();

    /// <summary>Shown widgets in drawing order (last on top), as of the last update.</summary>
    public IReadOnlyList<Widget> DrawOrder => _order;

    /// <summary>The topmost shown modal panel as of the last update; null when none is shown.</summary>
    public Panel? ModalPanel { get; private set; }

    public Vector2 ScreenToCanvas(Vector2 pixel) => pixel / Scale;

    /// <summary>
    /// Whether a shown widget can take input now: false when a modal panel is drawn over it.
    /// Looks at the widgets as they are at this moment (for tools and the console, not for frames).
    /// </summary>
    public bool TakesInput(Widget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        RebuildOrder();
        FindModal();
        var i = _order.IndexOf(widget);
        return i >= 0 && i >= _modalStart;
    }

    public void Focus(Selectable? selectable)
    {
        if (Focused == selectable)
        {
            return;
        }

        var old = Focused;
        Focused = selectable;
        old?.FocusLost();
    }

    /// <summary>The topmost shown widget that catches the pointer at a canvas point.</summary>
    public Widget? HitTest(Vector2 canvasPoint)
    {
        for (var i = _order.Count - 1; i >= _modalStart; i--)
        {
            var w = _order[i];
            if (w.RaycastTarget && w.IsShown && w.Rect.Contains(canvasPoint) && (w.ClipRect is not { } clip || clip.Contains(canvasPoint)))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a shown button took this key as its hotkey this frame, so a behaviour that also
    /// reads the key (a weapon on 1 and 2, a shop slot on 1 to 5) can leave it to the button.
    /// </summary>
    public bool UsedHotkey(Key key) => _usedHotkeys.Contains(key);

    /// <summary>Orders the widgets and handles this frame's input. The world runs it once a frame.</summary>
    public void Update()
    {
        _usedHotkeys.Clear();
        RebuildOrder();
        FindModal();
        _world.Input.GameplayBlocked = ModalPanel is not null;

        // While the game's input is suspended (a full-screen ad), the UI reads the modal input.
        var input = _world.Input.Suspended ? _world.Input.Modal : _world.Input;
        if (_pressed is not null && IsBelowModal(_pressed))
        {
            _pressed.IsPressed = false;
            _pressed = null;
        }

        var pointer = ScreenToCanvas(input.MousePosition);
        var hit = HitTest(pointer) as Selectable;
        if (hit is not null && !hit.CanInteract)
        {
            hit = null;
        }

        if (_hovered != hit)
        {
            if (_hovered is not null)
            {
                _hovered.IsHovered = false;
            }

            _hovered = hit;
            if (hit is not null)
            {
                hit.IsHovered = true;
            }
        }

        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            Press(hit, pointer);
        }
        else if (_pressed is not null && input.GetMouseButton(MouseButton.Left))
        {
            _pressed.PointerDrag(pointer);
        }

        // A widget held down and then hidden, disabled or destroyed is let go at once, so a
        // held button never stays down.
        if (_pressed is not null && (!_pressed.CanInteract || _pressed.IsDestroyed))
        {
            var p = _pressed;
            _pressed = null;
            p.IsPressed = false;
            p.PointerUp();
        }

        if (input.GetMouseButtonUp(MouseButton.Left) && _pressed is not null)
        {
            var p = _pressed;
            _pressed = null;
            p.IsPressed = false;
            p.PointerUp();
            if (p == hit && p.CanInteract)
            {
                p.PointerClick();
            }
        }

        if (Focused is not null && (!Focused.CanInteract || IsBelowModal(Focused)))
        {
            Focus(null);
        }

        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(back ? -1 : 1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadDown) || (ArrowsMoveFocus() && input.GetKeyDown(Key.Down)))
        {
            MoveFocus(1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadUp) || (ArrowsMoveFocus() && input.GetKeyDown(Key.Up)))
        {
            MoveFocus(-1);
        }

        if (Focused is null)
        {
            AutoFocus();
        }

        var typing = Focused is InputField;
        var submitted = false;
        if (Focused is not null)
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.South))
            {
                Focused.Submit();
                submitted = true;
            }

            Focused?.FocusedInput(input);
        }

        if (!typing)
        {
            RunHotkeys(input, submitted);
        }
    }

    private void Press(Selectable? hit, Vector2 pointer)
    {
        if (hit is null)
        {
            Focus(null);
            return;
        }

        _pressed = hit;
        hit.IsPressed = true;
        Focus(hit);
        hit.PointerDown(pointer);
    }

    private void MoveFocus(int direction)
    {
        // Only what lies at or over the modal panel can take the focus.
        var count = _order.Count - _modalStart;
        if (count <= 0)
        {
            return;
        }

        var start = Focused is null ? (direction > 0 ? -1 : count) : _order.IndexOf(Focused) - _modalStart;
        for (var step = 1; step <= count; step++)
        {
            var i = _modalStart + ((((start + (direction * step)) % count) + count) % count);
            if (_order[i] is Selectable s && s.CanInteract)
            {
                Focus(s);
                return;
            }
        }
    }

    // Enter (and South) that submitted the focused widget is used up: it clicks no hotkey too.
    private void RunHotkeys(InputSystem input, bool submitted)
    {
        _buttons.Clear();
        for (var k = 0; k < _buttonSlots.Count; k++)
        {
            var i = _buttonSlots[k];
            if (i >= _modalStart && _order[i] is Button b && b.CanInteract
                && ((b.HotkeyAction is { } action
                        ? input.GetActionDown(action)
                        : b.Hotkey != Key.None && input.GetKeyDown(b.Hotkey) && !(submitted && b.Hotkey is Key.Enter or Key.KeypadEnter))
                    || (b.PadHotkey is { } pad && input.GetButtonDown(pad) && !(submitted && pad == GamepadButton.South))))
            {
                _buttons.Add(b);
                if (b.Hotkey != Key.None && input.GetKeyDown(b.Hotkey))
                {
                    _usedHotkeys.Add(b.Hotkey);
                }
            }
        }

        // Collected first, so a hotkey that opens or closes widgets does not disturb the loop.
        foreach (var b in _buttons)
        {
            b.Click();
        }

        _buttons.Clear();
    }

    // The arrow keys walk the player too, so they move the focus only in a menu: while a modal
    // panel is up, or while a menu's first button (one that asks for the focus) is shown.
    private bool ArrowsMoveFocus()
    {
        if (Focused is not Button)
        {
            return false;
        }

        if (ModalPanel is not null)
        {
            return true;
        }

        for (var k = 0; k < _selectables.Count; k++)
        {
            if (_order[_selectables[k]] is Selectable { AutoFocus: true } s && s.CanInteract)
            {
                return true;
            }
        }

        return false;
    }

    // With nothing focused, the first widget that asks for it (a menu's first button) takes the
    // focus, so Enter and the gamepad work a menu from its first frame.
    private void AutoFocus()
    {
        for (var k = 0; k < _selectables.Count; k++)
        {
            var i = _selectables[k];
            if (i >= _modalStart && _order[i] is Selectable { AutoFocus: true } s && s.CanInteract)
            {
                Focus(s);
                return;
            }
        }
    }

    // The topmost shown modal panel: it and everything drawn after it take input, nothing before it.
    private void FindModal()
    {
        _modalStart = 0;
        ModalPanel = null;
        for (var k = _panels.Count - 1; k >= 0; k--)
        {
            var i = _panels[k];
            if (_order[i] is Panel { Modal: true } p && p.IsShown)
            {
                _modalStart = i;
                ModalPanel = p;
                return;
            }
        }
    }

    private bool IsBelowModal(Selectable s)
    {
        if (ModalPanel is null)
        {
            return false;
        }

        var i = _order.IndexOf(s);
        return i >= 0 && i < _modalStart;
    }

    private void RebuildOrder()
    {
        // The order follows the tree of objects only: while it keeps its shape, the order holds.
        if (_orderVersion == _world.HierarchyVersion)
        {
            return;
        }

        _orderVersion = _world.HierarchyVersion;
        _order.Clear();
        _found.Clear();
        _world.FindAll(_found);

        // Modal roots go over everything else, whenever they were made, and notices on top of all.
        for (var pass = 0; pass < 3; pass++)
        {
            foreach (var w in _found)
            {
                if (Layer(w) == pass && w.ParentWidget is null && !IsUnderFoundRoot(w))
                {
                    Visit(w.Transform);
                }
            }
        }

        _found.Clear();
        _panels.Clear();
        _selectables.Clear();
        _buttonSlots.Clear();
        for (var i = 0; i < _order.Count; i++)
        {
            switch (_order[i])
            {
                case Panel:
                    _panels.Add(i);
                    break;
                case Button:
                    _selectables.Add(i);
                    _buttonSlots.Add(i);
                    break;
                case Selectable:
                    _selectables.Add(i);
                    break;
            }
        }
    }

    private static int Layer(Widget w) => w switch
    {
        Panel { AlwaysOnTop: true } => 2,
        Panel { Modal: true } => 1,
        _ => 0,
    };

    // A root widget's object may hold more widgets; visit each object only once.
    private bool IsUnderFoundRoot(Widget w)
    {
        var list = w.SceneObject.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Widget other)
            {
                return other != w;
            }
        }

        return false;
    }

    private void Visit(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o.IsDestroyed)
        {
            return;
        }

        var list = o.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Widget w && !w.IsDestroyed)
            {
                _order.Add(w);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i));
        }
    }
}
