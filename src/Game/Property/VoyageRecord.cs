using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Property;

/// <summary>
/// What the player took off the island: the money carried aboard, the game day and the seconds
/// of play. The boat leaves it with its world, so the ending scene, built after the town is
/// gone, can show it.
/// </summary>
public sealed record VoyageRecord(int Money, int Day, double SecondsPlayed)
{
    private static readonly ConditionalWeakTable<World, VoyageRecord> Voyages = [];

    public static void Leave(World world, VoyageRecord record)
    {
        ArgumentNullException.ThrowIfNull(world);
        Voyages.AddOrUpdate(world, record);
    }

    /// <summary>The last voyage of <paramref name="world"/>, or null when nobody has sailed yet.</summary>
    public static VoyageRecord? Last(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Voyages.TryGetValue(world, out var record) ? record : null;
    }
}
