using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Builds the walkable map of the <see cref="NavSurface"/> on its object at the first frame, once
/// every collider of the scene is live. The town uses one-metre cells: the island is 500 units
/// wide, and finer cells would cost far more to build than the streets need.
/// </summary>
public sealed class BuildWalkableMap : Behaviour
{
    /// <summary>The cell size of the map; null keeps the surface's default settings.</summary>
    public float? CellSize { get; set; }

    /// <summary>What the map is of, for the log line; null writes no line.</summary>
    public string? Label { get; set; }

    protected override void OnStart()
    {
        var surface = SceneObject.Get<NavSurface>();
        if (surface is null)
        {
            Log.Warning($"{SceneObject.Name}: no walkable surface to build");
            return;
        }

        var map = surface.Build(CellSize is { } cell ? new NavMapSettings { CellSize = cell } : null);
        if (map is not null && Label is not null)
        {
            Log.Info($"Walkable map of {Label} built with {map.RegionCount} regions");
        }
    }
}
