namespace FortuneIsland.Platform.Core;

/// <summary>
/// Arc tangent, arc cosine and sine by short polynomials, for turns that are only seen (a
/// figure's heading, a walker turning to its next waypoint): within a few millionths of a
/// radian of the library's results, at a fraction of the cost of its calls. Not for sums of
/// money or anything a save compares to the bit.
/// </summary>
public static class QuickTrig
{
    private const float HalfPi = MathF.PI * 0.5f;

    /// <summary>The angle of (<paramref name="x"/>, <paramref name="y"/>) in radians, −π to π, as <see cref="MathF.Atan2"/> gives it to within 2e-6.</summary>
    public static float Atan2(float y, float x)
    {
        var ax = MathF.Abs(x);
        var ay = MathF.Abs(y);
        var most = MathF.Max(ax, ay);
        if (!(most > 0f) || float.IsInfinity(most))
        {
            // Zeros, infinities and NaN: their signs and limits as the library has them.
            return MathF.Atan2(y, x);
        }

        // The arc tangent of the smaller over the larger (0 to 1), then its octant.
        var a = MathF.Min(ax, ay) / most;
        var s = a * a;
        var r = a * (0.99997726f + (s * (-0.33262347f + (s * (0.19354346f + (s * (-0.11643287f + (s * (0.05265332f + (s * -0.01172120f))))))))));
        if (ay > ax)
        {
            r = HalfPi - r;
        }

        if (float.IsNegative(x))
        {
            r = MathF.PI - r;
        }

        return float.IsNegative(y) ? -r : r;
    }

    /// <summary>The arc cosine of <paramref name="x"/> in radians (taken as −1 to 1), 0 to π, within 1e-6 of <see cref="MathF.Acos"/>.</summary>
    public static float Acos(float x)
    {
        if (float.IsNaN(x))
        {
            return float.NaN;
        }

        var a = MathF.Min(MathF.Abs(x), 1f);
        var p = 1.5707963050f + (a * (-0.2145988016f + (a * (0.0889789874f + (a * (-0.0501743046f + (a * (0.0308918810f + (a * (-0.0170881256f + (a * (0.0066700901f + (a * -0.0012624911f)))))))))))));
        var r = MathF.Sqrt(1f - a) * p;
        return x < 0f ? MathF.PI - r : r;
    }

    /// <summary>The sine of <paramref name="x"/> radians, within 1e-6 of <see cref="MathF.Sin"/> for angles of a few turns either way.</summary>
    public static float Sin(float x)
    {
        if (!float.IsFinite(x))
        {
            return float.NaN;
        }

        // Into −π to π, then folded into −π/2 to π/2, where the odd series holds.
        if (x > MathF.PI || x < -MathF.PI)
        {
            x -= MathF.Tau * MathF.Round(x / MathF.Tau);
        }

        if (x > HalfPi)
        {
            x = MathF.PI - x;
        }
        else if (x < -HalfPi)
        {
            x = -MathF.PI - x;
        }

        var s = x * x;
        return x * (1f + (s * (-1f / 6f + (s * (1f / 120f + (s * (-1f / 5040f + (s * (1f / 362880f + (s * (-1f / 39916800f)))))))))));
    }
}
