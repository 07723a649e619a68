using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class GroundLineTests
{
    /// <summary>A slope rising one unit per unit of x, with no ground past x 8.</summary>
    private sealed class Slope : IGroundHeight
    {
        public bool TryGetHeight(float x, float z, out float height)
        {
            height = x;
            return x <= 8f;
        }
    }

    [Fact]
    public void A_ground_line_is_a_band_cut_every_step_lying_on_the_ground_a_lift_above_it()
    {
        var world = new World();
        var line = world.CreateObject("Path").Add(new LineRenderer { Width = 1f, Ground = new Slope(), GroundStep = 1f, GroundLift = 0.1f });
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f)]);
        var band = line.BuildGroundBand().ToArray();

        // Five cuts, each a pair across the line (left, right), raised onto the slope.
        Assert.Equal(10, band.Length);
        for (var c = 0; c < 5; c++)
        {
            var left = band[2 * c];
            var right = band[(2 * c) + 1];
            Assert.Equal(c, left.X, 4);
            Assert.Equal(c + 0.1f, left.Y, 4);
            Assert.Equal(0.5f, left.Z, 4);
            Assert.Equal(-0.5f, right.Z, 4);
        }
    }

    [Fact]
    public void Where_the_ground_is_unknown_the_band_keeps_the_line_height_and_each_leg_turns_with_it()
    {
        var world = new World();
        var line = world.CreateObject("Path").Add(new LineRenderer { Width = 2f, Ground = new Slope(), GroundStep = 5f, GroundLift = 0f });
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(10f, 3f, 0f), new Vector3(10f, 3f, 10f)]);
        var band = line.BuildGroundBand().ToArray();
        Assert.Equal(12, band.Length);

        // The first leg's end is off the ground: the line's own height.
        Assert.Equal(3f, band[4].Y, 4);

        // The second leg runs along +z: its sides are along x.
        Assert.Equal(9f, band[6].X, 4);
        Assert.Equal(11f, band[7].X, 4);
    }

    [Fact]
    public void Without_ground_or_with_one_point_there_is_no_band_and_the_walkable_map_knows_its_heights()
    {
        var world = new World();
        var line = world.CreateObject("Path").Add(new LineRenderer());
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        Assert.True(line.BuildGroundBand().IsEmpty);

        var map = new NavMapBuilder().AddGround(new Vector2(-5f, -5f), new Vector2(5f, 5f), 2f).Build();
        line.Ground = map;
        line.PositionCount = 1;
        Assert.True(line.BuildGroundBand().IsEmpty);
        Assert.True(map.TryGetHeight(1f, 1f, out var h));
        Assert.Equal(2f, h);
        Assert.False(map.TryGetHeight(50f, 1f, out _));
    }
}
