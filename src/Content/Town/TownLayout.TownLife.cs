using System.Numerics;

namespace FortuneIsland.Content.Town;

/// <summary>Where the town's people, boats and birds go.</summary>
public static partial class TownLayout
{
    /// <summary>The walking line of a pavement, from its block's centre: inside the ring, clear of the lamps and street trees.</summary>
    public const float PavementLine = 22.8f;

    /// <summary>The height the sea's surface is at.</summary>
    public const float SeaLevel = -0.6f;

    /// <summary>Blocks whose pavements carry walkers: the centre of town, where the player starts and the places are.</summary>
    public static readonly Block[] BusyBlocks =
    [
        new(2, 2), new(3, 2), new(2, 3), new(3, 3), new(1, 2), new(4, 2), new(1, 3), new(4, 3),
        new(2, 1), new(3, 1), new(2, 4), new(3, 4), new(1, 1), new(4, 4), new(1, 4), new(4, 1),
    ];

    /// <summary>The market on the square: stalls round its edge, shoppers between them.</summary>
    public static readonly Vector3 MarketCentre = SquareBlock.Centre;

    public static readonly Vector3[] MarketStalls =
    [
        MarketCentre + new Vector3(-18f, 0f, 17f), MarketCentre + new Vector3(2f, 0f, 17f), MarketCentre + new Vector3(15f, 0f, 15f),
        MarketCentre + new Vector3(-15f, 0f, -15f), MarketCentre + new Vector3(15f, 0f, -15f),
    ];

    public static readonly Vector3[] MarketWaypoints =
    [
        MarketCentre + new Vector3(-3f, 0f, 5f), MarketCentre + new Vector3(4f, 0f, 10f), MarketCentre + new Vector3(10f, 0f, 9f),
        MarketCentre + new Vector3(-9f, 0f, 0f), MarketCentre + new Vector3(9f, 0f, 0f),
        MarketCentre + new Vector3(-10f, 0f, -9f), MarketCentre + new Vector3(0f, 0f, -6f), MarketCentre + new Vector3(10f, 0f, -9f),
    ];

    /// <summary>The park's paths: the crossings between its rows of trees.</summary>
    public static readonly Vector3[] ParkWaypoints = Grid(ParkBlock.Centre, 11f, 3);

    /// <summary>Where townspeople stand and chat, placed round each spot (the square, the park, the harbor front).</summary>
    public static readonly (Vector3 Centre, float Radius)[] ChatSpots =
    [
        (MarketCentre, 8f),
        (ParkBlock.Centre, 10f),
        (new Vector3(17f, 0f, -236f), 6f),
    ];

    /// <summary>Boats' loops on the sea, west of the pier and clear of the big boat.</summary>
    public static readonly Vector3[][] BoatRoutes =
    [
        [new(-30f, SeaLevel, -275f), new(-90f, SeaLevel, -285f), new(-120f, SeaLevel, -330f), new(-50f, SeaLevel, -345f)],
        [new(70f, SeaLevel, -280f), new(130f, SeaLevel, -300f), new(110f, SeaLevel, -350f), new(60f, SeaLevel, -330f)],
        [new(-160f, SeaLevel, -270f), new(-220f, SeaLevel, -290f), new(-200f, SeaLevel, -320f)],
    ];

    /// <summary>Where the birds wheel: above the roofs, round the centre and out over the harbor.</summary>
    public static readonly Vector3[] SkyWaypoints =
    [
        new(-60f, 34f, -40f), new(0f, 40f, 30f), new(60f, 36f, -20f), new(40f, 32f, 80f), new(-50f, 38f, 70f),
        new(-20f, 30f, -120f), new(30f, 34f, -200f), new(-40f, 28f, -260f), new(80f, 42f, -90f), new(-100f, 36f, 10f),
    ];

    /// <summary>The four corners of a block's pavement walk, in order round it.</summary>
    public static Vector3[] PavementLoop(Block block, bool clockwise)
    {
        var c = block.Centre;
        var a = PavementLine;
        Vector3[] loop = [c + new Vector3(-a, 0f, -a), c + new Vector3(-a, 0f, a), c + new Vector3(a, 0f, a), c + new Vector3(a, 0f, -a)];
        if (!clockwise)
        {
            Array.Reverse(loop);
        }

        return loop;
    }

    private static Vector3[] Grid(Vector3 centre, float step, int count)
    {
        var points = new Vector3[count * count];
        var half = (count - 1) * 0.5f;
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = centre + new Vector3(((i % count) - half) * step, 0f, ((i / count) - half) * step);
        }

        return points;
    }
}
