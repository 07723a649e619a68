using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Moves a map icon to where a world object stands: world X and Z scaled from the world extent
/// the map covers to the map's size, the world origin at the icon's anchor. Also opens and
/// closes the map.
/// </summary>
/// <remarks>
/// The icon's place matters only to the picture, so it is set only in frames that are drawn:
/// a world that nothing draws (headless, or a frame run unseen) keeps the last place, and the
/// next drawn frame puts the icon where its object is then. An icon gone with its object is
/// hidden in every frame.
/// </remarks>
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

        if (World.Presenter is not null)
        {
            icon.AnchoredPosition = MapPosition(worldObject.Position, mapWorldSize, minimapSize);
        }
    }

    /// <summary>
    /// For <see cref="MinimapTagIcons"/>, which places the icons it keeps itself, after every
    /// frame hook: the icon's own frame hook rests while it is kept, and runs again when let go.
    /// </summary>
    internal void KeptBy(bool kept)
    {
        if (kept)
        {
            PauseFrameHook();
        }
        else
        {
            ResumeFrameHook();
        }
    }
}
