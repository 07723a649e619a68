/*
 * Checks that the text a player reads on screen is legible, fits the layout and names keys that
 * really work. The tests load a scene through SceneWorld, step it until its widgets stand, then
 * look widgets up by name or type, so renaming a widget can break a test here. The key tests hold
 * keys on a ScriptedInput behind a separate InputSystem and ask which action answers, comparing
 * that with the tutorial, the help line and the README. The contrast test blends the strip over a
 * ground colour with Over, then hands the result to Contrast, which works from Luminance.
 */
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

public class ReadabilityTests
{
    // Relative luminance and contrast ratio as the web's accessibility rules define them.
    private static double Luminance(Color c)
    {
        // Undoes the display's gamma: near black the curve is a straight line, above that a power.
        // A channel of 0.5 becomes about 0.214, so averaging raw channels would misjudge mid
        // tones.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white gives 1 and black gives 0. Alpha plays no part here,
        // which is why a translucent colour has to go through Over first.
        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }

    private static double Contrast(Color a, Color b)
    {
        var (l1, l2) = (Luminance(a), Luminance(b));
        // Taking the larger luminance as the numerator makes the order of the arguments
        // irrelevant. The ratio runs from 1 for equal colours to 1.05 / 0.05 = 21 for white
        // against black, and the added 0.05 keeps black from dividing by zero.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>
    /// Blends a translucent colour onto a ground that is treated as opaque. Black with alpha 0.6
    /// over white leaves 0.4 in each channel.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        (top.R * top.A) + (under.R * (1f - top.A)),
        (top.G * top.A) + (under.G * (1f - top.A)),
        (top.B * top.A) + (under.B * (1f - top.A)));

    // The town's HUD pieces, each with the messages that show in its place for a while.
    private static readonly string[] HudPieces =
    [
        "Money backing", "Goal backing", "Air drop switch", "Property backing", "Property",
        "Clock backing", "Minimap", "Objective", "Health backing", "Help backing", "Fire help backing",
        "Prompt backing", "Note", "Save notice", "Notification", "Raid subtitle",
        "Wife notification", "Tutorial box",
    ];

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void The_town_HUD_pieces_do_not_overlap_and_every_text_is_at_least_18_px_at_1080p(int width, int height)
    {
        using var game = new SceneWorld();
        game.World.Screen.Resize(width, height);
        game.Load(TownScene.Name);
        // Inactive widgets are included because many of the messages are hidden until something
        // happens, and their places must be free before they show.
        var widgets = game.World.FindAll<Widget>(includeInactive: true);
        // First throws when a listed name is not in the scene, so a renamed piece fails the test
        // instead of dropping out of it.
        var pieces = HudPieces.Select(n => widgets.First(w => w.Name == n)).ToList();
        var bounds = game.World.Canvas.Bounds;
        for (var i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i].Rect;
            // Y is the lower edge and Top the upper one, so a piece is inside when Y is not under
            // the bounds and Top is not over them.
            Assert.True(a.X >= bounds.X && a.Right <= bounds.Right && a.Y >= bounds.Y && a.Top <= bounds.Top, $"{pieces[i].Name} leaves the screen: {a}");
            // Starting at i + 1 compares a pair once and keeps a piece from being tested against
            // itself; the 18 names make 153 pairs.
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var overlap = a.Intersect(pieces[j].Rect);
                // Pieces that merely share an edge have an overlap of zero area and pass.
                Assert.True(overlap.Width * overlap.Height <= 0f, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {pieces[j].Rect}");
            }
        }

        foreach (var label in game.World.FindAll<Label>(includeInactive: true))
        {
            Assert.True(label.FontSize >= 18f, $"{label.Name} is {label.FontSize} px");
        }
    }

    [Fact]
    public void The_tutorial_sends_the_player_first_where_the_guide_line_does_and_names_bound_keys()
    {
        using var game = new SceneWorld();
        game.Load(TownScene.Name, settle: 0.5f);
        var guide = game.World.FindAll<Label>().Single(l => l.Name == "Objective text").Text;
        Assert.StartsWith("Walk to Pak Budi", guide, StringComparison.Ordinal);

        // The first thing the tutorial asks for (after the walking keys) is that same errand.
        var tutorial = FortuneIsland.Content.Intro.IntroTexts.Tutorial;
        // The index counts from zero, so 1 means the second tutorial line. A missing name gives -1
        // and fails the same check.
        var first = Array.FindIndex(tutorial, l => l.Contains("Pak Budi", StringComparison.Ordinal));
        Assert.Equal(1, first);

        (string Word, Key Key, InputAction Action)[] named =
        [
            ("WASD", Key.W, InputAction.Move), ("Shift", Key.LeftShift, InputAction.Sprint),
            ("press E", Key.E, InputAction.Interact), ("Esc", Key.Escape, InputAction.Pause),
        ];
        var input = new ScriptedInput();
        // This system stands apart from the game's world and gets no settings, so the keys are
        // tested against the bindings it starts with.
        var system = new InputSystem { Device = input };
        foreach (var (word, key, action) in named)
        {
            Assert.Contains(tutorial, l => l.Contains(word, StringComparison.Ordinal));
            input.Hold(key);
            system.BeginFrame();
            Assert.True(system.GetAction(action), $"{key} is not {action}");
            // The release needs a frame of its own, so that the next key is tested with the
            // previous one up.
            input.Release(key);
            system.BeginFrame();
        }
    }

    [Fact]
    public void The_key_line_reads_at_four_and_a_half_to_one_on_its_strip_over_the_palest_ground()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(TownScene.Name);
        var help = game.World.FindAll<Label>().Single(l => l.Name == "Help");
        var strip = game.World.FindAll<Panel>().Single(p => p.Name == "Help backing");
        // Blending with the strip's colour is meaningful just where the strip lies behind the
        // text, so the centre of the label must fall on it.
        Assert.True(strip.Rect.Contains(help.Rect.Centre));
        // White and black are the extremes a ground can reach; the tone between them is a pale
        // one.
        foreach (var ground in new[] { Color.White, new Color(0.8f, 0.78f, 0.72f), Color.Black })
        {
            Assert.True(Contrast(help.Color, Over(strip.Color, ground)) >= 4.5, $"over {ground}");
        }
    }

    [Fact]
    public void The_key_line_the_README_and_the_bindings_say_the_same_keys()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var input = new ScriptedInput();
        var system = new InputSystem { Device = input };
        (string Hint, Key Key, InputAction Action)[] keys =
        [
            ("E interact", Key.E, InputAction.Interact),
            ("Q cover", Key.Q, InputAction.Cover),
            ("F car", Key.F, InputAction.EnterVehicle),
            ("Space jump", Key.Space, InputAction.Jump),
            ("Esc pause", Key.Escape, InputAction.Pause),
        ];
        foreach (var (hint, key, action) in keys)
        {
            Assert.Contains(hint, TownHud.HelpText, StringComparison.Ordinal);
            Assert.Contains(hint, readme, StringComparison.Ordinal);
            input.Hold(key);
            system.BeginFrame();
            Assert.True(system.GetAction(action), $"{key} is not {action}");
            input.Release(key);
            system.BeginFrame();
        }

        // The key line shown in the town says how to look as the bindings do, and the README says the same.
        Assert.Contains("Mouse look", readme, StringComparison.Ordinal);
        using (var town = new SceneWorld(stores: false))
        {
            town.Load(TownScene.Name, settle: 0.3f);
            // Read from the live label, since the constant checked above does not prove what the
            // town shows.
            Assert.Contains("Mouse look", town.World.FindAll<Label>().Single(l => l.Name == "Help").Text, StringComparison.Ordinal);
        }

        // No pause-menu key is a key of the player's actions.
        using var game = new SceneWorld(stores: false);
        game.Load(TownScene.Name);
        // Tap also runs the world for 0.1 seconds, which gives the pause menu time to open before
        // its buttons are searched.
        game.Tap(Key.Escape);
        foreach (var b in game.World.FindAll<Button>().Where(b => b.IsShown && game.World.Canvas.TakesInput(b)))
        {
            Assert.DoesNotContain(b.Hotkey, new[] { Key.Q, Key.E, Key.F, Key.Space, Key.W, Key.A, Key.S, Key.D });
        }
    }

    [Theory]
    [InlineData("MainMenu", "")]
    [InlineData("MainMenu", "Levels")]
    [InlineData("MainMenu", "Quit")]
    [InlineData("GameScene", "")]
    [InlineData("intro", "")]
    [InlineData("MainScene", "")]
    [InlineData("MainScene", "Pause")]
    [InlineData("NextScene", "")]
    public void Nothing_a_player_must_read_is_below_18_pixels_at_1080p(string scene, string press)
    {
        using var game = new SceneWorld(stores: false);
        // Waits half a second longer than the loading scene lasts, so whatever it holds back until
        // its end is on screen too.
        game.Load(scene, LoadingScene.Duration + 0.5f);
        if (press.Length > 0)
        {
            game.Click(press);
        }

        // At a scale of 1 a font size equals its height in screen pixels; at another scale the
        // comparisons below would measure something else.
        Assert.Equal(1f, game.World.Canvas.Scale);
        foreach (var label in game.World.FindAll<Label>().Where(l => l.IsShown && l.Text.Length > 0))
        {
            Assert.True(label.FontSize >= Canvas.MinReadableFontSize, $"'{label.Text}' is {label.FontSize} px");
        }

        foreach (var button in game.World.FindAll<Button>().Where(b => b.IsShown))
        {
            Assert.True(button.FontSize >= Canvas.MinReadableFontSize, $"'{button.Caption}' is {button.FontSize} px");
            // The key on a button has a font size of its own, so a readable caption does not vouch
            // for it.
            Assert.True(button.HotkeyFontSize >= Canvas.MinReadableFontSize, $"the key of '{button.Caption}' is {button.HotkeyFontSize} px");
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until a folder holds the solution file.
        // Parent is null above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FortuneIsland.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("the repository root was not found");
    }
}
