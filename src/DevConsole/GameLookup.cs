using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.DevConsole;

/// <summary>Finding the game's parts that commands act on, by the same rules everywhere.</summary>
public static class GameLookup
{
    public const string PlayerTag = "Player";

    public static PlayerStats? Stats(World world) => Singleton<PlayerStats>.In(world);

    /// <summary>The player's bank account, else the first in the scene.</summary>
    public static BankAccount? Bank(World world)
    {
        var stats = Stats(world);
        return stats is not null && stats.bankAccount.IsAlive() ? stats.bankAccount : world.FindFirst<BankAccount>();
    }

    public static DayNightCycleWithFogAndClock? Clock(World world) => world.FindFirst<DayNightCycleWithFogAndClock>();

    public static SaveLoadManager? Saves(World world) => Singleton<SaveLoadManager>.In(world) ?? world.FindFirst<SaveLoadManager>();

    public static SceneObject? Player(World world) => world.FindWithTag(PlayerTag);

    /// <summary>An object by its exact name, else the first with that tag.</summary>
    public static SceneObject? Named(World world, string nameOrTag) =>
        world.FindByName(nameOrTag) ?? world.FindWithTag(nameOrTag);

    /// <summary>The object a command names, or the player when it names none; null with the reason.</summary>
    public static SceneObject? Target(World world, string name, out string error)
    {
        error = string.Empty;
        if (name.Length == 0)
        {
            var player = Player(world);
            if (player is null)
            {
                error = "no object tagged 'Player' in this scene";
            }

            return player;
        }

        var found = Named(world, name);
        if (found is null)
        {
            error = NoObject(world, name);
        }

        return found;
    }

    /// <summary>"no object named or tagged 'Bnak'; did you mean 'Bank'?"</summary>
    public static string NoObject(World world, string name) => $"no object named or tagged '{name}'{NearestNames.Suggestion(name, NamesAndTags(world))}";

    /// <summary>The names and tags of the scene's active objects (what a command can find).</summary>
    public static IEnumerable<string> NamesAndTags(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy)
            {
                continue;
            }

            yield return o.Name;
            if (!string.IsNullOrEmpty(o.Tag) && !string.Equals(o.Tag, "Untagged", StringComparison.Ordinal))
            {
                yield return o.Tag;
            }
        }
    }

    public static HealthComponent? Health(SceneObject target) => target.Get<HealthComponent>() ?? target.GetInChildren<HealthComponent>();
}
