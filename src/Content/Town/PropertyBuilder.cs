using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The places of property and income: the shops, the wife's home, the rental plots with their
/// spawn point, the houses for sale and the wells. Plots carry stable names ("Rental house 1",
/// "House for sale 2", "Well 1", …).
/// </summary>
internal static class PropertyBuilder
{
    public const string RentalSpawnName = "Rental spawn";

    public static void Build(TownContext town)
    {
        Shops(town.World, town.Places);
        WifeHome(town.World, town.Places);
        Rentals(town.World, town.Places);
        ForSale(town.World, town.Places);
        Wells(town.World, town.Places);
    }

    private static void Shops(World world, Transform root)
    {
        var c = TownLayout.ShopBlock.Centre;
        string[] names = ["Grocery", "Hardware", "Car dealer"];
        Color[] colors = [new(0.9f, 0.55f, 0.35f), new(0.55f, 0.75f, 0.5f), new(0.75f, 0.4f, 0.45f)];
        for (var i = 0; i < names.Length; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, 10f);
            BlockBuilder.Building(world, root, "Shop: " + names[i], at, new Vector3(12f, 6f, 14f), colors[i]);
            Shapes.Sign(world, "SHOP · " + names[i], at + new Vector3(0f, 8f, -8f), Color.White, 1.2f);
        }
    }

    private static void WifeHome(World world, Transform root)
    {
        var c = TownLayout.HomeBlock.Centre;
        BlockBuilder.Building(world, root, "Wife's home", c + new Vector3(0f, 0f, 6f), new Vector3(16f, 7f, 12f), new Color(0.95f, 0.75f, 0.75f));
        Shapes.Plot(world, root, "Wife's garden", c + new Vector3(0f, 0f, -10f), 24f, 14f);
        Shapes.Sign(world, "HOME", c + new Vector3(0f, 10f, -2f), new Color(1f, 0.7f, 0.75f), 1.6f);
    }

    private static void Rentals(World world, Transform root)
    {
        var c = TownLayout.RentalBlock.Centre;
        for (var i = 0; i < 3; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, 8f);
            Shapes.Plot(world, root, "Rental house " + (i + 1), at, 12f, 14f);
            Shapes.Sign(world, "RENT " + (i + 1), at + new Vector3(0f, 3f, 0f), Color.White, 1.2f);
        }

        world.CreateObject(RentalSpawnName, TownLayout.RentalSpawn, Quaternion.Identity).Transform.SetParent(root);
        Shapes.Sign(world, "RENTAL HOUSES", c + new Vector3(0f, 6f, -14f), Shapes.Gold, 1.6f);
    }

    private static void ForSale(World world, Transform root)
    {
        var c = TownLayout.ForSaleBlock.Centre;
        for (var i = 0; i < 3; i++)
        {
            var at = c + new Vector3((i - 1) * 15f, 0f, -6f);
            BlockBuilder.Building(world, root, "House for sale " + (i + 1), at, new Vector3(11f, 6f, 11f), new Color(0.8f, 0.8f, 0.7f));
            Shapes.Sign(world, "FOR SALE " + (i + 1), at + new Vector3(0f, 8f, -6f), Shapes.Gold, 1.2f);
        }
    }

    private static void Wells(World world, Transform root)
    {
        var c = TownLayout.WellBlock.Centre;
        for (var i = 0; i < 2; i++)
        {
            var at = c + new Vector3((i * 20f) - 10f, 0f, 0f);
            var well = world.CreateObject("Well " + (i + 1), at, Quaternion.Identity);
            well.Transform.SetParent(root);
            Shapes.Part(world, well.Transform, "Rim", new Vector3(0f, 0.5f, 0f), new Vector3(2.4f, 0.5f, 2.4f), new Color(0.55f, 0.52f, 0.5f), PrimitiveShape.Cylinder);
            Shapes.Part(world, well.Transform, "Water", new Vector3(0f, 1.01f, 0f), new Vector3(1.8f, 0.02f, 1.8f), GroundBuilder.Sea, PrimitiveShape.Cylinder);
            Shapes.Part(world, well.Transform, "Roof", new Vector3(0f, 3f, 0f), new Vector3(3f, 0.3f, 3f), new Color(0.5f, 0.3f, 0.2f));
            Shapes.Sign(world, "WELL " + (i + 1), at + new Vector3(0f, 4.5f, 0f), new Color(0.7f, 0.9f, 1f), 1.1f);
        }
    }
}
