/*
 * Lays the town's ground as flat rectangles sized and placed from TownLayout, grouped under the
 * Streets and Pavements objects except for the square. Overlapping surfaces are kept apart by
 * small height steps, from the pavements at 0.06 up to the square at 0.1, so change these heights
 * together.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The street grid: asphalt both ways, a pavement round every block, and the road down to the harbor.</summary>
internal static class StreetBuilder
{
    public static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    public static readonly Color Pavement = new(0.62f, 0.6f, 0.56f);
    public static readonly Color Marking = new(0.95f, 0.9f, 0.6f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        var streets = world.CreateObject("Streets");
        var length = 2f * TownLayout.StreetReach;
        for (var i = 0; i < TownLayout.StreetCount; i++)
        {
            var line = TownLayout.StreetLine(i);
            // At a junction the east-west asphalt (0.085) covers the north-south (0.08), and both
            // markings lie above both; at equal heights the crossing surfaces would flicker.
            Shapes.Flat(world, "Street north-south " + (i + 1), new Vector3(line, 0.08f, 0f), TownLayout.StreetWidth, length, Asphalt, streets.Transform);
            Shapes.Flat(world, "Street east-west " + (i + 1), new Vector3(0f, 0.085f, line), length, TownLayout.StreetWidth, Asphalt, streets.Transform);
            Shapes.Flat(world, "Centre line north-south " + (i + 1), new Vector3(line, 0.09f, 0f), 0.3f, length, Marking, streets.Transform);
            Shapes.Flat(world, "Centre line east-west " + (i + 1), new Vector3(0f, 0.095f, line), length, 0.3f, Marking, streets.Transform);
        }

        // The harbor road: the middle street carries on to the pier.
        var harborRoad = TownLayout.LandHalf - TownLayout.StreetReach;
        // Centred half its length beyond the grid's southern end: with a reach of 100 and a land
        // half of 160, it is 60 long, centred at z -130.
        Shapes.Flat(world, "Harbor road", new Vector3(0f, 0.08f, -TownLayout.StreetReach - (harborRoad * 0.5f)), TownLayout.StreetWidth, harborRoad, Asphalt, streets.Transform);

        var pavements = world.CreateObject("Pavements");
        // The gap between neighbouring streets' edges, so each slab meets the asphalt without
        // overlapping it.
        var outer = TownLayout.StreetSpacing - TownLayout.StreetWidth;
        // Blocks lie between streets, hence one fewer each way: five streets give four by four
        // slabs.
        for (var column = 0; column < TownLayout.StreetCount - 1; column++)
        {
            for (var row = 0; row < TownLayout.StreetCount - 1; row++)
            {
                var centre = TownLayout.BlockCentre(column, row);
                Shapes.Flat(world, "Pavement", centre with { Y = 0.06f }, outer, outer, Pavement, pavements.Transform);
            }
        }

        // The square before the bank: open paving where a block would stand.
        Shapes.Flat(world, "Square", TownLayout.SquareBlock.Centre with { Y = 0.1f }, TownLayout.BlockInner, TownLayout.BlockInner, new Color(0.72f, 0.68f, 0.6f));
    }
}
