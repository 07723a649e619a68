using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>
/// The ordinary blocks: four lots each, a building of random size and colour on every lot
/// (from the world's seeded random source, so the same seed builds the same town). The blocks
/// that hold the game's places (<see cref="TownLayout.PlaceBlocks"/>) are left to their builders.
/// </summary>
internal static class BlockBuilder
{
    private static readonly Color[] Walls =
    [
        new(0.86f, 0.78f, 0.62f), new(0.78f, 0.52f, 0.42f), new(0.62f, 0.7f, 0.8f), new(0.9f, 0.88f, 0.82f),
        new(0.7f, 0.78f, 0.6f), new(0.85f, 0.66f, 0.46f), new(0.66f, 0.62f, 0.74f), new(0.95f, 0.82f, 0.7f),
    ];

    private static readonly Color Roof = new(0.35f, 0.3f, 0.3f);
    private static readonly Color Window = new(0.2f, 0.27f, 0.36f);
    private static readonly Color LitWindow = new(1f, 0.84f, 0.5f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        var root = world.CreateObject("Blocks");
        var lot = TownLayout.BlockInner * 0.5f;
        var number = 0;
        for (var column = 0; column < TownLayout.StreetCount - 1; column++)
        {
            for (var row = 0; row < TownLayout.StreetCount - 1; row++)
            {
                if (TownLayout.IsPlaceBlock(column, row))
                {
                    continue;
                }

                var centre = TownLayout.BlockCentre(column, row);
                for (var i = 0; i < 4; i++)
                {
                    var lotCentre = centre + new Vector3(((i % 2) - 0.5f) * lot, 0f, ((i / 2) - 0.5f) * lot);
                    var width = world.Random.Range(10f, lot - 3f);
                    var depth = world.Random.Range(10f, lot - 3f);
                    var height = world.Random.Range(5f, 26f);
                    var color = Walls[world.Random.Range(0, Walls.Length)];
                    number++;
                    Building(world, root.Transform, "Building " + number, lotCentre, new Vector3(width, height, depth), color, town.Lights);
                }
            }
        }
    }

    /// <summary>A building with a flat roof and a band of windows on each floor facing the streets; with <paramref name="lights"/>, some floors are lit at night.</summary>
    public static SceneObject Building(World world, Transform parent, string name, Vector3 foot, Vector3 size, Color color, NightLights? lights = null)
    {
        var o = Shapes.Block(world, name, foot, size, color);
        o.Transform.SetParent(parent);
        var floors = Math.Clamp((int)(size.Y / 4f), 1, 5);
        for (var f = 0; f < floors; f++)
        {
            // Local units are shares of the building's size, so the bands are slightly bigger than the box.
            var y = -0.5f + ((f + 0.6f) / floors);
            var a = Shapes.Part(world, o.Transform, "Windows", new Vector3(0f, y, 0f), new Vector3(1.01f, 0.9f / floors * 0.45f, 0.9f), Window);
            var b = Shapes.Part(world, o.Transform, "Windows", new Vector3(0f, y, 0f), new Vector3(0.9f, 0.9f / floors * 0.45f, 1.01f), Window);

            // About half the floors have their lights on at night.
            if (lights is not null && world.Random.Range(0, 100) < 55)
            {
                lights.AddGlow(a.Get<MeshRenderer>()!, Window, LitWindow);
                lights.AddGlow(b.Get<MeshRenderer>()!, Window, LitWindow);
            }
        }

        Shapes.Part(world, o.Transform, "Roof", new Vector3(0f, 0.5f, 0f), new Vector3(1.04f, 0.4f / size.Y, 1.04f), Roof);
        return o;
    }
}
