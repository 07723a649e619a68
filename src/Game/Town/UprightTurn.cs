using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The turn of a flier (a bird, anything that looks up and down as well as round): the rotation
/// that looks along a direction with up the vertical, and the blend between two rotations the
/// shorter way, without the matrix and the library calls of
/// <see cref="Rotations.LookRotation(Vector3, Vector3)"/> and <see cref="Quaternion.Slerp"/>.
/// The results are those of the general forms to within a few millionths (the angles come from
/// <see cref="QuickTrig"/>). <see cref="LevelTurn"/> is the shorter look of a walker on level
/// ground.
/// </summary>
public static class UprightTurn
{
    /// <summary>Whether <paramref name="direction"/> leans off the vertical enough for <see cref="LookRotation"/>.</summary>
    public static bool Applies(Vector3 direction) =>
        (direction.X * direction.X) + (direction.Z * direction.Z) > 1e-6f * direction.LengthSquared();

    /// <summary>The rotation looking along <paramref name="direction"/> (not vertical) with up the vertical: a turn round, then a tilt up or down.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var x = direction.X;
        var y = direction.Y;
        var z = direction.Z;

        // Each half angle from its half-way vector, as in LevelTurn: round the vertical by the
        // level part, then about the side by the rise.
        var level = MathF.Sqrt((x * x) + (z * z));
        var length = MathF.Sqrt((level * level) + (y * y));
        var roundW = z >= 0f ? level + z : x * x / (level - z);
        var round = MathF.Sqrt((x * x) + (roundW * roundW));
        var turnY = round > 0f ? x / round : 1f;
        var turnW = round > 0f ? roundW / round : 0f;
        var tiltW = length + level;
        var tilt = MathF.Sqrt((y * y) + (tiltW * tiltW));
        var tiltX = -y / tilt;
        tiltW /= tilt;
        return new Quaternion(turnW * tiltX, turnY * tiltW, -turnY * tiltX, turnW * tiltW);
    }

    /// <summary>The spherical blend from <paramref name="from"/> to <paramref name="to"/> by <paramref name="t"/>, the shorter way.</summary>
    /// <remarks>
    /// Two rotations about the vertical alone blend into one (their other terms are zeros, and
    /// stay zeros), so it serves the level walkers' turn too.
    /// </remarks>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        // The far end's weight turns negative when the dot is: the shorter way.
        var cos = Quaternion.Dot(from, to);
        var sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }

        if (cos > 1f - 1e-6f)
        {
            // Nearly the same rotation: a straight blend.
            return (from * (1f - t)) + (to * (t * sign));
        }

        var omega = QuickTrig.Acos(cos);
        var inverseSin = 1f / MathF.Sqrt((1f - cos) * (1f + cos));
        return (from * (QuickTrig.Sin((1f - t) * omega) * inverseSin)) + (to * (QuickTrig.Sin(t * omega) * inverseSin * sign));
    }
}
