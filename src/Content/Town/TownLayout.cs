using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>
/// Where things stand on the island. The land is a square of <see cref="LandSize"/> units
/// centred on the origin; streets run every <see cref="StreetSpacing"/> units both ways; the
/// harbor is on the south shore (negative z).
/// Every place that more than one builder uses (a lot, a door, a spawn point, a set of
/// waypoints) is named here once; a subsystem adds its own places in a file of its own,
/// <c>TownLayout.Subsystem.cs</c>, as another part of this class.
/// </summary>
public static partial class TownLayout
{
    // The blocks and points other parts of this class build on are properties, not fields: the
    // static fields of a partial class's files are set in no fixed order, so a field in one file
    // could read another file's field before it is set (and find the origin).
    public const float LandSize = 500f;
    public const float LandHalf = LandSize * 0.5f;
    public const float StreetSpacing = 60f;
    public const float StreetWidth = 10f;
    public const float PavementWidth = 3f;

    /// <summary>Street centre lines from -<see cref="GridHalf"/> to +<see cref="GridHalf"/>.</summary>
    public const float GridHalf = 180f;
    public const int StreetCount = 7;

    /// <summary>The length the streets reach to, either side of the centre.</summary>
    public const float StreetReach = 215f;

    /// <summary>A block of the street grid: between streets Column and Column + 1, and Row and Row + 1.</summary>
    public readonly record struct Block(int Column, int Row)
    {
        public Vector3 Centre => BlockCentre(Column, Row);
    }

    public static Block BankBlock => new(3, 3);
    public static Block PoliceBlock => new(2, 3);
    public static Block ShopBlock => new(2, 2);
    public static Block HomeBlock => new(4, 4);
    public static Block RentalBlock => new(1, 4);
    public static Block ForSaleBlock => new(4, 1);
    public static Block WellBlock => new(1, 1);
    public static Block ParkBlock => new(3, 4);

    /// <summary>The open square before the bank; no building stands on it.</summary>
    public static Block SquareBlock => new(3, 2);

    /// <summary>The blocks that hold the game's places; the rest are filled with plain buildings.</summary>
    public static readonly Block[] PlaceBlocks = [BankBlock, PoliceBlock, ShopBlock, HomeBlock, RentalBlock, ForSaleBlock, WellBlock, ParkBlock, SquareBlock];

    public static bool IsPlaceBlock(int column, int row) => Array.IndexOf(PlaceBlocks, new Block(column, row)) >= 0;

    /// <summary>Where a new game puts the player: on the pavement before the bank.</summary>
    public static Vector3 PlayerStart => new(8f, 0f, -8f);

    /// <summary>The bank building's block is the one north-east of the centre crossing.</summary>
    public static Vector3 BankFront => new(30f, 0f, 19f);

    /// <summary>Where rows of rental houses are put up, before the rental block.</summary>
    public static Vector3 RentalSpawn => RentalBlock.Centre + new Vector3(0f, 0f, -12f);

    /// <summary>Where the quest givers stand: before the shops, before the houses for sale, and on the square by the start.</summary>
    public static readonly Vector3[] QuestGiverSpots =
    [
        ShopBlock.Centre + new Vector3(0f, 0f, -12f),
        ForSaleBlock.Centre + new Vector3(0f, 0f, 14f),
        SquareBlock.Centre + new Vector3(-10f, 0f, 12f),
    ];

    public static Vector3 HarborPier => new(0f, 0f, -LandHalf);

    public static Vector3 BoatPosition => new(24f, 0f, -LandHalf - 34f);

    /// <summary>Where the parked cars stand, nose along the street.</summary>
    public static readonly (Vector3 Position, float Yaw)[] CarSpots =
    [
        (new Vector3(3f, 0.8f, -20f), 0f),
        (new Vector3(-3f, 0.8f, 30f), 180f),
        (new Vector3(40f, 0.8f, 63f), 90f),
        (new Vector3(-3f, 0.8f, -200f), 180f),
    ];

    /// <summary>The centre line of street <paramref name="index"/> (0 to <see cref="StreetCount"/> - 1).</summary>
    public static float StreetLine(int index) => -GridHalf + (index * StreetSpacing);

    /// <summary>The centre of the block between streets <paramref name="column"/> and column + 1 (and the same for rows).</summary>
    public static Vector3 BlockCentre(int column, int row) =>
        new(StreetLine(column) + (StreetSpacing * 0.5f), 0f, StreetLine(row) + (StreetSpacing * 0.5f));

    /// <summary>The usable width of a block inside its pavements.</summary>
    public const float BlockInner = StreetSpacing - StreetWidth - (2f * PavementWidth);
}
