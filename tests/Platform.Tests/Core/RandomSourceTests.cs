/*
 * Checks seeded random draws for repeatability, bounds and even spread. Each test builds its own
 * sources from fixed seeds, so a run repeats the same numbers and the statistical limits pass or
 * fail the same way until the generator changes. The spread tests count draws by value or region
 * and compare the counts with the share expected, while the tests for exact ends use two seeds
 * whose first draw is known.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class RandomSourceTests
{
    // Seeds whose first draw is the top and the bottom of [0, 1] (found by searching once).
    private const ulong FirstValueIsOne = 17296265;
    /// <summary>
    /// Both seeds hold only for the present way of turning a seed into a first Value; a change to
    /// the generator means searching for new ones.
    /// </summary>
    private const ulong FirstValueIsZero = 3054910;

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var other = new RandomSource(43);
        var differences = 0;

        for (var i = 0; i < 1000; i++)
        {
            var x = a.NextUInt();
            Assert.Equal(x, b.NextUInt());
            // The three sources advance in step, one draw each per pass, so draws at the same
            // position are compared.
            differences += x == other.NextUInt() ? 0 : 1;
        }

        Assert.True(differences > 990, $"seeds 42 and 43 agreed on {1000 - differences} of 1000 draws");
    }

    [Fact]
    public void Reseeding_starts_the_sequence_again()
    {
        var r = new RandomSource(5);
        var first = new[] { r.Range(0, 100), r.Range(0, 100), r.Range(0, 100) };
        // An extra draw of another kind moves the state on, so the equal numbers below must come
        // from the reseed.
        _ = r.Value;

        r.Reseed(5);

        Assert.Equal(5UL, r.Seed);
        Assert.Equal(first, new[] { r.Range(0, 100), r.Range(0, 100), r.Range(0, 100) });
    }

    [Fact]
    public void Seed_zero_still_gives_random_numbers()
    {
        var r = new RandomSource(0);
        var seen = new HashSet<uint>();
        for (var i = 0; i < 100; i++)
        {
            seen.Add(r.NextUInt());
        }

        Assert.Equal(100, seen.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(5, 11)]
    [InlineData(-3, 3)]
    [InlineData(0, 7)]
    public void Integer_range_covers_every_value_below_the_upper_bound_evenly(int min, int max)
    {
        var r = new RandomSource(11);
        // One counter per value, indexed by v - min: for (-3, 3) there are 6, and -3 lands in
        // counter 0.
        var counts = new int[max - min];
        const int draws = 14_000;

        for (var i = 0; i < draws; i++)
        {
            var v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            counts[v - min]++;
        }

        var expected = (double)draws / counts.Length;
        // For (0, 7) the expected count is 2000, so 1800 to 2200 passes.
        Assert.All(counts, c => Assert.InRange(c, expected * 0.9, expected * 1.1));
    }

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(7, 3, 7)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    public void An_empty_or_reversed_integer_range_gives_its_lower_bound(int min, int max, int expected)
    {
        var r = new RandomSource(3);

        // The last row has a width that does not fit in an int, so plain int subtraction of the
        // bounds would overflow.
        Assert.Equal(expected, r.Range(min, max));
    }

    [Fact]
    public void The_widest_integer_range_stays_inside_its_bounds()
    {
        var r = new RandomSource(9);
        var negative = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The width is 2^32 - 1, more than an int holds. About half of the values are
            // negative, hence 400 to 600 of 1000 below.
            var v = r.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative += v < 0 ? 1 : 0;
        }

        Assert.InRange(negative, 400, 600);
    }

    [Fact]
    public void Value_stays_in_zero_to_one_and_averages_a_half()
    {
        var r = new RandomSource(21);
        // Summed in double, so that adding 20,000 floats does not blur the mean.
        var sum = 0.0;
        for (var i = 0; i < 20_000; i++)
        {
            var v = r.Value;
            Assert.InRange(v, 0f, 1f);
            sum += v;
        }

        Assert.InRange(sum / 20_000, 0.49, 0.51);
    }

    [Fact]
    public void Value_can_be_exactly_zero_and_exactly_one()
    {
        Assert.Equal(1f, new RandomSource(FirstValueIsOne).Value);
        Assert.Equal(0f, new RandomSource(FirstValueIsZero).Value);
    }

    // Ranges whose bounds are not exact in binary, reversed and wide ranges.
    [Theory]
    [InlineData(2f, 7f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 1.1f)]
    [InlineData(-1f, 1f)]
    [InlineData(7f, 2f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void Float_range_reaches_both_bounds_and_never_leaves_them(float min, float max)
    {
        var low = MathF.Min(min, max);
        var high = MathF.Max(min, max);

        // A first draw of one must give max itself, also when max is the smaller bound. For the
        // widest row max - min overflows a float to infinity, so a plain min + (max - min) * t
        // would fail here.
        Assert.Equal(max, new RandomSource(FirstValueIsOne).Range(min, max));
        Assert.Equal(min, new RandomSource(FirstValueIsZero).Range(min, max));
        var r = new RandomSource(8);
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(r.Range(min, max), low, high);
        }
    }

    [Fact]
    public void An_empty_float_range_gives_its_bound()
    {
        var r = new RandomSource(4);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(5.5f, r.Range(5.5f, 5.5f));
        }
    }

    [Fact]
    public void InsideUnitSphere_fills_the_ball_evenly()
    {
        var r = new RandomSource(1234);
        const int draws = 40_000;
        var inner = 0;
        var sum = Vector3.Zero;
        var upperHalf = 0;

        for (var i = 0; i < draws; i++)
        {
            var p = r.InsideUnitSphere;
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the unit sphere");
            // 0.25 is the radius 1/2 squared. Choosing the radius evenly would put half of the
            // points in here instead of an eighth.
            inner += p.LengthSquared() < 0.25f ? 1 : 0;
            upperHalf += p.Y > 0f ? 1 : 0;
            sum += p;
        }

        // The ball of radius 1/2 holds 1/8 of the volume.
        Assert.InRange(inner / (double)draws, 0.115, 0.135);
        Assert.InRange(upperHalf / (double)draws, 0.49, 0.51);
        CoreMathAssert.Near(Vector3.Zero, sum / draws, 0.01f);
    }

    [Fact]
    public void InsideUnitCircle_fills_the_disc_evenly()
    {
        var r = new RandomSource(4321);
        const int draws = 40_000;
        var inner = 0;
        var sum = Vector2.Zero;

        for (var i = 0; i < draws; i++)
        {
            var p = r.InsideUnitCircle;
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the unit disc");
            inner += p.LengthSquared() < 0.25f ? 1 : 0;
            sum += p;
        }

        // The disc of radius 1/2 holds 1/4 of the area.
        Assert.InRange(inner / (double)draws, 0.24, 0.26);
        // Points spread evenly cancel out and leave a mean near the centre; a lopsided disc would
        // shift it.
        Assert.True((sum / draws).Length() < 0.01f, $"mean {sum / draws}");
    }
}
