using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Navigation;

/// <summary>
/// Holds the scene's walkable map. Agents and path lines use the first one in the scene
/// unless they are given a map of their own.
/// </summary>
public sealed class NavSurface : Behaviour
{
    public NavMap? Map { get; set; }

    /// <summary>Builds <see cref="Map"/> from the scene's ground (objects tagged <paramref name="groundTag"/>) and obstacles.</summary>
    public NavMap Build(NavMapSettings? settings = null, string groundTag = "Terrain")
    {
        Map = new NavMapBuilder(settings).AddScene(World, groundTag).Build();
        return Map;
    }

    /// <summary>The map of the first surface in the world, or null.</summary>
    public static NavMap? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindFirst<NavSurface>()?.Map;
    }
}
