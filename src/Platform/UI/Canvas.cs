using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// The world's UI: a 1920×1080 reference canvas scaled by the window's height (wider windows
/// get a wider canvas). Each frame it orders the widgets, routes the pointer to the topmost
/// widget that catches it, moves keyboard focus with Tab (Shift+Tab back) and the d-pad,
/// submits the focused widget with Enter or the gamepad's South button, and runs hotkeys.
/// </summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private readonly World _world;
    private readonly List<Widget> _found = [];
    private readonly List<Widget> _order = [];
    private readonly List<Button> _buttons = [];
    private Selectable? _pressed;
    private Selectable? _hovered;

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

    public Vector2 ScreenToCanvas(Vector2 pixel) => pixel / Scale;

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
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var w = _order[i];
            if (w.RaycastTarget && w.IsShown && w.Rect.Contains(canvasPoint) && (w.ClipRect is not { } clip || clip.Contains(canvasPoint)))
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>Orders the widgets and handles this frame's input. The world runs it once a frame.</summary>
    public void Update()
    {
        RebuildOrder();
        var input = _world.Input;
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

        if (Focused is not null && !Focused.CanInteract)
        {
            Focus(null);
        }

        var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab))
        {
            MoveFocus(back ? -1 : 1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadDown))
        {
            MoveFocus(1);
        }
        else if (input.GetButtonDown(GamepadButton.DpadUp))
        {
            MoveFocus(-1);
        }

        var typing = Focused is InputField;
        if (Focused is not null)
        {
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetButtonDown(GamepadButton.South))
            {
                Focused.Submit();
            }

            Focused?.FocusedInput(input);
        }

        if (!typing)
        {
            RunHotkeys(input);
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
        var count = _order.Count;
        if (count == 0)
        {
            return;
        }

        var start = Focused is null ? (direction > 0 ? -1 : count) : _order.IndexOf(Focused);
        for (var step = 1; step <= count; step++)
        {
            var i = (((start + (direction * step)) % count) + count) % count;
            if (_order[i] is Selectable s && s.CanInteract)
            {
                Focus(s);
                return;
            }
        }
    }

    private void RunHotkeys(InputSystem input)
    {
        _buttons.Clear();
        foreach (var w in _order)
        {
            if (w is Button b && b.CanInteract && ((b.HotkeyAction is { } action ? input.GetActionDown(action) : b.Hotkey != Key.None && input.GetKeyDown(b.Hotkey)) || (b.PadHotkey is { } pad && input.GetButtonDown(pad))))
            {
                _buttons.Add(b);
            }
        }

        // Collected first, so a hotkey that opens or closes widgets does not disturb the loop.
        foreach (var b in _buttons)
        {
            b.Click();
        }

        _buttons.Clear();
    }

    private void RebuildOrder()
    {
        _order.Clear();
        _found.Clear();
        _world.FindAll(_found);
        foreach (var w in _found)
        {
            if (w.ParentWidget is null && !IsUnderFoundRoot(w))
            {
                Visit(w.Transform);
            }
        }

        _found.Clear();
    }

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
