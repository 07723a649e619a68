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

    public static SceneObject Build(TownContext town)
    {
        var world = town.World;
        var ground = world.CreateObject("Ground", new Vector3(0f, -1f, 0f), Quaternion.Identity);
        ground.Tag = TerrainTag;
        ground.Add(new BoxCollider { Size = new Vector3(TownLayout.LandSize, 2f, TownLayout.LandSize) });
        Shapes.Flat(world, "Beach", new Vector3(0f, 1f, 0f), TownLayout.LandSize, TownLayout.LandSize, Sand, ground.Transform);
        Shapes.Flat(world, "Grass", new Vector3(0f, 1.04f, 0f), TownLayout.LandSize - 30f, TownLayout.LandSize - 30f, Grass, ground.Transform);

        // The sea reaches past the fog so the island never shows an edge.
        Shapes.Flat(world, "Sea", new Vector3(0f, -0.6f, 0f), 3000f, 3000f, Sea);
        return ground;
    }
}
