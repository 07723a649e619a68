using FortuneIsland.Content;
using FortuneIsland.Content.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TownWindowTests
{
    private readonly WindowFixture _fixture;

    public TownWindowTests(WindowFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Opens the game on its main menu, clicks Play with the pointer, skips the intro with Esc,
    /// and reads the HUD the
    /// window drew: a new game shows no money on day 1 at noon. The picture is kept as
    /// town-window.png in the temp directory.
    /// </summary>
    [DisplayFact]
    public void Play_on_the_main_menu_opens_the_town_at_noon_of_day_one_with_no_money()
    {
        var shot = Path.Combine(Path.GetTempPath(), "town-window.png");
        var texts = _fixture.Run((window, world) =>
        {
            var device = world.Input.Device;
            var input = new ScriptedInput();
            var before = world.Log.Entries.ToList();
            try
            {
                world.Scenes.Load(ContentCatalog.StartScene);
                world.Input.Device = input;
                for (var i = 0; i < 10; i++)
                {
                    window.Frame(1f / 60f);
                }

                var play = world.FindAll<Button>().Single(b => b.Caption == "Play");
                var rect = play.ScreenRect;

                // Pointer positions are pixels from the bottom-left, as the canvas's are.
                input.Click(new System.Numerics.Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f)));

                // A first play: the intro, skipped with Esc, opens the town.
                for (var i = 0; i < 60 && world.Scenes.ActiveScene != "intro"; i++)
                {
                    window.Frame(1f / 60f);
                }

                Assert.Equal("intro", world.Scenes.ActiveScene);
                input.Tap(Key.Escape);
                window.Frame(1f / 60f);

                // A game minute is 2.5 frames of a 60-second day: wait for the town, then take the picture without advancing time.
                for (var i = 0; i < 60 && world.Scenes.ActiveScene != TownScene.Name; i++)
                {
                    window.Frame(1f / 60f);
                }

                window.Frame(1f / 60f);
                window.SaveScreenshot(shot, 0f);
                Assert.Empty(world.Log.Entries.Skip(before.Count).Where(e => e.Level == LogLevel.Error).Select(e => e.Text));
                return (world.Scenes.ActiveScene, Labels(world));
            }
            finally
            {
                // The window's world is shared: the next tests find the log as it was before this one.
                world.Log.Clear();
                foreach (var entry in before)
                {
                    world.Log.Write(entry.Level, entry.Text);
                }

                world.Input.Device = device;
            }
        });

        Assert.Equal(TownScene.Name, texts.ActiveScene);
        Assert.Contains("$0", texts.Item2);
        Assert.Contains("Day 1", texts.Item2);
        Assert.Contains("12:00 PM", texts.Item2);
        Assert.True(new FileInfo(shot).Length > 10_000);
    }

    private static List<string> Labels(World world) =>
        world.FindAll<Label>().Where(l => l.IsShown).Select(l => l.Text).ToList();
}
