using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>The places of property and income that other builders and tests refer to.</summary>
public static partial class TownLayout
{
    /// <summary>Where the wife stands before her home, and where she is found at the start of a new game.</summary>
    public static readonly Vector3 WifeSpot = HomeBlock.Centre + new Vector3(0f, 0f, -4f);

    /// <summary>The gate of the harbor, on the land end of the pier.</summary>
    public static readonly Vector3 HarborGate = HarborPier + new Vector3(0f, 1f, -3f);

    /// <summary>The foot of the boat's gangway, at the sea end of the pier beside the boat.</summary>
    public static readonly Vector3 Gangway = new(5f, 1f, -LandHalf - 40f);

    /// <summary>Where the wells' buyers arrive, in the street before the well block.</summary>
    public static readonly Vector3 WellBuyerArrival = WellBlock.Centre + new Vector3(0f, 0f, -26f);

    /// <summary>The lots of the rental rows, one row each, along the rental block.</summary>
    public static readonly Vector3[] RentalLots =
    [
        RentalSpawn + new Vector3(-17f, 0f, 0f),
        RentalSpawn + new Vector3(-17f, 0f, 8f),
        RentalSpawn + new Vector3(-17f, 0f, 16f),
        RentalSpawn + new Vector3(-17f, 0f, 24f),
        RentalSpawn + new Vector3(3f, 0f, 0f),
        RentalSpawn + new Vector3(3f, 0f, 8f),
        RentalSpawn + new Vector3(3f, 0f, 16f),
        RentalSpawn + new Vector3(3f, 0f, 24f),
    ];
}
