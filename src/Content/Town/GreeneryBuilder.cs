/*
 * Places trees, street lamps and the park as scene objects, mostly from TownLayout's figures, so
 * they follow the street grid when it changes. Build makes the coast ring, the avenue trees and
 * the lamps in turn, then hands over to Park; Tree and Lamp turn a ground point into a finished
 * object. Only the coast ring draws on world.Random, for position and size. Each lamp registers
 * with town.Lights, which must therefore exist before Build runs.
 */
using System.Numerics;
using FortuneIsland.Content;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Town;

/// <summary>Trees along the coast and the streets, and street lamps at every crossing and between them, lit at night.</summary>
internal static class GreeneryBuilder
{
    private static readonly Color Trunk = new(0.45f, 0.32f, 0.2f);
    private static readonly Color Leaves = new(0.22f, 0.5f, 0.25f);
    private static readonly Color Pole = new(0.25f, 0.25f, 0.28f);
    private static readonly Color LampHead = new(0.8f, 0.78f, 0.7f);
    private static readonly Color LampGlow = new(1f, 0.9f, 0.62f);
    private static readonly Color LampLight = new(1f, 0.78f, 0.45f);

    public static void Build(TownContext town)
    {
        var world = town.World;
        var trees = world.CreateObject("Trees");

        // A ring of trees between the outer streets and the beach.
        var ring = TownLayout.StreetReach + 12f;
        // Sixteen slots on each of four sides: i / 16 picks the side, i % 16 the slot. For i = 20
        // that is side 1, slot 4, so the tree stands on the south side at about half of -ring.
        // Slots end one step short of +ring.
        for (var i = 0; i < 64; i++)
        {
            var along = -ring + (i % 16 * (2f * ring / 16f)) + world.Random.Range(-4f, 4f);
            var off = ring + world.Random.Range(-3f, 3f);
            var at = (i / 16) switch
            {
                0 => new Vector3(along, 0f, off),
                1 => new Vector3(along, 0f, -off),
                2 => new Vector3(off, 0f, along),
                _ => new Vector3(-off, 0f, along),
            };

            // Keep the harbor road clear.
            if (MathF.Abs(at.X) < 12f && at.Z < 0f)
            {
                // A skipped tree has drawn two random numbers but not its size, so moving this
                // test shifts the later trees.
                continue;
            }

            Tree(world, trees.Transform, at, world.Random.Range(0.9f, 1.4f));
        }

        // Street trees on the pavements of the middle avenue.
        for (var i = 0; i < TownLayout.StreetCount - 1; i++)
        {
            // Halfway along a block, hence one pass fewer than there are streets. The second tree
            // is 8 units further north, which staggers the pair.
            var z = TownLayout.StreetLine(i) + (TownLayout.StreetSpacing * 0.5f);
            Tree(world, trees.Transform, new Vector3(-6.5f, 0f, z), 0.8f);
            Tree(world, trees.Transform, new Vector3(6.5f, 0f, z + 8f), 0.8f);
        }

        var lamps = world.CreateObject("Lamps");
        var night = town.Lights;
        var half = (TownLayout.StreetWidth * 0.5f) + 1.2f;
        for (var x = 0; x < TownLayout.StreetCount; x++)
        {
            for (var z = 0; z < TownLayout.StreetCount; z++)
            {
                Lamp(world, night, lamps.Transform, new Vector3(TownLayout.StreetLine(x) + half, 0f, TownLayout.StreetLine(z) + half));
            }
        }

        // Between the crossings, half a block apart, on alternate sides of each street.
        for (var line = 0; line < TownLayout.StreetCount; line++)
        {
            for (var block = 0; block < TownLayout.StreetCount - 1; block++)
            {
                var along = TownLayout.StreetLine(block) + (TownLayout.StreetSpacing * 0.5f);
                var side = (block + line) % 2 == 0 ? half : -half;
                Lamp(world, night, lamps.Transform, new Vector3(TownLayout.StreetLine(line) + side, 0f, along));
                Lamp(world, night, lamps.Transform, new Vector3(along, 0f, TownLayout.StreetLine(line) - side));
            }
        }

        Park(town);
    }

    /// <summary>The park on its block: grass and a grove of trees in rows.</summary>
    private static void Park(TownContext town)
    {
        var world = town.World;
        var c = TownLayout.ParkBlock.Centre;
        Shapes.Plot(world, town.Places, "Park", c, TownLayout.BlockInner, TownLayout.BlockInner);
        for (var x = 0; x < 4; x++)
        {
            for (var z = 0; z < 4; z++)
            {
                // Subtracting 1.5 centres the four rows, at -16.5, -5.5, 5.5 and 16.5. Sizes cycle
                // through 1, 1.2 and 1.4: x = 3, z = 2 gives 5 % 3 = 2, so 1.4.
                Tree(world, town.Places, c + new Vector3((x - 1.5f) * 11f, 0f, (z - 1.5f) * 11f), 1f + (((x + z) % 3) * 0.2f));
            }
        }

        Shapes.Sign(world, "PARK", c + new Vector3(0f, 9f, -20f), new Color(0.7f, 1f, 0.7f), 1.4f);
    }

    public static void Tree(World world, Transform parent, Vector3 at, float size)
    {
        var o = world.CreateObject("Tree", at, Quaternion.Identity);
        o.Transform.SetParent(parent);
        // The centre is half the height, so the collider rises from the ground: size 0.8 gives 2.4
        // high, centred at 1.2.
        o.Add(new CapsuleCollider { Radius = 0.35f * size, Height = 3f * size, Center = new Vector3(0f, 1.5f * size, 0f) });
        Shapes.Part(world, o.Transform, "Trunk", new Vector3(0f, 1.2f * size, 0f), new Vector3(0.5f * size, 1.2f * size, 0.5f * size), Trunk, PrimitiveShape.Cylinder);
        Shapes.Part(world, o.Transform, "Crown", new Vector3(0f, 3.4f * size, 0f), new Vector3(3f * size, 3f * size, 3f * size), Leaves, PrimitiveShape.Sphere);
    }

    private static void Lamp(World world, NightLights night, Transform parent, Vector3 at)
    {
        var o = world.CreateObject("Lamp", at, Quaternion.Identity);
        o.Transform.SetParent(parent);
        o.Add(new BoxCollider { Size = new Vector3(0.3f, 5f, 0.3f), Center = new Vector3(0f, 2.5f, 0f) });
        Shapes.Part(world, o.Transform, "Pole", new Vector3(0f, 2.5f, 0f), new Vector3(0.18f, 2.5f, 0.18f), Pole, PrimitiveShape.Cylinder);
        var head = Shapes.Part(world, o.Transform, "Light", new Vector3(0f, 5.1f, 0f), new Vector3(0.6f, 0.6f, 0.6f), LampHead, PrimitiveShape.Sphere);
        var renderer = head.Get<MeshRenderer>()!;
        // The point light hangs at 4.6, close under this head at 5.1, so a head that cast shadows
        // could block its own lamp.
        renderer.Material.NoShadow = true;
        night.AddGlow(renderer, LampHead, LampGlow);
        var glow = world.CreateObject("Lamp light", o.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 4.6f, 0f);
        night.AddLight(glow.Add(new PointLight { Color = LampLight, Intensity = 1.6f, Range = 17f }));
    }
}
