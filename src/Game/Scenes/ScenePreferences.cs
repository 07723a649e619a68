using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// The two progress keys of the preference store, "HasPlayed" and "levelsDone". Every write is
/// flushed at once, so progress survives a crash. A world without a preference store (a headless
/// run without a folder) reads 0 and says once per write that the value is not kept.
/// </summary>
public static class ScenePreferences
{
    public const string HasPlayed = "HasPlayed";
    public const string LevelsDone = "levelsDone";

    public static int Get(World world, string key)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Preferences?.GetInt(key, 0) ?? 0;
    }

    public static void Set(World world, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = world.Preferences;
        if (store is null)
        {
            world.Log.Info($"No preference store: {key} = {value} is not kept");
            return;
        }

        store.SetInt(key, value);
        store.Flush();
    }
}
