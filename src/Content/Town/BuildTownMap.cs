using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Content.Town;

/// <summary>
/// Builds the town's walkable map on the first frame, once every collider is live. One-metre
/// cells: the island is 500 units wide, and finer cells would cost far more to build than the
/// streets need.
/// </summary>
public sealed class BuildTownMap : Behaviour
{
    public float CellSize { get; set; } = 1f;

    protected override void OnStart()
    {
        var map = SceneObject.Get<NavSurface>()?.Build(new NavMapSettings { CellSize = CellSize });
        if (map is not null)
        {
            Log.Info($"Walkable map of the town built with {map.RegionCount} regions");
        }
    }
}
