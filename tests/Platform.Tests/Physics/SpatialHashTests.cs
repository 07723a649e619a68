/*
 * Compares the pairs SpatialHash finds through its cells with those of FindPairsAll, over random
 * boxes that a seed makes repeatable. Both get the same boxes and inert flags, and the two lists
 * must agree in content and in order.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

public class SpatialHashTests
{
    [Theory]
    [InlineData(1, 0.8f, 2f)]
    [InlineData(2, 0.5f, 4f)]
    [InlineData(3, 0.95f, 1f)]
    [InlineData(4, 0.1f, 8f)]
    [InlineData(5, 1f, 4f)]
    [InlineData(6, 0f, 4f)]
    public void Finds_exactly_the_pairs_of_testing_every_pair_in_the_same_order(int seed, float inertShare, float cellSize)
    {
        var random = new RandomSource((ulong)seed);
        var boxes = new Aabb[300];
        var inert = new bool[boxes.Length];
        for (var i = 0; i < boxes.Length; i++)
        {
            // Mostly small boxes, some long walls and a few wide slabs like streets and the ground.
            var size = (i % 17) switch
            {
                0 => new Vector3(random.Range(20f, 80f), random.Range(0.1f, 1f), random.Range(20f, 80f)),
                1 or 2 => new Vector3(random.Range(0.2f, 1f), random.Range(1f, 6f), random.Range(8f, 30f)),
                _ => new Vector3(random.Range(0.2f, 3f), random.Range(0.2f, 3f), random.Range(0.2f, 3f)),
            };
            var centre = new Vector3(random.Range(-40f, 40f), random.Range(-2f, 6f), random.Range(-40f, 40f));
            boxes[i] = new Aabb(centre - (size / 2f), centre + (size / 2f));
            inert[i] = random.Value < inertShare;
        }

        var expected = new List<(int, int)>();
        SpatialHash.FindPairsAll(boxes, inert, expected);
        var hash = new SpatialHash { CellSize = cellSize };
        var found = new List<(int, int)>();
        hash.FindPairs(boxes, inert, found);
        if (inertShare < 1f)
        {
            // Keeps the comparison from passing on two empty lists; with a share of 1 the boxes
            // are all inert, so an empty result is accepted.
            Assert.NotEmpty(expected);
        }
        Assert.Equal(expected, found);

        // Reused for another step it finds the same again.
        found.Clear();
        // Same instance and same input: anything kept from the first call would show up as extra,
        // missing or reordered pairs.
        hash.FindPairs(boxes, inert, found);
        Assert.Equal(expected, found);
    }
}
