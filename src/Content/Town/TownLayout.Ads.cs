using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>The ad kiosk on the square and the places its rewards appear.</summary>
public static partial class TownLayout
{
    // Properties, not fields: they read the square's block, whose field another part of the class
    // initialises, and the order of field initialisers across the parts is not fixed.
    /// <summary>The kiosk's screen stands on the square, facing the bank's street.</summary>
    public static Vector3 AdKiosk => SquareBlock.Centre + new Vector3(8f, 0f, 14f);

    /// <summary>Where the object reward appears: beside the kiosk.</summary>
    public static Vector3 AdObjectSpot => AdKiosk + new Vector3(3f, 0f, -3f);

    /// <summary>Where the reward car appears: on the square's open paving, nose to the street.</summary>
    public static Vector3 AdVehicleSpot => SquareBlock.Centre + new Vector3(-6f, 0.8f, 0f);
}
