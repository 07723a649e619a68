using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.UI;

/// <summary>
/// A scrolling list: its <see cref="Content"/> (a child widget taller than the view) is shown
/// only inside the view and moves up and down with the mouse wheel over it, and by itself so
/// that the focused widget inside it (keyboard or gamepad) is always in sight.
/// </summary>
public sealed class ScrollView : Widget
{
    private float _offset;

    public ScrollView()
    {
        ClipChildren = true;
        RaycastTarget = false;
    }

    /// <summary>The widget that holds the rows, anchored to the view's top; its height is the list's.</summary>
    public Widget? Content { get; set; }

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content is scrolled down, 0 at the top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
            Place();
        }
    }

    public float MaxOffset => Content.IsAlive() ? Math.Max(0f, (Content.Rect.Height - Rect.Height) / Zoom) : 0f;

    protected internal override void OnLateFrame()
    {
        if (!Content.IsAlive())
        {
            return;
        }

        var input = World.Input;
        var view = Rect;
        if (input.Wheel != 0f && view.Contains(World.Canvas.ScreenToCanvas(input.MousePosition)))
        {
            Offset -= input.Wheel * WheelStep;
        }

        if (World.Canvas.Focused is { } focused && IsInside(focused))
        {
            // The offset is in the content's own units, the rectangles grown by the zoom.
            var r = focused.Rect;
            var zoom = Zoom;
            if (r.Y < view.Y)
            {
                Offset += (view.Y - r.Y) / zoom;
            }
            else if (r.Y + r.Height > view.Y + view.Height)
            {
                Offset -= (r.Y + r.Height - (view.Y + view.Height)) / zoom;
            }
        }
    }

    private bool IsInside(Widget w)
    {
        for (var t = w.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void Place()
    {
        if (Content.IsAlive())
        {
            Content.AnchoredPosition = Content.AnchoredPosition with { Y = _offset };
        }
    }
}
