/*
 * Loads the main scene three times in one world and collects the log line that reports the town's
 * walkable map, so that state left by an earlier load would show as a differing line.
 */
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public sealed class WalkableMapDeterminismTests
{
    [Fact]
    public void The_town_builds_the_same_walkable_map_on_every_load_of_the_scene()
    {
        var world = new World(7);
        ContentCatalog.RegisterAll(world);
        var counts = new List<string>();
        world.Log.Written += e =>
        {
            if (e.Text.StartsWith("Walkable map of the town", StringComparison.Ordinal))
            {
                counts.Add(e.Text);
            }
        };

        for (var load = 0; load < 3; load++)
        {
            world.Scenes.Load("MainScene");
            for (var i = 0; i < 30; i++)
            {
                world.Step(1f / 60f);
            }
        }

        // Exactly one report per load; without this count, the comparison below would pass on an
        // empty list.
        Assert.Equal(3, counts.Count);
        Assert.All(counts, c => Assert.Equal(counts[0], c));
    }
}
