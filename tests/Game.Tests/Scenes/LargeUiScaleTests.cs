/*
 * Loads the town, asks the canvas for a UI scale of 2 and checks the resulting layout at 1920×1080
 * and 1280×720. The HUD test forces its listed pieces visible, then checks growth, screen bounds
 * and overlap for each. The window tests open a panel by clicking and check what is drawn against
 * the canvas bounds. Widgets with a clip rectangle are left out of those bounds checks, and the
 * settings test instead follows the focus to the last row of its list.
 */
using FortuneIsland.Content.Flow;
using FortuneIsland.Content.Town;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Scenes;

/// <summary>The town at the largest UI scale: nothing the player reads runs off the screen or under another piece.</summary>
public class LargeUiScaleTests
{
    // The town's HUD pieces (as in the readability tests) that stand at the screen's edges.
    private static readonly string[] HudPieces =
    [
        "Money backing", "Goal backing", "Air drop switch", "Property backing", "Property",
        "Clock backing", "Minimap", "Objective", "Health backing", "Help backing", "Fire help backing",
        "Prompt backing", "Note", "Save notice", "Raid subtitle", "Wife notification",
    ];

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout. Top is compared as the
    /// upper limit of Y, so Y grows upwards.
    /// </summary>
    private static bool Inside(UiRect r, UiRect bounds) =>
        r.X >= bounds.X - 0.5f && r.Right <= bounds.Right + 0.5f && r.Y >= bounds.Y - 0.5f && r.Top <= bounds.Top + 0.5f;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    public void At_200_percent_the_HUD_pieces_grow_stay_on_the_screen_and_keep_clear_of_each_other(int width, int height)
    {
        using var game = new SceneWorld(stores: false);
        game.World.Screen.Resize(width, height);
        game.Load(TownScene.Name, 0.5f);
        var widgets = game.World.FindAll<Widget>(includeInactive: true);
        // Only parentless widgets match, which skips children that share a name. First throws when
        // a name is missing, so renaming a HUD piece means updating the list above.
        var pieces = HudPieces.Select(n => widgets.First(w => w.Name == n && w.ParentWidget is null)).ToList();
        // Sizes are recorded before the scale changes and in screen units, because growth has to
        // be measured in what the player sees.
        var before = pieces.ToDictionary(p => p, p => p.ScreenRect);

        // Every message shown at once, each with something to say.
        foreach (var piece in pieces)
        {
            piece.SceneObject.SetActive(true);
            piece.Enabled = true;
            // An empty label is given text so that it takes part in the layout as it would in
            // play.
            if (piece is Label { Text.Length: 0 } label)
            {
                label.Text = "A message for the player";
            }
        }

        game.World.Canvas.UiScale = 2f;
        game.World.Step(1f / 60f, 2);
        var canvas = game.World.Canvas;
        // The canvas may settle below the requested 2, but has to stay at least a tenth above
        // normal size.
        Assert.InRange(canvas.EffectiveUiScale, 1.1f, 2f);
        var bounds = canvas.Bounds;
        for (var i = 0; i < pieces.Count; i++)
        {
            var a = pieces[i].Rect;
            Assert.True(Inside(a, bounds), $"{pieces[i].Name} leaves the screen: {a}");
            // A piece 40 high before must now be at least 40 × 1.1 - 0.5 = 43.5.
            Assert.True(pieces[i].ScreenRect.Height >= before[pieces[i]].Height * 1.1f - 0.5f, $"{pieces[i].Name} did not grow");
            // Starting at i + 1 compares each pair once and no piece with itself; 16 pieces give
            // 120 pairs.
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var overlap = a.Intersect(pieces[j].Rect);
                // The limit is an area, so edges that merely touch pass: a sliver of 0.5 by 2 is 1
                // and allowed, one of 0.1 by 20 is 2 and fails.
                Assert.True(overlap.Width * overlap.Height <= 1f, $"{pieces[i].Name} {a} overlaps {pieces[j].Name} {pieces[j].Rect}");
            }
        }
    }

    [Theory]
    [InlineData(1920, 1080, "Pause")]
    [InlineData(1280, 720, "Pause")]
    [InlineData(1280, 720, "Property")]
    public void At_200_percent_a_window_grows_as_far_as_all_of_it_fits(int width, int height, string press)
    {
        using var game = new SceneWorld(stores: false);
        game.World.Screen.Resize(width, height);
        game.Load(TownScene.Name, 0.5f);
        game.World.Canvas.UiScale = 2f;
        game.World.Step(1f / 60f, 2);
        game.Click(press);
        var bounds = game.World.Canvas.Bounds;
        var shown = game.World.Canvas.DrawOrder.Where(w => w.IsShown && w.ClipRect is null).ToList();
        // A widget's size on screen combines its own zoom with the canvas scale: 1.25 × 1.2 = 1.5
        // counts as grown, 1 × 1.2 does not. The check for a non-empty list keeps the loop below
        // from passing with nothing to test.
        var grown = shown.Where(w => w.Zoom * game.World.Canvas.EffectiveUiScale > 1.3f).ToList();
        Assert.NotEmpty(grown);
        foreach (var w in grown)
        {
            Assert.True(Inside(w.Rect, bounds), $"{w.Name} leaves the screen: {w.Rect}");
        }
    }

    [Fact]
    public void At_200_percent_the_settings_panel_fits_and_its_list_reaches_the_last_control()
    {
        using var game = new SceneWorld(stores: false);
        game.World.Screen.Resize(1280, 720);
        game.Load(TownScene.Name, 0.5f);
        game.World.Canvas.UiScale = 2f;
        game.Click("Pause");
        game.Click("Settings");
        var canvas = game.World.Canvas;
        // First throws when no such widget is found, so this line already proves that the two
        // clicks opened the panel.
        var window = game.World.FindAll<Widget>().First(w => w.Name == SettingsPanel.Name);
        var bounds = canvas.Bounds;
        foreach (var w in canvas.DrawOrder.Where(w => w.IsShown && w.ClipRect is null && w.ParentWidget is not null))
        {
            Assert.True(Inside(w.Rect, bounds), $"{w.Name} leaves the screen: {w.Rect}");
        }

        // The focus walks the list to its last row, which scrolls into view.
        var list = game.World.FindAll<ScrollView>().Single(v => v.IsShown);
        // The last gamepad button stands for the end of the list, so this relies on FindAll
        // returning the rows in order.
        var last = game.World.FindAll<Button>().Last(b => b.IsShown && b.Name.EndsWith(" gamepad", StringComparison.Ordinal));
        canvas.Focus(last);
        game.World.Step(1f / 60f, 2);
        // Only the centre has to lie inside the list, so a row cut slightly at the edge still
        // passes.
        Assert.True(list.Rect.Contains(last.Rect.Centre), $"{last.Name} {last.Rect} is outside the list {list.Rect}");
        Assert.NotNull(window);
    }
}
