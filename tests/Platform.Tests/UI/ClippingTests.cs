/*
 * Checks how clipping limits where a child widget shows and where the pointer can reach it. Place
 * builds the small widget trees, with positions measured from the parent's lower corner because
 * the anchor is zero. The tests then read ClipRect for drawing and ask the canvas's HitTest for
 * the pointer. The rectangle overlap that such limits rest on has a test of its own.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class ClippingTests
{
    private static World NewWorld()
    {
        var world = new World();
        world.Screen.Resize(1920, 1080);
        return world;
    }

    private static T Place<T>(World world, string name, T widget, Vector2 centre, Vector2 size, Transform? parent = null)
        where T : Widget
    {
        var o = world.CreateObject(name, parent);
        widget.PlaceAt(Vector2.Zero, centre, size);
        return o.Add(widget);
    }

    [Fact]
    public void Children_of_clipping_widgets_show_only_where_every_clipping_ancestor_overlaps()
    {
        var world = NewWorld();
        var frame = Place(world, "Frame", new Panel { ClipChildren = true }, new Vector2(200f, 200f), new Vector2(200f, 200f));
        var inner = Place(world, "Inner", new Panel { ClipChildren = true }, new Vector2(150f, 150f), new Vector2(100f, 100f), frame.Transform);
        var picture = Place(world, "Picture", new Image(), Vector2.Zero, new Vector2(1000f, 1000f), inner.Transform);
        var loose = Place(world, "Loose", new Image(), Vector2.Zero, new Vector2(10f, 10f));

        // A widget that clips its children is not clipped by itself, so the outermost frame has no
        // limit, just like a widget with no parent.
        Assert.Null(frame.ClipRect);
        Assert.Null(loose.ClipRect);
        Assert.Equal(new UiRect(100f, 100f, 200f, 200f), inner.ClipRect);

        // Inner spans 200..300 in the frame's 100..300: the picture may show over 200..300.
        Assert.Equal(new UiRect(200f, 200f, 100f, 100f), picture.ClipRect);
    }

    [Fact]
    public void Rectangles_that_do_not_meet_overlap_in_nothing()
    {
        var a = new UiRect(0f, 0f, 10f, 10f);
        Assert.Equal(new UiRect(5f, 5f, 5f, 5f), a.Intersect(new UiRect(5f, 5f, 10f, 10f)));
        // The first spans 0 to 10 across and the second 20 to 25, so the width must come out as
        // zero and not as minus ten.
        var none = a.Intersect(new UiRect(20f, 0f, 5f, 5f));
        Assert.Equal(0f, none.Width);
    }

    [Fact]
    public void The_pointer_reaches_a_clipped_child_only_inside_the_clip()
    {
        var world = NewWorld();
        // The frame spans 150 to 250 across, while its button spans 150 to 350. Both points below
        // lie on the button, but only 220 is inside the frame. The frame takes no pointer itself,
        // so it cannot answer in the button's place.
        var frame = Place(world, "Frame", new Panel { ClipChildren = true, RaycastTarget = false }, new Vector2(200f, 200f), new Vector2(100f, 100f));
        var button = Place(world, "Button", new Button(), new Vector2(100f, 50f), new Vector2(200f, 40f), frame.Transform);
        world.Step(1f / 60f);
        Assert.Same(button, world.Canvas.HitTest(new Vector2(220f, 200f)));
        Assert.Null(world.Canvas.HitTest(new Vector2(280f, 200f)));
    }
}
