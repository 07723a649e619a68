using System.Numerics;

namespace FortuneIsland.Platform.Core;

/// <summary>
/// Whether two values hold the very same bits, float by float (so -0 differs from +0, and a NaN
/// equals itself): for "set to what it already holds, nothing to do" and "this step changed
/// nothing" checks, where equal by value is not enough.
/// </summary>
internal static class SameBits
{
    public static bool Of(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Of(Vector2 a, Vector2 b) => Of(a.X, b.X) && Of(a.Y, b.Y);

    public static bool Of(Vector3 a, Vector3 b) => Of(a.X, b.X) && Of(a.Y, b.Y) && Of(a.Z, b.Z);

    public static bool Of(Quaternion a, Quaternion b) => Of(a.X, b.X) && Of(a.Y, b.Y) && Of(a.Z, b.Z) && Of(a.W, b.W);
}
