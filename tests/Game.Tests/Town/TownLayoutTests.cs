/*
 * Checks the coordinates in TownLayout without building a town. One test compares a few named
 * places with the blocks they derive from, and the other walks the public static members by
 * reflection, so a newly added point is covered without touching the test.
 */
using System.Numerics;
using System.Reflection;
using FortuneIsland.Content.Town;

namespace FortuneIsland.Game.Tests.Town;

public class TownLayoutTests
{
    /// <summary>
    /// A static field read before its initializer has run is still zero, which would put a place at
    /// the origin without any error.
    /// </summary>
    [Fact]
    public void Places_named_from_blocks_in_other_files_stand_on_their_blocks_not_at_the_origin()
    {
        Assert.Equal(TownLayout.SquareBlock.Centre, TownLayout.MarketCentre);
        Assert.True(Vector3.Distance(TownLayout.WifeSpot, TownLayout.HomeBlock.Centre) < 10f, $"wife at {TownLayout.WifeSpot}");
        Assert.True(Vector3.Distance(TownLayout.NewsScreen, TownLayout.SquareBlock.Centre) < 20f, $"news screen at {TownLayout.NewsScreen}");
        Assert.True(Vector3.Distance(TownLayout.HarborGate, TownLayout.HarborPier) < 10f, $"harbor gate at {TownLayout.HarborGate}");
    }

    [Fact]
    public void Every_point_of_the_layout_lies_on_the_island_or_its_harbor_waters()
    {
        var reach = TownLayout.LandHalf + 120f;
        foreach (var member in typeof(TownLayout).GetMembers(BindingFlags.Public | BindingFlags.Static))
        {
            var value = member switch
            {
                FieldInfo f => f.GetValue(null),
                PropertyInfo p when p.GetIndexParameters().Length == 0 => p.GetValue(null),
                _ => null,
            };
            foreach (var point in Points(value))
            {
                // NaN fails too, since comparisons with it are false. Height only has to be
                // finite.
                Assert.True(MathF.Abs(point.X) <= reach && MathF.Abs(point.Z) <= reach && float.IsFinite(point.Y), $"{member.Name}: {point}");
            }
        }
    }

    /// <summary>
    /// Other types yield no points, so members that hold none pass.
    /// </summary>
    private static IEnumerable<Vector3> Points(object? value) => value switch
    {
        Vector3 v => [v],
        Vector3[] a => a,
        Vector3[][] aa => aa.SelectMany(a => a),
        _ => [],
    };
}
