/*
 * Draws the showcase scene and the game's text in the shared window and judges them by pixels,
 * measured glyph widths, and the world's log and audio records. ShowcaseWindowTests loads the
 * scene anew for each test; most of its tests capture a frame and find in the same callback where
 * an object lies in it, then assert outside. TextSizeWindowTests loads the scene itself and covers
 * it with a black panel to count lit pixels. Captured rows count from the top while screen
 * positions count from the bottom, so each lookup flips y.
 */
using System.Numerics;
using FortuneIsland.Content.Showcase;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Desktop;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Desktop.Tests;

/// <summary>The showcase scene drawn in a real window and read back pixel by pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests
{
    private readonly WindowFixture _fixture;

    public ShowcaseWindowTests(WindowFixture fixture)
    {
        _fixture = fixture;
        // xUnit builds a new instance for each test, so no test sees what another changed in the
        // scene.
        fixture.LoadShowcase();
    }

    /// <summary>
    /// Projects a world point through the main camera to a column and row of the captured frame.
    /// With a screen 720 high, y = 0 becomes row 719, the last one. Nothing checks that the point
    /// is in view or unhidden.
    /// </summary>
    private static (int X, int Y) PixelOf(World world, Vector3 point)
    {
        var s = Camera.Main(world)!.WorldToScreen(point);
        return ((int)s.X, world.Screen.Height - 1 - (int)s.Y);
    }

    /// <summary>
    /// The tuple is evaluated from left to right: the frame is captured first, then the search runs
    /// on the world as that frame left it.
    /// </summary>
    private (CapturedFrame Frame, T Found) Capture<T>(Func<World, T> find) =>
        _fixture.Run((window, world) => (window.Capture(1f / 60f), find(world)));

    /// <summary>
    /// The plain sum of the three colour channels, 0 to 765; alpha is left out.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    [DisplayFact]
    public void The_picture_has_the_window_size_and_the_red_box_in_the_middle_is_red()
    {
        var (frame, centre) = Capture(world => PixelOf(world, world.FindByName("Red box")!.Transform.Position));

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (frame.Width, frame.Height));
        Assert.InRange(centre.X, (WindowFixture.Width / 2) - 5, (WindowFixture.Width / 2) + 5);
        var p = frame[centre.X, centre.Y];
        Assert.True(p.R > 110 && p.G < 60 && p.B < 60, $"the box's middle is {p}");
    }

    [DisplayFact]
    public void A_far_box_takes_the_fog_colour_not_its_own_or_the_sky()
    {
        var (frame, at) = Capture(world => PixelOf(world, world.FindByName("Far box")!.Transform.Position));

        var p = frame[at.X, at.Y];
        var fog = ShowcaseScene.Fog;
        // The fog colour is scaled from 0..1 to 0..255, and each channel may be off by less than
        // 14, about 5%.
        Assert.True(
            Math.Abs(p.R - (fog.R * 255)) < 14 && Math.Abs(p.G - (fog.G * 255)) < 14 && Math.Abs(p.B - (fog.B * 255)) < 14,
            $"the far box is {p}, the fog {fog}");
    }

    [DisplayFact]
    public void The_face_turned_to_the_sun_is_brighter_than_the_face_turned_away()
    {
        var (frame, faces) = Capture(world =>
        {
            // Half a unit from the centre reaches the middle of a face of a unit cube. The lit
            // face is the one against Forward, the shaded one is on the Right side.
            var box = world.FindByName("Lit box")!.Transform;
            return (
                Lit: PixelOf(world, box.Position - (box.Forward * 0.5f)),
                Shaded: PixelOf(world, box.Position + (box.Right * 0.5f)));
        });

        var lit = frame[faces.Lit.X, faces.Lit.Y];
        var shaded = frame[faces.Shaded.X, faces.Shaded.Y];
        Assert.True(Brightness(lit) > Brightness(shaded) + 90, $"lit {lit}, shaded {shaded}");
    }

    [DisplayFact]
    public void The_warning_label_draws_its_symbols_as_glyphs_inside_its_rectangle()
    {
        var (frame, found) = Capture(world =>
        {
            var label = world.FindByName("Warning")!.Get<Label>()!;
            var r = label.ScreenRect;
            var fonts = _fixture.Window.Fonts;
            // Glyphs are measured in pixels, so the font size in canvas units is multiplied by the
            // canvas scale first.
            var size = label.FontSize * world.Canvas.Scale;
            return (
                Rect: (X: (int)r.X, Top: world.Screen.Height - (int)r.Top, W: (int)r.Width, H: (int)r.Height),
                Text: fonts.Measure(label.Text, size).X,
                Warning: fonts.Measure("⚠", size).X,
                WarningSelector: fonts.Measure("⚠️", size).X,
                Check: fonts.Measure("✅", size).X);
        });

        // The variation selector adds nothing: no box is drawn for it.
        Assert.Equal(found.Warning, found.WarningSelector);
        var rect = found.Rect;
        // The label's text is taken as centred: a rectangle 400 wide with 300 of text starts 50 in
        // from its left edge. The warning sign is looked for at the start of the text and the
        // check mark at its end.
        var left = rect.X + ((rect.W - (int)found.Text) / 2);
        var right = left + (int)found.Text;
        // Counts yellow pixels between two columns, over the label's own rows.
        int Glyph(int from, int to)
        {
            var count = 0;
            for (var y = rect.Top; y < rect.Top + rect.H; y++)
            {
                for (var x = from; x < to; x++)
                {
                    var p = frame[x, y];
                    if (p.R > 180 && p.G > 170 && p.B < 120)
                    {
                        count++;
                    }
                }
            }

            return count;
        }

        Assert.True(Glyph(left, left + (int)found.Warning) > 40, "no glyph pixels for ⚠");
        Assert.True(Glyph(right - (int)found.Check, right) > 40, "no glyph pixels for ✅");
        Assert.True(Glyph(rect.X, rect.X + rect.W) > 600, "too few glyph pixels in the label");
        // Left of the label, in the same rows, nothing may be yellow: otherwise text spills out or
        // the background passes for glyphs.
        Assert.Equal(0, Glyph(0, rect.X));
    }

    [DisplayFact]
    public void Every_symbol_the_game_shows_has_a_glyph_in_some_font()
    {
        // Runes rather than chars, because 🔍 and 🎒 take two chars each and half a pair has no
        // glyph. The variation selector after ⚠ is a rune of its own, so CanDraw must accept it
        // too.
        var missing = _fixture.Run((window, _) =>
            "⚠️✅🔍🎒$€£¥áéíóúñçäöüßĞğŞş".EnumerateRunes().Where(r => !window.CanDraw(r.Value)).Select(r => $"U+{r.Value:X4}").ToList());

        Assert.Empty(missing);
    }

    [DisplayFact]
    public void A_button_clicked_through_the_input_layer_calls_its_listener_once_and_plays_its_sound()
    {
        var (clicks, played) = _fixture.Run((window, world) =>
        {
            var button = world.FindByName("Buy")!.Get<Button>()!;
            var clicks = 0;
            button.Clicked.AddListener(() => clicks++);
            var device = world.Input.Device;
            var script = new ScriptedInput();
            world.Input.Device = script;
            try
            {
                script.Click(button.ScreenRect.Centre);
                // The click is spread over frames by the input layer, and the spare frames would
                // show a second call if the button repeated it.
                for (var i = 0; i < 4; i++)
                {
                    window.Frame(1f / 60f);
                }
            }
            finally
            {
                world.Input.Device = device;
            }

            return (clicks, world.Audio.Played.Count(p => p.Clip == "money chime"));
        });

        Assert.Equal(1, clicks);
        Assert.Equal(1, played);
    }

    [DisplayFact]
    public void Sound_either_opens_or_is_reported_missing_in_one_warning()
    {
        var (hasSound, warnings) = _fixture.Run((window, world) =>
            (window.HasSound, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("sound device", StringComparison.Ordinal))));

        // The whole log is searched, so a warning given twice fails just as a missing one does.
        Assert.Equal(hasSound ? 0 : 1, warnings);

        // CI gives the tests a null ALSA device and says so: there the real device must open.
        if (Environment.GetEnvironmentVariable("FORTUNE_ISLAND_EXPECT_SOUND") == "1")
        {
            Assert.True(hasSound, "CI set up a null sound device, yet the sound device did not open");
        }
    }

    [DisplayFact]
    public void A_point_light_brightens_what_is_near_it()
    {
        var (dark, lit) = _fixture.Run((window, world) =>
        {
            // The shaded face of the lit box, with and without a lamp in front of it.
            var box = world.FindByName("Lit box")!.Transform;
            var face = box.Position + (box.Right * 0.5f);
            var before = window.Capture(1f / 60f);
            // One pixel serves both captures, so the camera must not move between them.
            var at = PixelOf(world, face);
            // The lamp hangs 1.2 units out from the face, well inside its range of 4. Its light is
            // strongest in red, which is why red is compared below.
            var lamp = world.CreateObject("Lamp", face + (box.Right * 1.2f), Quaternion.Identity);
            lamp.Add(new PointLight { Color = new Color(1f, 0.6f, 0.2f), Intensity = 2f, Range = 4f });
            var after = window.Capture(1f / 60f);
            world.Destroy(lamp);
            return (before[at.X, at.Y], after[at.X, at.Y]);
        });

        Assert.True(lit.R > dark.R + 60, $"without the lamp {dark}, with it {lit}");
    }
}

/// <summary>Text at the smallest and largest sizes the game uses.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextSizeWindowTests
{
    private readonly WindowFixture _fixture;

    public TextSizeWindowTests(WindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void Symbols_and_letters_draw_at_12_and_at_96_pixels()
    {
        var counts = _fixture.Run((window, world) =>
        {
            // This class's constructor loads nothing, so the scene is loaded here.
            world.Scenes.Load("Showcase");
            window.Frame(1f / 60f);
            var back = world.CreateObject("Back").Add(new Panel { Color = FortuneIsland.Platform.Rendering.Color.Black });
            back.Stretch();
            // Multiplying by the reference height over the screen height undoes the canvas
            // scaling, so the glyphs come out at 12 real pixels. With a reference of 1080 and a
            // screen of 720, for example, 12 becomes 18 units, drawn at two thirds.
            var small = world.CreateObject("Small", back.Transform).Add(new Label { Text = "⚠️ ✅ 🔍 🎒 Bahaya", FontSize = 12f * Canvas.ReferenceHeight / world.Screen.Height, Horizontal = HorizontalAlign.Left });
            small.PlaceAt(new Vector2(0f, 1f), new Vector2(200f, -40f), new Vector2(400f, 40f));
            var large = world.CreateObject("Large", back.Transform).Add(new Label { Text = "✅", FontSize = 96f * Canvas.ReferenceHeight / world.Screen.Height, Horizontal = HorizontalAlign.Left });
            large.PlaceAt(new Vector2(0f, 0f), new Vector2(400f, 200f), new Vector2(400f, 300f));
            var bag = world.CreateObject("Bag", back.Transform).Add(new Label { Text = "🎒", FontSize = 96f * Canvas.ReferenceHeight / world.Screen.Height, Horizontal = HorizontalAlign.Left });
            bag.PlaceAt(new Vector2(0f, 0f), new Vector2(1200f, 200f), new Vector2(400f, 300f));

            // The first frame asks for the new glyphs, the next draws them.
            window.Frame(1f / 60f);
            var frame = window.Capture(1f / 60f);
            // Counts the bright pixels in a rectangle. Its upper edge has the larger y, so the
            // rows run from the height less Top down to the height less Y.
            int Lit(UiRect r)
            {
                var n = 0;
                for (var y = world.Screen.Height - (int)r.Top; y < world.Screen.Height - (int)r.Y; y++)
                {
                    for (var x = (int)r.X; x < (int)r.Right; x++)
                    {
                        if (frame[x, y].R > 100)
                        {
                            n++;
                        }
                    }
                }

                return n;
            }

            var result = (Small: Lit(small.ScreenRect), Large: Lit(large.ScreenRect), Bag: Lit(bag.ScreenRect));
            // The three labels are parented to the backdrop, so only that one object is destroyed
            // here.
            world.Destroy(back.SceneObject);
            return result;
        });

        Assert.True(counts.Small > 60, $"only {counts.Small} lit pixels at 12 px");
        // Symbola's pictographs are drawn in outline, so a 96 px glyph lights a few hundred pixels.
        Assert.True(counts.Large > 400, $"only {counts.Large} lit pixels for ✅ at 96 px");
        Assert.True(counts.Bag > 400, $"only {counts.Bag} lit pixels for 🎒 at 96 px");
        // A large glyph that silently fell back to a small size would fail here: one symbol must
        // light more pixels than the whole small line.
        Assert.True(counts.Large > counts.Small, "the 96 px glyph is not larger than the 12 px line");
    }
}
