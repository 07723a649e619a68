using System.Numerics;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The turn of a walker that stands upright and looks at something level with it: the same
/// <see cref="Platform.Core.Rotations.LookRotation(Vector3, Vector3)"/> and
/// <see cref="Quaternion.Slerp"/>, worked out in single numbers with the terms the level case
/// leaves at zero still in, so every result is the same to the last bit, without the matrix and
/// the calls of the general forms.
/// </summary>
/// <remarks>
/// Every sum here has at most two terms that are not zero, so its order does not change the
/// result; the products and quotients are the ones the general forms make, one by one.
/// </remarks>
public static class LevelTurn
{
    /// <summary>Whether the shortcut holds: <paramref name="direction"/> level and <paramref name="rotation"/> about the vertical only.</summary>
    public static bool Applies(Vector3 direction, Quaternion rotation) =>
        direction.Y == 0f && rotation.X == 0f && rotation.Z == 0f;

    /// <summary>The rotation looking along a level <paramref name="direction"/> (not zero) with up the vertical.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        // Forward: the direction, normalised.
        var length = MathF.Sqrt((direction.X * direction.X) + (direction.Y * direction.Y) + (direction.Z * direction.Z));
        var zX = direction.X / length;
        var zY = direction.Y / length;
        var zZ = direction.Z / length;

        // Right: up × forward, normalised.
        var cX = (1f * zZ) - (0f * zY);
        var cY = (0f * zX) - (0f * zZ);
        var cZ = (0f * zY) - (1f * zX);
        var right = MathF.Sqrt((cX * cX) + (cY * cY) + (cZ * cZ));
        var xX = cX / right;
        var xY = cY / right;
        var xZ = cZ / right;

        // Up: forward × right.
        var yX = (zY * xZ) - (zZ * xY);
        var yY = (zZ * xX) - (zX * xZ);
        var yZ = (zX * xY) - (zY * xX);

        // The quaternion of the matrix with rows right, up, forward.
        var trace = xX + yY + zZ;
        float qx, qy, qz, qw;
        if (trace > 0f)
        {
            var s = MathF.Sqrt(trace + 1f);
            qw = s * 0.5f;
            var inv = 0.5f / s;
            qx = (yZ - zY) * inv;
            qy = (zX - xZ) * inv;
            qz = (xY - yX) * inv;
        }
        else if (xX >= yY && xX >= zZ)
        {
            var s = MathF.Sqrt(1f + xX - yY - zZ);
            var inv = 0.5f / s;
            qx = s * 0.5f;
            qy = (xY + yX) * inv;
            qz = (xZ + zX) * inv;
            qw = (yZ - zY) * inv;
        }
        else if (yY > zZ)
        {
            var s = MathF.Sqrt(1f + yY - xX - zZ);
            var inv = 0.5f / s;
            qx = (yX + xY) * inv;
            qy = s * 0.5f;
            qz = (zY + yZ) * inv;
            qw = (zX - xZ) * inv;
        }
        else
        {
            var s = MathF.Sqrt(1f + zZ - xX - yY);
            var inv = 0.5f / s;
            qx = (zX + xZ) * inv;
            qy = (zY + yZ) * inv;
            qz = s * 0.5f;
            qw = (xY - yX) * inv;
        }

        var norm = MathF.Sqrt((qx * qx) + (qy * qy) + (qz * qz) + (qw * qw));
        return new Quaternion(qx / norm, qy / norm, qz / norm, qw / norm);
    }

    /// <summary>The spherical blend from <paramref name="from"/> to <paramref name="to"/> by <paramref name="t"/>, the shorter way, both about the vertical only.</summary>
    public static Quaternion Slerp(Quaternion from, Quaternion to, float t)
    {
        var cos = (from.X * to.X) + (from.Y * to.Y) + (from.Z * to.Z) + (from.W * to.W);
        var sign = 1f;
        if (cos < 0f)
        {
            cos = -cos;
            sign = -1f;
        }

        float s1, s2;
        if (cos > 1f - 1e-6f)
        {
            // Nearly the same rotation: a straight blend.
            s1 = 1f - t;
            s2 = t * sign;
        }
        else
        {
            var omega = MathF.Acos(cos);
            var inverseSin = 1f / MathF.Sin(omega);
            s1 = MathF.Sin((1f - t) * omega) * inverseSin;
            s2 = MathF.Sin(t * omega) * inverseSin * sign;
        }

        return new Quaternion((s2 * to.X) + (s1 * from.X), (s2 * to.Y) + (s1 * from.Y), (s2 * to.Z) + (s1 * from.Z), (s2 * to.W) + (s1 * from.W));
    }
}
