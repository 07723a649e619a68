/*
 * Fills the reserved blocks of the town with fixed scenery: buildings, flat plots, wells, trees,
 * figures and signs. Build makes one root object and hands its transform to a method per block,
 * which asks TownLayout for the block's centre and places its parts as offsets from it. Signs and
 * the square are made without that root, so they are not found among its children. IsReserved
 * answers from a separate table of the same blocks. No state is kept between calls, so a second
 * Build would add a second set of objects.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The places the game's behaviours use or will use: the bank, the police station, the shops,
/// the wife's home, the rental houses with their spawn point, the houses for sale, the wells,
/// the quest givers and the park. Each has a sign over it. Plots for later behaviours are empty
/// objects with stable names ("Rental house 1", "House for sale 2", "Well 1", …) that a later
/// builder can find and fill.
/// </summary>
internal static class PlaceBuilder
{
    public const string BankBuildingName = "Bank building";
    public const string RentalSpawnName = "Rental spawn";

    /// <summary>
    /// Each pair repeats a column and row written again in one of the methods below, and nothing in
    /// the code links the two. Moving a place to another block means changing both, or IsReserved
    /// goes on answering for the old block.
    /// </summary>
    private static readonly (int Column, int Row)[] Reserved =
    [
        (3, 3), // bank
        (2, 3), // police
        (2, 2), // shops
        (4, 4), // wife's home
        (1, 4), // rental houses
        (4, 1), // houses for sale
        (1, 1), // wells
        (3, 4), // park
        (3, 2), // square before the bank, open ground
    ];

    private static readonly Color PlotColor = new(0.5f, 0.66f, 0.38f);
    private static readonly Color Gold = new(1f, 0.86f, 0.3f);

    /// <summary>
    /// Scans the table for an exact match of both numbers. A column or row that lies outside the
    /// town matches nothing and gives false, so the caller needs no range check.
    /// </summary>
    public static bool IsReserved(int column, int row)
    {
        foreach (var r in Reserved)
        {
            if (r.Column == column && r.Row == row)
            {
                return true;
            }
        }

        return false;
    }

    public static void Build(World world)
    {
        var root = world.CreateObject("Places");
        Bank(world, root.Transform);
        Police(world, root.Transform);
        Shops(world, root.Transform);
        WifeHome(world, root.Transform);
        Rentals(world, root.Transform);
        ForSale(world, root.Transform);
        Wells(world, root.Transform);
        Park(world, root.Transform);
        Square(world);
    }

    private static void Bank(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(3, 3);
        // The building is kept in a variable because the columns are placed relative to its
        // transform. It stands 4 back from the block's centre in z, which leaves the wider strip
        // of open ground on the side of the sign.
        var building = BlockBuilder.Building(world, root, BankBuildingName, c + new Vector3(0f, 0f, 4f), new Vector3(30f, 12f, 22f), new Color(0.9f, 0.86f, 0.74f));
        Shapes.Part(world, building.Transform, "Columns", new Vector3(0f, -0.1f, -0.52f), new Vector3(0.8f, 0.8f, 0.04f), new Color(0.95f, 0.95f, 0.92f));
        Shapes.Sign(world, "BANK", c + new Vector3(0f, 15f, -8f), Gold, 2.2f);
    }

    private static void Police(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(2, 3);
        BlockBuilder.Building(world, root, "Police station", c + new Vector3(0f, 0f, 4f), new Vector3(26f, 9f, 20f), new Color(0.3f, 0.42f, 0.7f));
        Plot(world, root, "Police yard", c + new Vector3(0f, 0f, -15f), 30f, 10f);
        Shapes.Sign(world, "POLICE", c + new Vector3(0f, 12f, -7f), new Color(0.6f, 0.8f, 1f), 2f);
    }

    private static void Shops(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(2, 2);
        string[] names = ["Grocery", "Hardware", "Car dealer"];
        Color[] colors = [new(0.9f, 0.55f, 0.35f), new(0.55f, 0.75f, 0.5f), new(0.75f, 0.4f, 0.45f)];
        // The two arrays are read with the same index, so they need equal lengths. With i - 1 the
        // row is centred on the block: x is -15, 0 and 15, and shops 12 wide leave gaps of 3. The
        // offset fits three shops; a fourth would stand at 30 and pull the row off centre.
        for (var i = 0; i < names.Length; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, 10f);
            BlockBuilder.Building(world, root, "Shop: " + names[i], at, new Vector3(12f, 6f, 14f), colors[i]);
            Shapes.Sign(world, "SHOP · " + names[i], at + new Vector3(0f, 8f, -8f), Color.White, 1.2f);
        }

        QuestGiver(world, root, "Quest giver 1", c + new Vector3(0f, 0f, -12f));
    }

    private static void WifeHome(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(4, 4);
        BlockBuilder.Building(world, root, "Wife's home", c + new Vector3(0f, 0f, 6f), new Vector3(16f, 7f, 12f), new Color(0.95f, 0.75f, 0.75f));
        Plot(world, root, "Wife's garden", c + new Vector3(0f, 0f, -10f), 24f, 14f);
        Shapes.Sign(world, "HOME", c + new Vector3(0f, 10f, -2f), new Color(1f, 0.7f, 0.75f), 1.6f);
    }

    private static void Rentals(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(1, 4);
        for (var i = 0; i < 3; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, 8f);
            Plot(world, root, "Rental house " + (i + 1), at, 12f, 14f);
            Shapes.Sign(world, "RENT " + (i + 1), at + new Vector3(0f, 3f, 0f), Color.White, 1.2f);
        }

        // An empty marker: only its name and position matter. The name is a public constant so
        // that code elsewhere can look the object up without repeating the text.
        world.CreateObject(RentalSpawnName, c + new Vector3(0f, 0f, -12f), Quaternion.Identity).Transform.SetParent(root);
        Shapes.Sign(world, "RENTAL HOUSES", c + new Vector3(0f, 6f, -14f), Gold, 1.6f);
    }

    private static void ForSale(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(4, 1);
        for (var i = 0; i < 3; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, -6f);
            BlockBuilder.Building(world, root, "House for sale " + (i + 1), at, new Vector3(11f, 6f, 11f), new Color(0.8f, 0.8f, 0.7f));
            Shapes.Sign(world, "FOR SALE " + (i + 1), at + new Vector3(0f, 8f, -6f), Gold, 1.2f);
        }

        QuestGiver(world, root, "Quest giver 2", c + new Vector3(0f, 0f, 14f));
    }

    private static void Wells(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(1, 1);
        for (var i = 0; i < 2; i++)
        {
            // Gives x offsets of -10 and 10, one well on each side of the block's centre. The
            // parts below are placed relative to the well, but its sign is placed from this same
            // point in the world.
            var at = c + new Vector3((i * 20f) - 10f, 0f, 0f);
            var well = world.CreateObject("Well " + (i + 1), at, Quaternion.Identity);
            well.Transform.SetParent(root);
            Shapes.Part(world, well.Transform, "Rim", new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 0.5f, 2.4f), new Color(0.55f, 0.52f, 0.5f), PrimitiveShape.Cylinder);
            Shapes.Part(world, well.Transform, "Water", new Vector3(0f, 1.01f, 0f), new Vector3(1.8f, 0.02f, 1.8f), GroundBuilder.Sea, PrimitiveShape.Cylinder);
            Shapes.Part(world, well.Transform, "Roof", new Vector3(0f, 3f, 0f), new Vector3(3f, 0.3f, 3f), new Color(0.5f, 0.3f, 0.2f));
            Shapes.Sign(world, "WELL " + (i + 1), at + new Vector3(0f, 4.5f, 0f), new Color(0.7f, 0.9f, 1f), 1.1f);
        }
    }

    private static void Park(World world, Transform root)
    {
        var c = TownLayout.BlockCentre(3, 4);
        Plot(world, root, "Park", c, TownLayout.BlockInner, TownLayout.BlockInner);
        for (var x = 0; x < 4; x++)
        {
            for (var z = 0; z < 4; z++)
            {
                // Subtracting 1.5 centres the four by four grid: the offsets are -16.5, -5.5, 5.5
                // and 16.5. The remainder varies the size in diagonal bands of 1, 1.2 and 1.4; for
                // example x = 2, z = 3 gives 5 % 3 = 2 and so 1.4.
                GreeneryBuilder.Tree(world, root, c + new Vector3((x - 1.5f) * 11f, 0f, (z - 1.5f) * 11f), 1f + (((x + z) % 3) * 0.2f));
            }
        }

        Shapes.Sign(world, "PARK", c + new Vector3(0f, 9f, -20f), new Color(0.7f, 1f, 0.7f), 1.4f);
    }

    /// <summary>
    /// Replaces whatever height the block centre has with 0.1, as Plot does. Unlike a plot it is
    /// given no parent.
    /// </summary>
    private static void Square(World world) =>
        Shapes.Flat(world, "Square", TownLayout.BlockCentre(3, 2) with { Y = 0.1f }, TownLayout.BlockInner, TownLayout.BlockInner, new Color(0.72f, 0.68f, 0.6f));

    /// <summary>
    /// The height in the given centre is ignored: the plot lies at 0.1, so callers need to care
    /// only about x and z.
    /// </summary>
    private static void Plot(World world, Transform root, string name, Vector3 centre, float width, float depth) =>
        Shapes.Flat(world, name, centre with { Y = 0.1f }, width, depth, PlotColor, root);

    /// <summary>A person who will hand out quests; for now a figure under a sign.</summary>
    public static void QuestGiver(World world, Transform root, string name, Vector3 at)
    {
        var o = world.CreateObject(name, at, Quaternion.Identity);
        o.Transform.SetParent(root);
        Shapes.Part(world, o.Transform, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.7f, 0.9f, 0.7f), new Color(0.85f, 0.55f, 0.2f), PrimitiveShape.Capsule);
        Shapes.Part(world, o.Transform, "Head", new Vector3(0f, 1.95f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(0.95f, 0.8f, 0.65f), PrimitiveShape.Sphere);
        // The sign is placed from the world position and not under the figure, so moving the
        // figure later would leave the sign behind.
        Shapes.Sign(world, "! QUEST", at + new Vector3(0f, 3f, 0f), Gold, 0.8f);
    }
}
