using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>Turns a map marker with the object it stands for: north (+Z) is up on the map, east (+X) to the right.</summary>
public sealed class MinimapHeading : Behaviour
{
    public Transform? WorldObject { get; set; }

    public Image? Marker { get; set; }

    /// <summary>The marker's turn, counter-clockwise degrees, for a facing in the world.</summary>
    public static float HeadingDegrees(System.Numerics.Vector3 forward) =>
        MathF.Atan2(-forward.X, forward.Z) * (180f / MathF.PI);

    protected override void OnLateFrame()
    {
        if (WorldObject.IsAlive() && Marker.IsAlive())
        {
            var f = WorldObject.Forward;
            if ((f.X * f.X) + (f.Z * f.Z) > 1e-6f)
            {
                Marker.Rotation = HeadingDegrees(f);
            }
        }
    }
}
