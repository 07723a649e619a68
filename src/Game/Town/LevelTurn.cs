using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The look of a walker that stands upright and looks at something level with it: the rotation
/// about the vertical alone that looks along a direction, within a few millionths of the general
/// <see cref="Rotations.LookRotation(Vector3, Vector3)"/>, without its matrix. Blended by
/// <see cref="UprightTurn.Slerp"/>, the rotation stays exactly about the vertical, so a walker on
/// level ground keeps taking this way.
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
}
