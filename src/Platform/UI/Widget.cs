using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// Base of the UI widgets. A widget is laid out inside its parent widget (or the whole canvas)
/// in reference-canvas units: anchors (0..1 of the parent, min and max), a pivot (0..1 of
/// itself), a size added to the anchored span, and the pivot's offset from the anchors.
/// Widgets draw in hierarchy order, children over their parent, later siblings over earlier.
/// Disabling a widget hides it alone; deactivating its object hides the children too.
/// </summary>
public abstract class Widget : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _size = new(160f, 40f);
    private Vector2 _anchoredPosition;
    private float _rootZoom = 1f;
    private float _rootZoomX = 1f;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => SetPlace(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => SetPlace(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => SetPlace(ref _pivot, value);
    }

    /// <summary>Size beyond the anchored span (with equal anchors, the whole size).</summary>
    public Vector2 Size
    {
        get => _size;
        set => SetPlace(ref _size, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => SetPlace(ref _anchoredPosition, value);
    }

    /// <summary>Whether this widget catches the pointer: a hit on it stops at it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Children (and theirs) are drawn and hit only inside this widget's rectangle (maps, scrolling lists).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Place it by its centre at a point of the parent measured from the parent's bottom-left (a common case).</summary>
    public void PlaceAt(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = offset;
        Size = size;
    }

    /// <summary>Fill the parent, less a margin on every side.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>Its place in the canvas's draw order when that was last built (the canvas checks it still holds).</summary>
    internal int DrawIndex { get; set; } = -1;

    // The nearest widget above, as found when the widgets' part of the tree was last as it is
    // now: every layout walks up through it, every frame.
    private Widget? _parentWidget;
    private int _parentWidgetFound = -1;

    /// <summary>The nearest widget above this one in the hierarchy.</summary>
    public Widget? ParentWidget
    {
        get
        {
            var version = World.WidgetTreeVersion;
            if (version != _parentWidgetFound)
            {
                _parentWidget = FindParentWidget();
                _parentWidgetFound = version;
            }

            return _parentWidget;
        }
    }

    private Widget? FindParentWidget()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var w = t.SceneObject.Get<Widget>();
            if (w is not null)
            {
                return w;
            }
        }

        return null;
    }

    /// <summary>The rectangle in reference-canvas units (bottom-left origin).</summary>
    public UiRect Rect => Layout(out _);

    /// <summary>
    /// How much larger than the canvas's own scale this widget is drawn: its root's zoom, set by
    /// the canvas under a large UI scale (a window grows as far as it fits the screen, the HUD as
    /// far as its pieces keep clear of each other); 1 otherwise. Sizes, offsets and text grow by it.
    /// </summary>
    public float Zoom
    {
        get
        {
            _ = Layout(out var zoom);
            return zoom;
        }
    }

    /// <summary>The rectangle and the zoom together, for drawing (one walk up the tree).</summary>
    public UiRect GetRect(out float zoom) => Layout(out zoom);

    // The root's zoom, set by the canvas for the root and passed down to every widget under it.
    internal float RootZoom
    {
        get => _rootZoom;
        set => SetPlace(ref _rootZoom, value);
    }

    // Across, a banner in the middle of an edge may grow less than its height and text (it wraps instead).
    internal float RootZoomX
    {
        get => _rootZoomX;
        set => SetPlace(ref _rootZoomX, value);
    }

    // The most a window root may grow by and still fit the screen, worked out by the canvas.
    internal float Fit { get; set; }

    // The share of its zoom a banner takes across.
    internal float FitX { get; set; } = 1f;

    /// <summary>The rectangle with the root laid out on <paramref name="bounds"/> at <paramref name="zoom"/> (the canvas's fitting).</summary>
    internal UiRect LayoutAt(UiRect bounds, float zoom) => Place(ParentWidget?.LayoutAt(bounds, zoom) ?? bounds, zoom, zoom);

    internal UiRect LayoutAt(UiRect bounds, float zoomX, float zoom) => Place(ParentWidget?.LayoutAt(bounds, zoomX, zoom) ?? bounds, zoomX, zoom);

    private UiRect Layout(out float zoom) => Layout(out zoom, out _);

    // The last layout and what it was worked out from: the world's widget places and tree as
    // they were and the screen's size. While all of these stay, so does the rectangle (the
    // same arithmetic on the same numbers), and the hit test and the drawing read it again.
    private bool _laidOut;
    private int _laidOutPlaces;
    private int _laidOutTree;
    private int _laidOutWidth;
    private int _laidOutHeight;
    private UiRect _laidOutRect;
    private float _laidOutZoom;
    private float _laidOutZoomX;

    private UiRect Layout(out float zoom, out float zoomX)
    {
        var world = World;
        return Layout(world.WidgetPlaceVersion, world.WidgetTreeVersion, world.Screen.Width, world.Screen.Height, out zoom, out zoomX);
    }

    private UiRect Layout(int places, int tree, int width, int height, out float zoom, out float zoomX)
    {
        if (_laidOut && _laidOutPlaces == places && _laidOutTree == tree && _laidOutWidth == width && _laidOutHeight == height)
        {
            zoom = _laidOutZoom;
            zoomX = _laidOutZoomX;
            return _laidOutRect;
        }

        var parentWidget = ParentWidget;
        UiRect parent;
        if (parentWidget is null)
        {
            parent = World.Canvas.Bounds;
            zoom = RootZoom;
            zoomX = RootZoomX;
        }
        else
        {
            parent = parentWidget.Layout(places, tree, width, height, out zoom, out zoomX);
        }

        var rect = Place(parent, zoomX, zoom);
        _laidOutRect = rect;
        _laidOutZoom = zoom;
        _laidOutZoomX = zoomX;
        _laidOutPlaces = places;
        _laidOutTree = tree;
        _laidOutWidth = width;
        _laidOutHeight = height;
        _laidOut = true;
        return rect;
    }

    // A value the layout reads: set to other bits, every laid-out rectangle is worked out again.
    private void SetPlace(ref Vector2 field, Vector2 value)
    {
        if (SameBits.Of(field, value))
        {
            return;
        }

        field = value;
        PlacesChanged();
    }

    private void SetPlace(ref float field, float value)
    {
        if (SameBits.Of(field, value))
        {
            return;
        }

        field = value;
        PlacesChanged();
    }

    private void PlacesChanged()
    {
        if (IsAttached)
        {
            World.WidgetPlaceVersion++;
        }
    }

    private UiRect Place(UiRect parent, float zoomX, float zoom)
    {
        var minX = parent.X + (parent.Width * AnchorMin.X);
        var minY = parent.Y + (parent.Height * AnchorMin.Y);
        var maxX = parent.X + (parent.Width * AnchorMax.X);
        var maxY = parent.Y + (parent.Height * AnchorMax.Y);
        var width = maxX - minX + (Size.X * zoomX);
        var height = maxY - minY + (Size.Y * zoom);
        var pivotX = minX + ((maxX - minX) * Pivot.X) + (AnchoredPosition.X * zoomX);
        var pivotY = minY + ((maxY - minY) * Pivot.Y) + (AnchoredPosition.Y * zoom);
        return new UiRect(pivotX - (width * Pivot.X), pivotY - (height * Pivot.Y), width, height);
    }

    /// <summary>The rectangle in window pixels (bottom-left origin).</summary>
    public UiRect ScreenRect => Rect.Scaled(World.Canvas.Scale);

    /// <summary>
    /// Where this widget may show, in reference-canvas units: the overlap of the rectangles of
    /// every widget above it that clips its children; null when none does. An empty overlap has
    /// zero width or height.
    /// </summary>
    public UiRect? ClipRect
    {
        get
        {
            UiRect? clip = null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var behaviours = t.SceneObject.Behaviours;
                for (var i = 0; i < behaviours.Count; i++)
                {
                    if (behaviours[i] is Widget { ClipChildren: true } w)
                    {
                        var r = w.Rect;
                        clip = clip is { } c ? c.Intersect(r) : r;
                        break;
                    }
                }
            }

            return clip;
        }
    }

    /// <summary>Drawn and hit-tested now.</summary>
    public bool IsShown => IsActiveAndEnabled;
}

/// <summary>A plain coloured rectangle (backgrounds, windows); catches the pointer.</summary>
public sealed class Panel : Widget
{
    public FortuneIsland.Platform.Rendering.Color Color { get; set; } = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// While shown, it and what is drawn over it are all that takes input: the widgets below it
    /// get no pointer, focus or hotkeys, and the game's actions read as released (pause, menus).
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>Drawn over everything, modal panels included: a notice that must be seen over a menu (leave it no raycast target).</summary>
    public bool AlwaysOnTop { get; set; }
}

/// <summary>A picture tinted by a colour; with no picture, the colour fills it.</summary>
public sealed class Image : Widget
{
    public FortuneIsland.Platform.Rendering.Texture? Texture { get; set; }

    public FortuneIsland.Platform.Rendering.Color Color { get; set; } = FortuneIsland.Platform.Rendering.Color.White;

    /// <summary>0..1 of the picture shown from the left (bars, timers).</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Turn about its centre in degrees, counter-clockwise on screen (a compass needle, a map marker).</summary>
    public float Rotation { get; set; }
}

/// <summary>
/// Text on the canvas. Disabling the label hides its text only; its children still show.
/// It does not catch the pointer, so a label on a button leaves the click to the button.
/// </summary>
public sealed class Label : Widget
{
    private TextBuffer _text = new(string.Empty);

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text.Text;
        set
        {
            if (_text.Set(value))
            {
                Version++;
            }
        }
    }

    /// <summary>The text as characters, without making its string.</summary>
    public ReadOnlySpan<char> TextSpan => _text.Span;

    /// <summary>Counts the changes of the text, for those that keep something made from it.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the text from characters, copied into the label's own buffer; the same text again changes nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_text.Set(text))
        {
            Version++;
        }
    }

    /// <summary>Glyph height in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public FortuneIsland.Platform.Rendering.Color Color { get; set; } = FortuneIsland.Platform.Rendering.Color.White;

    public HorizontalAlign Horizontal { get; set; } = HorizontalAlign.Center;

    public VerticalAlign Vertical { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks the text into lines at spaces so it fits the label's width.</summary>
    public bool WordWrap { get; set; }
}
