/*
 * Registers a spark template and a staged scene that lays out an 18 by 18 grid of walkers, each
 * with a light as its child. Build is an iterator: it creates three rows, yields its progress and
 * goes on when the loader asks for more.
 */
using System.Numerics;
using FortuneIsland.Game.Demo;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Content.Demo;

/// <summary>
/// A field of a few hundred moving, blinking and pulsing objects: the start scene until the
/// town lands, and what the simulator measures.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string SparkTemplate = "Spark";

    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Registered before the scene, because the scene's builder captures the returned template
        // and hands it to the beacons.
        var spark = world.Templates.Register(SparkTemplate, static w =>
        {
            var o = w.CreateObject("Spark");
            o.Add<Spark>();
            return o;
        });
        world.Scenes.RegisterStaged(Name, w => Build(w, spark));
    }

    private static IEnumerable<float> Build(World world, Template spark)
    {
        const int rows = 18;
        const int columns = 18;
        var ground = world.CreateObject("Ground");
        ground.Tag = "Terrain";
        ground.Transform.LocalScale = new Vector3(16f, 1f, 16f);
        ground.Add(new MeshRenderer(PrimitiveShape.Plane, new Color(0.36f, 0.55f, 0.3f)));
        world.Rendering.FogEnabled = true;
        world.Rendering.FogDensity = 0.006f;
        var sun = world.CreateObject("Sun", Vector3.Zero, Rotations.LookRotation(new Vector3(0.5f, -1f, 0.7f)));
        sun.Add(new SunLight { Color = new Color(1f, 0.96f, 0.88f), Intensity = 0.9f });
        var camera = world.CreateObject("Camera", new Vector3(0f, 45f, -95f), Rotations.LookRotation(new Vector3(0f, -0.45f, 1f)));
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera { FieldOfView = 55f });
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                // Integer halves put column 0 at -72 and column 17 at 64, so the grid reaches one
                // cell further on the negative side.
                var position = new Vector3((column - (columns / 2)) * 8f, 0f, (row - (rows / 2)) * 8f);
                var o = world.CreateObject($"Walker {row}-{column}", position, Quaternion.Identity);
                // The remainders vary neighbours without randomness: radius runs from 1 to 4 and
                // period from 4 to 8.
                o.Add(new Orbiter { Radius = 1f + ((row + column) % 4), Period = 4f + (column % 5) });
                o.Add(new MeshRenderer(PrimitiveShape.Capsule, new Color(0.3f + (0.04f * (row % 6)), 0.4f, 0.75f - (0.04f * (column % 6)))));
                // Parented to the walker, so it follows the walker's movement; the position set
                // next is relative to it.
                var light = world.CreateObject("Light", o.Transform);
                light.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                light.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
                var bulb = light.Add(new MeshRenderer(PrimitiveShape.Sphere, new Color(1f, 0.85f, 0.3f)));
                bulb.Material.Unlit = true;
                o.Add(new Blinker { Light = light });
                // True for 108 of the 324 walkers, with intervals of 0.5, 1.5 or 2.5 depending on
                // the row.
                if ((row + column) % 3 == 0)
                {
                    o.Add(new Beacon { Interval = 0.5f + (row % 3), Spark = spark });
                }
            }

            // One stage a few rows, so a background load has progress to show.
            if (row % 3 == 2)
            {
                // Reached after rows 2, 5, 8 and so on: the first value is 3/18, about 0.17, and
                // the last is exactly 1. Changing rows to a number not divisible by 3 would end
                // the progress short of 1.
                yield return (row + 1f) / rows;
            }
        }
    }
}
