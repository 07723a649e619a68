using System.Numerics;

namespace FortuneIsland.Content.Town;

public static partial class TownLayout
{
    /// <summary>The television in the window of the hardware shop, the middle one of the shop row.</summary>
    public static readonly Vector3 ShopWindowTv = ShopBlock.Centre + new Vector3(3.2f, 3.5f, 2.8f);

    /// <summary>The car dealer's door, where its music plays.</summary>
    public static readonly Vector3 ShopMusic = ShopBlock.Centre + new Vector3(15f, 1.5f, 2.5f);

    /// <summary>The sea level boats float at, just below the waves' surface.</summary>
    public const float WaterLevel = -0.75f;

    /// <summary>The low walls on the square that give cover.</summary>
    public static readonly Vector3[] CoverWalls =
    [
        SquareBlock.Centre + new Vector3(6f, 0f, -4f),
        SquareBlock.Centre + new Vector3(-8f, 0f, 4f),
    ];
}
