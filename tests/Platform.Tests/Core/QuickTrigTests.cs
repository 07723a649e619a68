/*
 * Compares the approximations in QuickTrig with the .NET math functions. Dense sweeps find the
 * largest error of Atan2, Acos and Sin against the double-precision functions and hold it under a
 * fixed bound. Separate checks cover what a sweep misses: signed zeros, infinities, NaN and
 * arguments out of range.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class QuickTrigTests
{
    // Every octant, both signs, the axes and the diagonals, and small and large scales.
    [Fact]
    public void Atan2_is_within_two_millionths_of_the_library_all_round()
    {
        var worst = 0.0;
        for (var i = 0; i <= 20000; i++)
        {
            // Runs from -π to π in 20,001 points, both ends included.
            var angle = (i / 20000f * MathF.Tau) - MathF.PI;
            // Scaling both arguments leaves the angle as it is, so tiny and huge inputs must be
            // equally exact.
            foreach (var scale in new[] { 1e-20f, 1e-3f, 1f, 7f, 1e6f })
            {
                var (sin, cos) = MathF.SinCos(angle);
                var y = sin * scale;
                var x = cos * scale;
                // The remainder takes out whole turns: near the negative x axis, π and -π are the
                // same direction and must not count as an error of 2π.
                var error = Math.Abs(Math.IEEERemainder(QuickTrig.Atan2(y, x) - Math.Atan2(y, x), Math.Tau));
                worst = Math.Max(worst, error);
            }
        }

        Assert.True(worst < 2e-6, $"off by {worst} rad");
    }

    // Signed zeros are told apart by sign alone, so the cases are a table rather than inline data.
    public static TheoryData<float, float> Limits() => new()
    {
        { 0f, 1f },
        { 0f, -1f },
        { -0f, -1f },
        { 1f, 0f },
        { -1f, 0f },
        { 0f, 0f },
        { -0f, -0f },
        { 1f, float.PositiveInfinity },
        { float.NegativeInfinity, 2f },
        { float.NaN, 1f },
        { 1f, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void Atan2_gives_the_library_value_on_the_axes_and_at_the_limits(float y, float x)
    {
        var expected = MathF.Atan2(y, x);
        var actual = QuickTrig.Atan2(y, x);
        Assert.True(float.IsNaN(expected) ? float.IsNaN(actual) : MathF.Abs(expected - actual) <= 1e-6f, $"atan2({y}, {x}): {actual}, the library {expected}");
        // The tolerance cannot tell 0 from -0, so the sign is compared by itself: (-0, 1) style
        // results and the two ends ±π depend on the sign of y.
        Assert.Equal(float.IsNegative(expected), float.IsNegative(actual));
    }

    [Fact]
    public void Acos_is_within_a_millionth_of_the_library_from_minus_one_to_one()
    {
        var worst = 0.0;
        for (var i = 0; i <= 200000; i++)
        {
            var x = (i / 100000f) - 1f;
            worst = Math.Max(worst, Math.Abs(QuickTrig.Acos(x) - Math.Acos(x)));
        }

        Assert.True(worst < 1e-6, $"off by {worst} rad");
        // Arguments beyond the range act as the nearest end: 1.5 as 1 and -1.5 as -1, where the
        // library would give NaN.
        Assert.Equal(0f, QuickTrig.Acos(1.5f));
        Assert.Equal(MathF.PI, QuickTrig.Acos(-1.5f));
        Assert.True(float.IsNaN(QuickTrig.Acos(float.NaN)));
    }

    [Fact]
    public void Sin_is_within_a_millionth_of_the_library_over_a_few_turns()
    {
        var worst = 0.0;
        for (var i = 0; i <= 200000; i++)
        {
            // Covers -4π to 4π, two turns to either side of zero, so bringing the angle into range
            // is tested as well.
            var x = (i / 200000f * 8f * MathF.PI) - (4f * MathF.PI);
            worst = Math.Max(worst, Math.Abs(QuickTrig.Sin(x) - Math.Sin(x)));
        }

        Assert.True(worst < 1e-6, $"off by {worst}");
        Assert.True(float.IsNaN(QuickTrig.Sin(float.PositiveInfinity)));
        Assert.True(float.IsNaN(QuickTrig.Sin(float.NaN)));
    }
}
