using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

/// <summary>Comparisons of vectors and rotations with a tolerance, with messages that show both values.</summary>
internal static class CoreMathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        var angle = Rotations.Angle(expected, actual);
        Assert.True(angle <= degrees, $"expected {expected}, got {actual} ({angle} degrees apart)");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
