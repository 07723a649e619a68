using System.Numerics;
using FortuneIsland.Platform.Core;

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
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var position = new Vector3((column - (columns / 2)) * 8f, 0f, (row - (rows / 2)) * 8f);
                var o = world.CreateObject($"Walker {row}-{column}", position, Quaternion.Identity);
                o.Add(new Orbiter { Radius = 1f + ((row + column) % 4), Period = 4f + (column % 5) });
                var light = world.CreateObject("Light", o.Transform);
                light.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                o.Add(new Blinker { Light = light });
                if ((row + column) % 3 == 0)
                {
                    o.Add(new Beacon { Interval = 0.5f + (row % 3), Spark = spark });
                }
            }

            // One stage a few rows, so a background load has progress to show.
            if (row % 3 == 2)
            {
                yield return (row + 1f) / rows;
            }
        }
    }
}
