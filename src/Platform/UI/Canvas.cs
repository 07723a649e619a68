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
    private readonly List<Selectable> _selectableWidgets = [];
    private int _orderVersion = -1;
    private readonly List<Button> _buttons = [];
    private readonly List<Key> _usedHotkeys = [];
    private Selectable? _pressed;
    private Selectable? _hovered;
    private int _modalStart;

    public Canvas(World world) => _world = world;

    private readonly List<Widget> _orderRoot = [];
    private readonly List<Widget> _hudRoots = [];
    private readonly List<UiRect> _hudAt1 = [];
    private readonly List<UiRect> _hudAt2 = [];
    private readonly List<int> _pieces = [];
    private float _uiScale = 1f;
    private float _hudZoom = 1f;
    private bool _zoomed;

    /// <summary>
    /// The player's UI scale, 1 to 2. Each window (a modal layer, or a panel in the middle of the
    /// screen) grows by it as far as the whole window still fits the screen; the HUD around the
    /// edges grows by it as far as its pieces stay on the screen and clear of each other (pieces
    /// in different corners close in on each other as they grow). Worked out every frame from
    /// what is shown, for the window's shape.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    /// <summary>The UI scale the HUD is drawn at now (the canvas's own scale), as of the last update.</summary>
    public float EffectiveUiScale => _hudZoom;


    /// <summary>What holds the HUD below the UI scale, as of the last update: a piece that would leave the screen (B null), or two that would meet.</summary>
    public (Widget? A, Widget? B) HudLimit { get; private set; }

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale => _world.Screen.Height / ReferenceHeight * _hudZoom;

    /// <summary>The canvas in reference units: 1080 high at a UI scale of 1 (less when larger), as wide as the window's shape allows.</summary>
    public UiRect Bounds
    {
        get
        {
            var scale = Scale;
            return new UiRect(0f, 0f, _world.Screen.Width / scale, _world.Screen.Height / scale);
        }
    }

    // The HUD's zoom scales the canvas, so every widget's rectangle follows it.
    private void SetHudZoom(float zoom)
    {
        if (!SameBits.Of(zoom, _hudZoom))
        {
            _hudZoom = zoom;
            _world.WidgetPlaceVersion++;
        }
    }

    public Selectable? Focused { get; private set; }

    /// <summary>Any button's click, after the button's own listeners (a click sound for every button).</summary>
    public UiEvent ButtonClicked { get; } = new();

    /// <summary>Shown widgets in drawing order (last on top), as of the last update.</summary>
    public IReadOnlyList<Widget> DrawOrder => _order;

    /// <summary>The selectables of <see cref="DrawOrder"/>, in the same order.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectableWidgets;

    /// <summary>
    /// Changes whenever the widgets' part of the tree may have changed shape (a widget added or
    /// removed, switched on or off with its object, or moved): what a frame works out from where
    /// widgets sit holds while this stays the same.
    /// </summary>
    public int TreeVersion => _world.WidgetTreeVersion;

    /// <summary>The <see cref="TreeVersion"/> that <see cref="DrawOrder"/> was built from.</summary>
    public int DrawOrderVersion => _orderVersion;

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
        var i = OrderIndex(widget);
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
        UpdateZoom();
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

        var start = Focused is null ? (direction > 0 ? -1 : count) : OrderIndex(Focused) - _modalStart;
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
                        ? input.GetBindingDown(action)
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

        var i = OrderIndex(s);
        return i >= 0 && i < _modalStart;
    }

    // Where a widget stands in the draw order, or -1: each keeps its place from the last rebuild.
    private int OrderIndex(Widget w)
    {
        var i = w.DrawIndex;
        return i >= 0 && i < _order.Count && ReferenceEquals(_order[i], w) ? i : -1;
    }

    private void RebuildOrder()
    {
        // The order follows the widgets' part of the tree only: while that keeps its shape, the order holds.
        if (_orderVersion == _world.WidgetTreeVersion)
        {
            return;
        }

        _orderVersion = _world.WidgetTreeVersion;
        _order.Clear();
        _orderRoot.Clear();
        _found.Clear();
        _world.FindAll(_found);

        // Modal roots go over everything else, whenever they were made, and notices on top of all.
        for (var pass = 0; pass < 3; pass++)
        {
            foreach (var w in _found)
            {
                if (Layer(w) == pass && w.ParentWidget is null && !IsUnderFoundRoot(w))
                {
                    Visit(w.Transform, w);
                }
            }
        }

        _found.Clear();
        _panels.Clear();
        _selectables.Clear();
        _buttonSlots.Clear();
        _selectableWidgets.Clear();
        for (var i = 0; i < _order.Count; i++)
        {
            _order[i].DrawIndex = i;
            switch (_order[i])
            {
                case Panel:
                    _panels.Add(i);
                    break;
                case Button b:
                    _selectables.Add(i);
                    _buttonSlots.Add(i);
                    _selectableWidgets.Add(b);
                    break;
                case Selectable s:
                    _selectables.Add(i);
                    _selectableWidgets.Add(s);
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

    private void Visit(Transform t, Widget root)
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
                _orderRoot.Add(root);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(t.GetChild(i), root);
        }
    }

    // What the HUD makes room for: its object shown (a blinking warning counts while it blinks
    // off, so the HUD does not pulse with it), with something to see (not a label with no text
    // yet, nor a clear panel holding others).
    private static bool Counts(Widget w) =>
        w.SceneObject.ActiveInHierarchy && w is not Label { Text.Length: 0 } && !(w is Panel { Color.A: <= 0f } && !w.RaycastTarget);

    // A window grows on its own, as far as it fits: a modal layer, or a panel in the middle.
    private static bool IsWindow(Widget root) =>
        root is Panel { Modal: true } || (root.AnchorMin == new Vector2(0.5f, 0.5f) && root.AnchorMax == root.AnchorMin);

    // Every rectangle is a straight-line function of the zoom, so two layouts (at 1 and 2) tell
    // where each edge goes at any zoom: the HUD's zoom is the largest at which no shown piece
    // leaves the screen or meets a piece it is clear of at 1, and each window's the largest at
    // which all of it that is shown (less what a scrolling list clips) stays on the screen.
    private void UpdateZoom()
    {
        if (_uiScale <= 1f || _world.Screen.Height <= 0 || _world.Screen.Width <= 0)
        {
            if (_zoomed)
            {
                _zoomed = false;
                SetHudZoom(1f);
                for (var i = 0; i < _order.Count; i++)
                {
                    _order[i].RootZoom = 1f;
                    _order[i].RootZoomX = 1f;
                }
            }

            return;
        }

        _zoomed = true;
        var bounds = new UiRect(0f, 0f, ReferenceHeight * _world.Screen.Width / _world.Screen.Height, ReferenceHeight);
        _hudRoots.Clear();
        _hudAt1.Clear();
        _hudAt2.Clear();
        for (var i = 0; i < _order.Count; i++)
        {
            var w = _order[i];
            var root = _orderRoot[i];
            if (w == root)
            {
                root.Fit = _uiScale;
                root.FitX = 1f;
                // Banners are narrowed whether shown or not, so one that appears later fits at once.
                if (!IsWindow(root) && (IsBanner(root) || Counts(root)))
                {
                    _hudRoots.Add(root);
                    _hudAt1.Add(root.LayoutAt(bounds, 1f));
                    _hudAt2.Add(root.LayoutAt(bounds, 2f));
                }
            }

            if (IsWindow(root) && w.IsShown && root.Fit > 1f && w.ClipRect is null)
            {
                root.Fit = MathF.Min(root.Fit, Inside(w.LayoutAt(bounds, 1f), w.LayoutAt(bounds, 2f), bounds));
            }
        }

        FitHud(bounds);
        for (var i = 0; i < _order.Count; i++)
        {
            var root = _orderRoot[i];
            if (_order[i].SceneObject == root.SceneObject)
            {
                _order[i].RootZoom = IsWindow(root) ? MathF.Max(1f, root.Fit) / _hudZoom : 1f;
                _order[i].RootZoomX = _order[i].RootZoom * root.FitX;
            }
        }
    }

    // The HUD grows as one, as far as every shown piece stays on the screen and clear of each
    // piece it is clear of at 1 (pieces anchored to different corners close in as they grow).
    private void FitHud(UiRect bounds)
    {
        var hud = _uiScale;
        HudLimit = default;
        _pieces.Clear();
        for (var i = 0; i < _hudRoots.Count; i++)
        {
            if (!IsBanner(_hudRoots[i]) && Counts(_hudRoots[i]))
            {
                _pieces.Add(i);
            }
        }

        for (var a = 0; a < _pieces.Count; a++)
        {
            var i = _pieces[a];
            var inside = Inside(_hudAt1[i], _hudAt2[i], bounds);
            if (inside < hud)
            {
                hud = inside;
                HudLimit = (_hudRoots[i], null);
            }

            for (var b = a + 1; b < _pieces.Count; b++)
            {
                var j = _pieces[b];
                var apart = Apart(_hudAt1[i], _hudAt2[i], _hudAt1[j], _hudAt2[j]);
                if (apart < hud)
                {
                    hud = apart;
                    HudLimit = (_hudRoots[i], _hudRoots[j]);
                }
            }
        }

        // Banners from the top and from the bottom (a warning, the bank's window) close in on each other.
        for (var i = 0; i < _hudRoots.Count; i++)
        {
            if (!IsBanner(_hudRoots[i]) || !Counts(_hudRoots[i]))
            {
                continue;
            }

            for (var j = i + 1; j < _hudRoots.Count; j++)
            {
                if (IsBanner(_hudRoots[j]) && _hudRoots[j].AnchorMin.Y != _hudRoots[i].AnchorMin.Y && Counts(_hudRoots[j]))
                {
                    var apart = Apart(_hudAt1[i], _hudAt2[i], _hudAt1[j], _hudAt2[j]);
                    if (apart < hud)
                    {
                        hud = apart;
                        HudLimit = (_hudRoots[i], _hudRoots[j]);
                    }
                }
            }
        }

        SetHudZoom(MathF.Max(1f, hud));
        for (var i = 0; i < _hudRoots.Count; i++)
        {
            _hudRoots[i].Fit = _hudZoom;
            if (IsBanner(_hudRoots[i]))
            {
                _hudRoots[i].FitX = BannerWidth(i);
            }
        }
    }

    // A banner across the middle of the top or bottom edge (the guide line, the key line, a warning):
    // it grows in height and text with the HUD, but across only as far as it keeps clear of the
    // pieces beside it; its text wraps, or runs wider than its backing.
    private static bool IsBanner(Widget root) =>
        root.AnchorMin.X == 0.5f && root.AnchorMax.X == 0.5f && root.AnchorMin.Y == root.AnchorMax.Y && root.AnchorMin.Y is 0f or 1f;

    // How much of the HUD's zoom a banner takes across to keep clear of the other pieces.
    private float BannerWidth(int banner)
    {
        var z = _hudZoom;
        var b1 = _hudAt1[banner];
        var b2 = _hudAt2[banner];
        var t = z - 1f;
        var y = b1.Y + ((b2.Y - b1.Y) * t);
        var top = b1.Top + ((b2.Top - b1.Top) * t);
        var across = 1f;
        for (var a = 0; a < _pieces.Count; a++)
        {
            var j = _pieces[a];
            var p = Lerp(_hudAt1[j], _hudAt2[j], t);
            if (p.Y >= top - 0.5f || y >= p.Top - 0.5f)
            {
                continue;
            }

            // The banner's half-width at a cross zoom k is (b1.Width + (k - 1) * (b2.Width - b1.Width)) / 2 about its centre.
            var centre = b1.Centre.X + ((b2.Centre.X - b1.Centre.X) * t);
            var room = p.Centre.X < centre ? centre - p.Right : p.X - centre;
            var grow = (b2.Width - b1.Width) * 0.5f;
            if (room <= 0f || grow <= 0f)
            {
                continue;
            }

            // Half-width at cross zoom k·z: (b1.Width/2) + (k·z − 1)·grow.
            var k = ((room - (b1.Width * 0.5f)) / grow + 1f) / z;
            across = MathF.Min(across, k);
        }

        // Never narrower than half as drawn at 100 %.
        return Math.Clamp(across, 0.5f / z, 1f);
    }

    private static UiRect Lerp(UiRect a, UiRect b, float t) =>
        new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Width + ((b.Width - a.Width) * t), a.Height + ((b.Height - a.Height) * t));

    // The largest zoom (1 to 2 and past it) at which each edge inside the screen at 1 stays inside.
    private static float Inside(UiRect at1, UiRect at2, UiRect screen)
    {
        // A backdrop the whole width or height of the screen (a menu's column) may run past it that way.
        var z = float.PositiveInfinity;
        if (at1.X > screen.X + 1f || at1.Right < screen.Right - 1f)
        {
            z = MathF.Min(z, Reach(at1.X - screen.X, at2.X - screen.X));
            z = MathF.Min(z, Reach(screen.Right - at1.Right, screen.Right - at2.Right));
        }

        if (at1.Y > screen.Y + 1f || at1.Top < screen.Top - 1f)
        {
            z = MathF.Min(z, Reach(at1.Y - screen.Y, at2.Y - screen.Y));
            z = MathF.Min(z, Reach(screen.Top - at1.Top, screen.Top - at2.Top));
        }

        return z;
    }

    // The zoom at which two pieces clear of each other at 1 first meet (the later of the gaps that part them closing).
    private static float Apart(UiRect a1, UiRect a2, UiRect b1, UiRect b2)
    {
        var x = Gap(b1.X - a1.Right, b2.X - a2.Right, a1.X - b1.Right, a2.X - b2.Right);
        var y = Gap(b1.Y - a1.Top, b2.Y - a2.Top, a1.Y - b1.Top, a2.Y - b2.Top);
        if (float.IsNaN(x) && float.IsNaN(y))
        {
            return float.PositiveInfinity;
        }

        return float.IsNaN(x) ? y : float.IsNaN(y) ? x : MathF.Max(x, y);
    }

    // Where the gap that parts two pieces on one axis at 1 closes; NaN when they overlap on it at 1.
    private static float Gap(float after1, float after2, float before1, float before2) =>
        after1 >= 0f ? Reach(after1, after2) : before1 >= 0f ? Reach(before1, before2) : float.NaN;

    // A distance d1 at zoom 1 that is d2 at zoom 2 reaches 0 at this zoom; never when it does not
    // shrink. One already short at 1 (a window taller than the screen) allows no growing at all.
    private static float Reach(float d1, float d2) =>
        d2 >= d1 ? float.PositiveInfinity : d1 < -0.5f ? 1f : 1f + (MathF.Max(0f, d1) / (d1 - d2));
}
