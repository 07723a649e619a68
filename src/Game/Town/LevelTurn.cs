using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The turn of a walker that stands upright and looks at something level with it: the
/// rotation about the vertical alone that looks along a direction, and the blend between two
/// such rotations the shorter way, without the matrix and the library calls of the general
/// <see cref="Platform.Core.Rotations.LookRotation(Vector3, Vector3)"/> and
/// <see cref="Quaternion.Slerp"/>. The results are those of the general forms to within a few
/// millionths (the angles come from <see cref="QuickTrig"/>); the rotations stay exactly about
/// the vertical, so a walker on level ground keeps taking this way.
/// </summary>
public static class LevelTurn
{
    /// <summary>Whether the shortcut holds: <paramref name="direction"/> level and <paramref name="rotation"/> about the vertical only.</summary>
    public static bool Applies(Vector3 direction, Quaternion rotation) =>
        direction.Y == 0f && rotation.X == 0f && rotation.Z == 0f;

    /// <summary>The rotation looking along a level <paramref name="direction"/> (not zero) with up the vertical.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        // The half-way vector between forward and the direction gives the half angle's sine and
        // cosine at once: (0, sin θ, 0, 1 + cos θ) scaled. Looking back, the cosine's term is
        // taken from the sine's, which keeps it exact where 1 + cos θ would cancel away.
        var x = direction.X;
        var z = direction.Z;
        var length = MathF.Sqrt((x * x) + (z * z));
        var w = z >= 0f ? length + z : x * x / (length - z);
        var norm = MathF.Sqrt((x * x) + (w * w));
        return norm > 0f ? new Quaternion(0f, x / norm, 0f, w / norm) : new Quaternion(0f, 1f, 0f, 0f);
    }

    /// <summary>The spherical blend from <paramref name="from"/> to <paramref name="to"/> by <paramref name="t"/>, the shorter way, both about the vertical only.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        var (s1, s2) = UprightTurn.Weights((from.Y * to.Y) + (from.W * to.W), t);
        return new Quaternion(0f, (s2 * to.Y) + (s1 * from.Y), 0f, (s2 * to.W) + (s1 * from.W));
    }
}
