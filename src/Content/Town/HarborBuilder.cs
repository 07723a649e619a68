/*
 * Builds the pier and the moored boat, each as one parent object with a single box collider added
 * here and its visible parts placed relative to it, then puts up the harbor sign. Both are
 * positioned from TownLayout, so moving a parent carries its parts along.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>The harbor on the south shore: a pier into the sea and the big boat moored beside it.</summary>
internal static class HarborBuilder
{
    public const string BoatName = "Big boat";
    /// <summary>
    /// MinimapPicture draws the pier with its own figure of 60, so change the two together.
    /// </summary>
    public const float PierLength = 60f;

    private static readonly Color Planks = new(0.55f, 0.42f, 0.3f);
    private static readonly Color Hull = new(0.85f, 0.85f, 0.88f);
    private static readonly Color Stripe = new(0.15f, 0.3f, 0.6f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        // The pier is walkable ground at the land's height.
        var pier = world.CreateObject("Pier", TownLayout.HarborPier + new Vector3(0f, -1f, -(PierLength * 0.5f) + 1f), Quaternion.Identity);
        // Shares the ground's tag, so code that checks for it treats the pier as land too.
        pier.Tag = GroundBuilder.TerrainTag;
        // With the centre 29 south of HarborPier, the box runs from 1 unit north of that point to
        // 59 south, overlapping the shore so no gap opens.
        pier.Add(new BoxCollider { Size = new Vector3(12f, 2f, PierLength) });
        // The deck's top is at 1.01, a hair above the collider's 1.
        Shapes.Part(world, pier.Transform, "Deck", new Vector3(0f, 0.5f, 0f), new Vector3(12f, 1.02f, PierLength), Planks);
        Shapes.Part(world, pier.Transform, "Legs", new Vector3(0f, -0.6f, 0f), new Vector3(11f, 1.2f, PierLength - 2f), new Color(0.35f, 0.27f, 0.2f));

        var boat = world.CreateObject(BoatName, TownLayout.BoatPosition, Quaternion.Identity);
        // Spans -2 to 6 in height: the whole hull and the lower half of the deck house.
        boat.Add(new BoxCollider { Size = new Vector3(14f, 8f, 44f), Center = new Vector3(0f, 2f, 0f) });
        Shapes.Part(world, boat.Transform, "Hull", new Vector3(0f, 1f, 0f), new Vector3(14f, 6f, 44f), Hull);
        // Slightly larger than the hull, so their faces don't coincide and flicker.
        Shapes.Part(world, boat.Transform, "Stripe", new Vector3(0f, 0.2f, 0f), new Vector3(14.1f, 0.8f, 44.1f), Stripe);
        Shapes.Part(world, boat.Transform, "Bow", new Vector3(0f, 1f, 22f), new Vector3(9.9f, 6f, 9.9f), Hull, PrimitiveShape.Cylinder);
        Shapes.Part(world, boat.Transform, "Deck house", new Vector3(0f, 6f, -6f), new Vector3(10f, 4f, 18f), Color.White);
        Shapes.Part(world, boat.Transform, "Bridge", new Vector3(0f, 9.5f, -2f), new Vector3(8f, 3f, 6f), new Color(0.9f, 0.9f, 0.95f));
        Shapes.Part(world, boat.Transform, "Funnel", new Vector3(0f, 11f, -11f), new Vector3(2.5f, 3f, 2.5f), new Color(0.8f, 0.2f, 0.15f), PrimitiveShape.Cylinder);
        Shapes.Sign(world, "HARBOR · THE BIG BOAT", TownLayout.HarborPier + new Vector3(0f, 7f, -4f), new Color(1f, 0.86f, 0.3f), 2f);
    }
}
