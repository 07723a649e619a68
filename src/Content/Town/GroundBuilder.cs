using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The island's ground, its beach and the sea round it.</summary>
internal static class GroundBuilder
{
    public const string TerrainTag = "Terrain";

    public static readonly Color Sea = new(0.12f, 0.38f, 0.62f);
    public static readonly Color Sand = new(0.86f, 0.79f, 0.58f);
    public static readonly Color Grass = new(0.36f, 0.58f, 0.3f);
    public static readonly Color Foam = new(0.86f, 0.92f, 0.95f);

    public static SceneObject Build(TownContext town)
    {
        var world = town.World;
        var ground = world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Tag = TerrainTag;
        ground.Add(new BoxCollider { Size = new Vector3(TownLayout.LandSize, 2f, TownLayout.LandSize) });
        Shapes.Flat(world, "Beach", new Vector3(0f, 1f, 0f), TownLayout.LandSize, TownLayout.LandSize, Sand, ground.Transform);
        Shapes.Flat(world, "Grass", new Vector3(0f, 1.04f, 0f), TownLayout.LandSize - 30f, TownLayout.LandSize - 30f, Grass, ground.Transform);

        // The island's sandy bank goes down into the water, so the waves make a shoreline on it;
        // a band of foam rings it.
        Shapes.Part(world, ground.Transform, "Sand bank", new Vector3(0f, 0.4f, 0f), new Vector3(TownLayout.LandSize, 1.2f, TownLayout.LandSize), Sand);
        Shapes.Flat(world, "Foam", new Vector3(0f, -0.42f, 0f), TownLayout.LandSize + 7f, TownLayout.LandSize + 7f, Foam).Get<MeshRenderer>()!.Material.NoShadow = true;

        // Rolling water round the island, on a flat sea that reaches past the fog so the island never shows an edge.
        var waves = Shapes.Flat(world, "Waves", new Vector3(0f, -0.62f, 0f), TownLayout.LandSize + 340f, TownLayout.LandSize + 340f, Sea);
        var water = waves.Get<MeshRenderer>()!;
        water.Mesh = Primitives.Grid;
        water.Material.Waves = true;
        water.Material.NoShadow = true;
        Shapes.Flat(world, "Sea", new Vector3(0f, -0.9f, 0f), 3000f, 3000f, Sea).Get<MeshRenderer>()!.Material.NoShadow = true;
        return ground;
    }
}
