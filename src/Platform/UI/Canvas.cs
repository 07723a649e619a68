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

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => _world.Screen.Height / ReferenceHeight;

    /// <summary>The canvas in reference units: 1080 high, as wide as the window's shape allows.</summary>
    public UiRect Bounds => new(0f, 0f, _world.Screen.Width / Scale, ReferenceHeight);

    public Selectable? Focused { get; private set; }

    /// <summary>
    /// A window that holds the whole UI while it shows (an ad): only the widgets under it take
    /// focus and hotkeys, and while the world's input is suspended the UI reads the modal input.
    /// </summary>
    public Widget? Modal { get; set; }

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
        if (Modal is not null && !Modal.IsAlive())
        {
            Modal = null;
        }

        var input = _world.Input.Suspended ? _world.Input.Modal : _world.Input;
        var pointer = ScreenToCanvas(input.MousePosition);
        var hit = HitTest(pointer) as Selectable;
        if (hit is not null && (!hit.CanInteract || !Reachable(hit)))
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

        if (input.GetMouseButtonUp(MouseButton.Left) && _pressed is not null)
        {
            var p = _pressed;
            _pressed = null;
            p.IsPressed = false;
            if (p == hit && p.CanInteract)
            {
                p.PointerClick();
            }
        }

        if (Focused is not null && (!Focused.CanInteract || !Reachable(Focused)))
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

    private bool Reachable(Widget w) => Modal is null || !Modal.IsShown || w == Modal || w.Transform.IsChildOf(Modal.Transform);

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
            if (_order[i] is Selectable s && s.CanInteract && Reachable(s))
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
            if (w is Button b && b.Hotkey != Key.None && b.CanInteract && input.GetKeyDown(b.Hotkey) && Reachable(b))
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
