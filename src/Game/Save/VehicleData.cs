using System.Numerics;

namespace FortuneIsland.Game.Save;

/// <summary>One saved vehicle: matched back to its scene object by name on load.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class VehicleData
{
    public string vehicleName = string.Empty;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public float health = 100f;
}
