/*
 * Draws three things over a black backdrop in one captured frame and reads single pixels back: a
 * two-colour picture, the frame that clips it, and a turned bar. Positions are given in canvas
 * units, so the callback also returns the canvas scale, which turns them into pixels after the
 * window work is done. The sample points are chosen so that a missing clip or a missing turn would
 * change their colour.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Desktop.Tests;

/// <summary>What the maps need of the UI drawing: a generated picture, children cut to a frame, a turned marker.</summary>
[Collection(WindowCollection.Name)]
public sealed class MapWidgetWindowTests
{
    private readonly WindowFixture _fixture;

    public MapWidgetWindowTests(WindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void A_generated_picture_draws_only_inside_its_clipping_frame_and_a_turned_marker_turns()
    {
        var (frame, scale) = _fixture.Run((window, world) =>
        {
            world.Scenes.Load("Showcase");
            window.Frame(1f / 60f);
            var back = world.CreateObject("Back").Add(new Panel { Color = Color.Black });
            back.Stretch();

            // A frame 200 units square at (300, 300); inside it a 600-unit picture, red on the left half, green on the right.
            var clip = world.CreateObject("Frame").Add(new Panel { Color = Color.Black, ClipChildren = true });
            // The frame covers 200 to 400 on both axes; the picture, centred in it, would cover 0
            // to 600 if it were not cut.
            clip.PlaceAt(Vector2.Zero, new Vector2(300f, 300f), new Vector2(200f, 200f));
            var picture = new Texture("Halves", 2, 1);
            picture.SetPixel(0, 0, Color.Red);
            picture.SetPixel(1, 0, Color.Green);
            // Called after both pixels are set and before the frame that draws the texture.
            picture.MarkChanged();
            world.CreateObject("Picture", clip.Transform).Add(new Image { Texture = picture }).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));

            // A tall white bar turned a quarter: it lies across.
            world.CreateObject("Bar").Add(new Image { Color = Color.White, Rotation = 90f }).PlaceAt(Vector2.Zero, new Vector2(800f, 300f), new Vector2(20f, 200f));
            var captured = window.Capture(1f / 60f);
            // The world is shared with other tests, so what was added to it is taken out again.
            world.Destroy(back.SceneObject);
            world.Destroy(clip.SceneObject);
            world.Destroy(world.FindByName("Bar"));
            return (captured, world.Canvas.Scale);
        });

        (int X, int Y) Pixel(float x, float y) => ((int)(x * scale), frame.Height - 1 - (int)(y * scale));
        // The first two points lie in the frame, either side of the colour change at x = 300. The
        // other two lie outside the frame but inside the uncut picture, so without clipping they
        // would be red, not black.
        var inLeft = frame[Pixel(250f, 300f).X, Pixel(250f, 300f).Y];
        var inRight = frame[Pixel(350f, 300f).X, Pixel(350f, 300f).Y];
        var outside = frame[Pixel(150f, 300f).X, Pixel(150f, 300f).Y];
        var above = frame[Pixel(250f, 450f).X, Pixel(250f, 450f).Y];
        Assert.True(inLeft.R > 200 && inLeft.G < 60, $"left of the frame's middle is {inLeft}");
        Assert.True(inRight.G > 100 && inRight.R < 60, $"right of the frame's middle is {inRight}");
        Assert.True(outside.R < 30 && outside.G < 30, $"left of the frame is {outside}");
        Assert.True(above.R < 30 && above.G < 30, $"above the frame is {above}");

        // Upright, the bar covers x 790 to 810 and y 200 to 400; turned, x 700 to 900 and y 290 to
        // 310. So (880, 300) is white only after the turn and (800, 380) only before it.
        var across = frame[Pixel(880f, 300f).X, Pixel(880f, 300f).Y];
        var along = frame[Pixel(800f, 380f).X, Pixel(800f, 380f).Y];
        Assert.True(across.R > 200 && across.G > 200, $"the turned bar's end is {across}");
        Assert.True(along.R < 30, $"where the bar stood before turning is {along}");
    }
}
