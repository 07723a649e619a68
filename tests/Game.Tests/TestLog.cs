using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests;

/// <summary>Reading a world's log in tests: every line as "Level: text", in order.</summary>
internal static class TestLog
{
    public static List<string> All(World world) => world.Log.Entries.Select(e => $"{e.Level}: {e.Text}").ToList();

    /// <summary>The lines written since <paramref name="from"/> entries.</summary>
    public static List<string> Since(World world, int from) => All(world).Skip(from).ToList();
}
