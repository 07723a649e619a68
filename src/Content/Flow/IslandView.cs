/*
 * Assembles a miniature island from coloured primitives as a backdrop, setting the world's sky,
 * ambient light and fog on the way. Build does all the work in one pass and hangs the scenery
 * under a single root object, with houses and the boat as sub-objects so that their pieces move
 * together. Nearly every piece goes through Part, which adds a renderer and nothing else. Nothing
 * is kept or checked between calls, so building twice in one world adds a second island on top of
 * the first.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Flow;

/// <summary>
/// The island seen from the sea, for the menus: sand, hills, a little town of coloured houses
/// round a square, palms, a lighthouse, the harbor with the big boat. Drawn only, no colliders.
/// </summary>
public static class IslandView
{
    /// <summary>The middle of the island, where the menu's camera looks.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, 0f);

    /// <summary>
    /// The evening flag changes only colours and the sun's strength; the layout and the direction
    /// of the light stay the same.
    /// </summary>
    public static void Build(World world, bool evening = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Rendering.BackgroundColor = evening ? new Color(0.95f, 0.62f, 0.45f) : new Color(0.52f, 0.74f, 0.96f);
        world.Rendering.AmbientColor = evening ? new Color(0.5f, 0.4f, 0.45f) : new Color(0.45f, 0.47f, 0.52f);
        world.Rendering.FogEnabled = true;
        // Unlike the background, the fog has its own slightly paler tint, so the far sea fades to
        // a haze and not to the exact sky colour.
        world.Rendering.FogColor = evening ? new Color(0.95f, 0.7f, 0.55f) : new Color(0.7f, 0.82f, 0.95f);
        world.Rendering.FogDensity = 0.006f;
        world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.35f, -0.8f, 0.45f))).Add(new SunLight { Intensity = evening ? 0.8f : 1f });

        var root = world.CreateObject("Island view").Transform;
        Part(world, root, "Sea", PrimitiveShape.Plane, new Vector3(0f, -0.3f, 0f), new Vector3(400f, 1f, 400f), new Color(0.1f, 0.42f, 0.66f));
        // Shallows, beach and grass are stacked discs, each smaller and set higher than the one
        // before, so each leaves a rim of the last showing as a shoreline.
        Part(world, root, "Shallows", PrimitiveShape.Cylinder, new Vector3(0f, -0.55f, 0f), new Vector3(70f, 0.5f, 58f), new Color(0.22f, 0.62f, 0.72f));
        Part(world, root, "Beach", PrimitiveShape.Cylinder, new Vector3(0f, -0.35f, 0f), new Vector3(60f, 0.6f, 48f), new Color(0.9f, 0.82f, 0.6f));
        Part(world, root, "Grass", PrimitiveShape.Cylinder, new Vector3(0f, -0.2f, 2f), new Vector3(50f, 0.6f, 38f), new Color(0.38f, 0.62f, 0.32f));
        // Both hills are flattened spheres centred below the ground, so only their rounded tops
        // show.
        Part(world, root, "Hill", PrimitiveShape.Sphere, new Vector3(-15f, -3f, 13f), new Vector3(20f, 9f, 13f), new Color(0.32f, 0.54f, 0.28f));
        Part(world, root, "Hill 2", PrimitiveShape.Sphere, new Vector3(13f, -3.5f, 14f), new Vector3(16f, 8f, 11f), new Color(0.35f, 0.57f, 0.3f));
        Part(world, root, "Square", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(8f, 0.1f, 8f), new Color(0.78f, 0.74f, 0.68f));

        Color[] walls =
        [
            new(0.95f, 0.86f, 0.7f), new(0.9f, 0.62f, 0.5f), new(0.98f, 0.95f, 0.88f), new(0.68f, 0.8f, 0.9f),
            new(0.96f, 0.8f, 0.48f), new(0.82f, 0.9f, 0.74f), new(0.93f, 0.72f, 0.76f), new(0.86f, 0.84f, 0.8f),
        ];
        var roof = new Color(0.7f, 0.28f, 0.2f);
        // Fourteen houses are spread round the square on three rings of 7.5, 10.7 and 13.9, with
        // no randomness, so the town looks the same each time. For i = 4 the angle is about 103°,
        // the ring 7.5 + 3.2 = 10.7, the height 2 + (20 % 4) = 2 and the turn 92°.
        for (var i = 0; i < 14; i++)
        {
            var angle = i * (360f / 14f) * (MathF.PI / 180f);
            var ring = 7.5f + (i % 3 * 3.2f);
            // The 0.8 squeezes the rings along z to suit an island that is wider than it is deep,
            // and the 1 shifts the town slightly inland, away from the pier.
            var at = new Vector3(MathF.Sin(angle) * ring, 0f, (MathF.Cos(angle) * ring * 0.8f) + 1f);
            var height = 2f + (i * 5 % 4);
            // The house object carries only position and turn, with its scale left alone, so the
            // sizes of walls and roof below are not stretched.
            var house = world.CreateObject("House " + (i + 1), root);
            house.Transform.LocalPosition = at;
            house.Transform.LocalRotation = Rotations.Euler(0f, i * 23f, 0f);
            // Raised by half its height so that the base rests at 0 whatever the height. The roof,
            // 0.5 thick, is centred 0.25 above the wall top for the same reason.
            Part(world, house.Transform, "Walls", PrimitiveShape.Box, new Vector3(0f, height * 0.5f, 0f), new Vector3(2.6f, height, 2.6f), walls[i % walls.Length]);
            Part(world, house.Transform, "Roof", PrimitiveShape.Box, new Vector3(0f, height + 0.25f, 0f), new Vector3(2.9f, 0.5f, 2.9f), roof);
        }

        Part(world, root, "Bank", PrimitiveShape.Box, new Vector3(0f, 2f, 6f), new Vector3(5f, 4f, 3f), new Color(0.92f, 0.9f, 0.84f));
        Part(world, root, "Bank roof", PrimitiveShape.Box, new Vector3(0f, 4.3f, 6f), new Vector3(5.4f, 0.6f, 3.4f), Shapes.Gold);
        for (var i = 0; i < 9; i++)
        {
            // Nine palms at 40° steps starting from 15°. The offset keeps them off the pier's line
            // at 180°; the nearest stands at 175°, about 2 to the side.
            var angle = (i * 40f + 15f) * (MathF.PI / 180f);
            // An ellipse of 23 by 18 instead of a circle, following the oval shore.
            var at = new Vector3(MathF.Sin(angle) * 23f, 0f, MathF.Cos(angle) * 18f);
            Part(world, root, "Palm " + (i + 1), PrimitiveShape.Cylinder, at + new Vector3(0f, 1.6f, 0f), new Vector3(0.35f, 3.2f, 0.35f), new Color(0.5f, 0.36f, 0.22f));
            Part(world, root, "Palm leaves " + (i + 1), PrimitiveShape.Sphere, at + new Vector3(0f, 3.4f, 0f), new Vector3(2.6f, 0.9f, 2.6f), new Color(0.2f, 0.55f, 0.25f));
        }

        Part(world, root, "Lighthouse", PrimitiveShape.Cylinder, new Vector3(24f, 3.5f, -8f), new Vector3(1.6f, 7f, 1.6f), new Color(0.96f, 0.96f, 0.94f));
        // A little wider than the tower, as the boat's stripe is a little wider than its hull; at
        // equal width the faces would coincide and flicker.
        Part(world, root, "Lighthouse band", PrimitiveShape.Cylinder, new Vector3(24f, 4.5f, -8f), new Vector3(1.7f, 1.2f, 1.7f), new Color(0.85f, 0.2f, 0.18f));
        Part(world, root, "Lighthouse lamp", PrimitiveShape.Sphere, new Vector3(24f, 7.4f, -8f), new Vector3(1.3f, 1.3f, 1.3f), new Color(1f, 0.92f, 0.55f));
        Part(world, root, "Pier", PrimitiveShape.Box, new Vector3(0f, 0.2f, -27f), new Vector3(3f, 0.4f, 12f), new Color(0.55f, 0.42f, 0.3f));
        // Hull, stripe, cabin and funnel are placed relative to this object, so moving it moves
        // the whole boat.
        var boat = world.CreateObject("Big boat", root);
        boat.Transform.LocalPosition = new Vector3(7f, 0f, -33f);
        Part(world, boat.Transform, "Hull", PrimitiveShape.Box, new Vector3(0f, 0.6f, 0f), new Vector3(4f, 1.6f, 12f), Color.White);
        Part(world, boat.Transform, "Stripe", PrimitiveShape.Box, new Vector3(0f, 0.2f, 0f), new Vector3(4.05f, 0.4f, 12.05f), new Color(0.15f, 0.25f, 0.55f));
        Part(world, boat.Transform, "Cabin", PrimitiveShape.Box, new Vector3(0f, 2f, -1.5f), new Vector3(3f, 1.4f, 5f), new Color(0.95f, 0.95f, 0.92f));
        Part(world, boat.Transform, "Funnel", PrimitiveShape.Cylinder, new Vector3(0f, 3.3f, -2f), new Vector3(0.9f, 1.4f, 0.9f), Shapes.Gold);
    }

    /// <summary>
    /// Position and scale are relative to the parent, so a parent with a scale of its own would
    /// stretch the piece. The callers here pass only unscaled parents.
    /// </summary>
    private static void Part(World world, Transform parent, string name, PrimitiveShape shape, Vector3 local, Vector3 scale, Color color)
    {
        var o = world.CreateObject(name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer(shape, color));
    }
}
