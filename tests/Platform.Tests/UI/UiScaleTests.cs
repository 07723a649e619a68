/*
 * Checks how a canvas applies its UI scale setting, in whole worlds fed by a scripted input
 * device. Nearly every test places widgets in canvas units, sets the scale, runs a step so the
 * limits take effect, then compares rectangles and zooms with figures worked out by hand. Those
 * figures rest on the canvas being 1080 units high at scale 1, so an effective scale of s leaves
 * 1080 / s units of height. HUD pieces share one effective scale, while widgets in a modal window
 * carry a zoom on top of it.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class UiScaleTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// At the default size one canvas unit is one window pixel while the scale is 1, so unit sizes
    /// can be read as pixels.
    /// </summary>
    private static World NewWorld(int width = 1920, int height = 1080)
    {
        var world = new World();
        world.Screen.Resize(width, height);
        world.Input.Device = new ScriptedInput();
        return world;
    }

    /// <summary>
    /// The offset runs from the anchor point to the panel's centre with y pointing up, so a piece
    /// hung from the top or right edge needs a negative offset to lie on screen. Its far side is
    /// the offset plus half its size from that edge.
    /// </summary>
    private static Panel Piece(World world, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var panel = world.CreateObject(name).Add(new Panel());
        panel.PlaceAt(anchor, offset, size);
        return panel;
    }

    // A window's size in window pixels.
    private static Vector2 Pixels(Widget w) => new(w.ScreenRect.Width, w.ScreenRect.Height);

    /// <summary>
    /// NaN has its own row because it compares false with both ends of the range and would slip
    /// through a plain clamp.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(9f, 2f)]
    [InlineData(0.2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_scale_is_held_to_1_to_2(float asked, float kept)
    {
        var world = NewWorld();
        world.Canvas.UiScale = asked;
        Assert.Equal(kept, world.Canvas.UiScale);
    }

    /// <summary>
    /// The expected zoom is 1080 / windowHeight held between 1 and 2: 400 gives 2.7 and so 2, 900
    /// gives 1.2, and 1200 gives 0.9 and so 1. Both screen sizes share these results because the
    /// canvas is 1080 units high in either.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 400f, 2f)]
    [InlineData(1280, 720, 400f, 2f)]
    [InlineData(1920, 1080, 900f, 1.2f)]
    [InlineData(1280, 720, 900f, 1.2f)]
    [InlineData(1920, 1080, 1200f, 1f)]
    public void A_modal_window_grows_by_the_scale_as_far_as_all_of_it_fits_the_screen(int width, int height, float windowHeight, float zoom)
    {
        var world = NewWorld(width, height);
        var layer = world.CreateObject("Layer").Add(new Panel { Modal = true });
        layer.Stretch();
        var window = world.CreateObject("Window", layer.Transform).Add(new Panel());
        window.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, windowHeight));
        var text = world.CreateObject("Text", window.Transform).Add(new Label { Text = "Paused", FontSize = 30f });
        text.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(500f, 50f));
        world.Step(Dt);
        var before = Pixels(window);

        world.Canvas.UiScale = 2f;
        world.Step(Dt);
        Assert.Equal(before.Y * zoom, Pixels(window).Y, 1);
        Assert.Equal(before.X * zoom, Pixels(window).X, 1);
        // A widget's own zoom multiplies the canvas's scale, so the product is the growth seen on
        // screen, however the two share it.
        Assert.Equal(zoom, text.Zoom * world.Canvas.EffectiveUiScale, 3);
        // The 1200 unit window is taller than the screen even before scaling, so its old height is
        // the bound there. Centred, it hangs 60 units below the canvas, which the next check
        // allows at zoom 1.
        Assert.True(window.ScreenRect.Height <= Math.Max(height, before.Y) + 0.5f);
        Assert.True(window.Rect.Y >= -0.5f || zoom == 1f);

        // The text keeps its place in the window, grown with it.
        Assert.Equal(window.Rect.Top - (40f * text.Zoom), text.Rect.Centre.Y, 1);

        world.Canvas.UiScale = 1f;
        world.Step(Dt);
        // Compared without a tolerance: going back to 1 must restore the exact size.
        Assert.Equal(before, Pixels(window));
        Assert.Equal(1f, text.Zoom);
    }

    [Fact]
    public void The_hud_grows_until_pieces_in_different_corners_would_meet_and_never_past_the_scale()
    {
        var world = NewWorld();
        var top = Piece(world, "Money", new Vector2(0f, 1f), new Vector2(170f, -220f), new Vector2(300f, 400f));
        var bottom = Piece(world, "Health", new Vector2(0f, 0f), new Vector2(170f, 220f), new Vector2(300f, 400f));
        world.Canvas.UiScale = 2f;
        world.Step(Dt);

        // 420 units from each edge: they meet at 1080 / 840.
        Assert.Equal(1080f / 840f, world.Canvas.EffectiveUiScale, 3);
        Assert.True(top.Rect.Y >= bottom.Rect.Top - 0.5f);
        Assert.Equal((top, bottom), (world.Canvas.HudLimit.A as Panel, world.Canvas.HudLimit.B as Panel));

        // With room to spare the HUD takes the whole scale.
        bottom.SceneObject.SetActive(false);
        // Alone, the top piece needs 420 of the 540 units that scale 2 leaves.
        world.Step(Dt);
        Assert.Equal(2f, world.Canvas.EffectiveUiScale, 3);
        Assert.True(top.Rect.Y >= 0f);
        world.Canvas.UiScale = 1.25f;
        world.Step(Dt);
        Assert.Equal(1.25f, world.Canvas.EffectiveUiScale, 3);
        // A larger scale makes the canvas smaller in units: 1080 / 1.25 = 864.
        Assert.Equal(1080f / 1.25f, world.Canvas.Bounds.Height, 1);
    }

    /// <summary>
    /// The column fills all 1080 units, so counting it would pin the scale at 1. At scale 2 it runs
    /// 270 units past each end of a 540 unit canvas, while the Play piece, reaching 300 + 46 = 346
    /// down, still fits.
    /// </summary>
    [Fact]
    public void A_backdrop_as_tall_as_the_screen_runs_past_it_and_holds_nothing_back()
    {
        var world = NewWorld();
        Piece(world, "Menu column", new Vector2(0f, 0.5f), new Vector2(360f, 0f), new Vector2(720f, 1080f));
        var play = Piece(world, "Play", new Vector2(0f, 1f), new Vector2(360f, -300f), new Vector2(460f, 92f));
        world.Canvas.UiScale = 2f;
        world.Step(Dt);
        Assert.Equal(2f, world.Canvas.EffectiveUiScale, 3);
        Assert.True(play.Rect.X >= 0f);
    }

    /// <summary>
    /// One piece can set the limit with no other to meet: its lower edge lies 700 + 30 = 730 units
    /// down, more than the 540 left at scale 2, so growth stops near 1.48.
    /// </summary>
    [Fact]
    public void A_piece_pushed_off_the_screen_holds_the_hud_back()
    {
        var world = NewWorld();
        var low = Piece(world, "Low", new Vector2(1f, 1f), new Vector2(-100f, -700f), new Vector2(180f, 60f));
        world.Canvas.UiScale = 2f;
        world.Step(Dt);
        Assert.Equal(1080f / 730f, world.Canvas.EffectiveUiScale, 3);
        Assert.True(low.Rect.Y >= -0.5f);
    }

    /// <summary>
    /// At scale 2 the canvas is 960 by 540 units. The side pieces each reach 170 + 150 = 320
    /// inward, which leaves 320 for a banner asking for 1200, so its width gives way and the scale
    /// does not.
    /// </summary>
    [Fact]
    public void A_banner_between_the_corners_grows_in_height_but_only_as_wide_as_the_room_left()
    {
        var world = NewWorld();
        var left = Piece(world, "Left", new Vector2(0f, 1f), new Vector2(170f, -100f), new Vector2(300f, 160f));
        var right = Piece(world, "Right", new Vector2(1f, 1f), new Vector2(-170f, -100f), new Vector2(300f, 160f));
        var banner = Piece(world, "Banner", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(1200f, 80f));
        var text = world.CreateObject("Banner text", banner.Transform).Add(new Label { Text = "Walk to the bank", FontSize = 28f, WordWrap = true });
        text.Stretch();
        world.Canvas.UiScale = 2f;
        world.Step(Dt);

        Assert.Equal(2f, world.Canvas.EffectiveUiScale, 3);
        Assert.Equal(160f, banner.ScreenRect.Height, 1);
        // The letters keep the full scale, so the narrower banner must be met by wrapping.
        Assert.Equal(2f, text.Zoom * world.Canvas.EffectiveUiScale, 3);
        Assert.True(banner.Rect.X >= left.Rect.Right - 0.5f, $"{banner.Rect} meets {left.Rect}");
        Assert.True(banner.Rect.Right <= right.Rect.X + 0.5f, $"{banner.Rect} meets {right.Rect}");
        Assert.Equal(banner.Rect.Width, text.Rect.Width, 1);
    }

    /// <summary>
    /// The warning reaches 495 + 32 = 527 units down and the bank 300 + 210 = 510 up. Together they
    /// need 1037 of 1080, so the limit is about 1.04.
    /// </summary>
    [Fact]
    public void Banners_from_the_top_and_the_bottom_stop_the_hud_before_they_meet()
    {
        var world = NewWorld();
        var warning = world.CreateObject("Warning").Add(new Label { Text = "Bombs!", FontSize = 56f });
        warning.PlaceAt(new Vector2(0.5f, 1f), new Vector2(0f, -495f), new Vector2(1120f, 64f));
        var bank = Piece(world, "Bank", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 420f));
        world.Canvas.UiScale = 2f;
        world.Step(Dt);
        Assert.Equal(1080f / (527f + 510f), world.Canvas.EffectiveUiScale, 3);
        Assert.True(warning.Rect.Y >= bank.Rect.Top - 0.5f);

        // While it blinks off, the HUD keeps its size.
        warning.Enabled = false;
        world.Step(Dt);
        Assert.Equal(1080f / (527f + 510f), world.Canvas.EffectiveUiScale, 3);

        // With the warning over (no text), the HUD grows again.
        warning.Text = string.Empty;
        world.Step(Dt);
        Assert.Equal(2f, world.Canvas.EffectiveUiScale, 3);
    }

    [Fact]
    public void A_scrolling_list_in_a_grown_window_still_scrolls_to_its_last_row()
    {
        var world = NewWorld();
        var layer = world.CreateObject("Layer").Add(new Panel { Modal = true });
        layer.Stretch();
        var view = world.CreateObject("List", layer.Transform).Add(new ScrollView());
        view.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        var content = world.CreateObject("Rows", view.Transform).Add(new Panel { RaycastTarget = false });
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(580f, 2000f);
        view.Content = content;
        var last = world.CreateObject("Last", content.Transform).Add(new Button { Caption = "Last" });
        last.PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(500f, 60f));
        world.Canvas.UiScale = 2f;
        world.Step(Dt);
        Assert.Equal(2f, view.Zoom * world.Canvas.EffectiveUiScale, 3);
        // The offset is counted in the list's own units, 2000 - 400, and does not grow with the
        // zoom.
        Assert.Equal(1600f, view.MaxOffset, 1);

        // Focus alone must bring the row into view. Its lower edge is the bottom of the content
        // (30 - 60 / 2 = 0), so the two bottoms line up once the list has scrolled fully.
        world.Canvas.Focus(last);
        world.Step(Dt, 2);
        Assert.True(view.Rect.Contains(last.Rect.Centre), $"{last.Rect} outside {view.Rect}");
        Assert.Equal(view.Rect.Y, content.Rect.Y, 1);
    }
}
