using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;

namespace FortuneIsland.Game.Missions;

/// <summary>The map key (M, or Select on a gamepad): switches between the corner minimap and the large map.</summary>
public sealed class MapToggle : Behaviour
{
    /// <summary>The corner minimap, shown while the large map is closed.</summary>
    public SceneObject? SmallMap { get; set; }

    /// <summary>The icon whose map container is the large map (closed on start).</summary>
    public MinimapIcon? LargeMap { get; set; }

    public bool IsLargeMapOpen => LargeMap.IsAlive() && LargeMap.mapContainer.IsAlive() && LargeMap.mapContainer.ActiveSelf;

    public void Toggle()
    {
        if (!LargeMap.IsAlive())
        {
            return;
        }

        LargeMap.ToggleMapVisibility();
        if (SmallMap.IsAlive())
        {
            SmallMap.SetActive(!IsLargeMapOpen);
        }
    }

    protected override void OnFrame()
    {
        if (World.Input.GetActionDown(InputAction.Map))
        {
            Toggle();
        }
    }
}
