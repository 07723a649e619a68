using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Moves a map icon to where a world object stands: world X and Z scaled from the world extent
/// the map covers to the map's size, the world origin at the icon's anchor. Also opens and
/// closes the map.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class MinimapIcon : Behaviour
{
    public Transform? worldObject;
    public Widget? icon;
    public Vector2 mapWorldSize = new(400f, 400f);
    public Vector2 minimapSize = new(200f, 200f);
    public SceneObject? mapContainer;

    /// <summary>The map point of a world point (no clamping; the map's own frame clips what lies outside).</summary>
    public static Vector2 MapPosition(Vector3 world, Vector2 mapWorldSize, Vector2 minimapSize) =>
        new(world.X / mapWorldSize.X * minimapSize.X, world.Z / mapWorldSize.Y * minimapSize.Y);

    public void ToggleMapVisibility()
    {
        if (mapContainer.IsAlive())
        {
            mapContainer.SetActive(!mapContainer.ActiveSelf);
        }
    }

    protected override void OnStart()
    {
        if (mapContainer.IsAlive())
        {
            mapContainer.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (!icon.IsAlive())
        {
            return;
        }

        // An object destroyed elsewhere counts as none: its icon goes from the map.
        if (!worldObject.IsAlive())
        {
            if (icon.Enabled)
            {
                icon.Enabled = false;
            }

            return;
        }

        icon.AnchoredPosition = MapPosition(worldObject.Position, mapWorldSize, minimapSize);
    }
}
