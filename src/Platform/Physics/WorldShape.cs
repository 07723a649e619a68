/*
 * Describes collider shapes in world space as one struct whose Kind tells which fields count. The
 * factories fill those fields: a ball or capsule uses P0, P1 and Radius, a box its axes and Half,
 * and the rest stay zero. ComputeBounds reduces any kind to an Aabb, the type SpatialHash pairs
 * through Overlaps.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Physics;

internal enum ShapeKind : byte
{
    Sphere = 0,
    Capsule = 1,
    Box = 2,
}

/// <summary>An axis-aligned box in world space.</summary>
internal struct Aabb
{
    public Vector3 Min;
    public Vector3 Max;

    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// The comparisons are inclusive, so boxes that only touch still overlap, while a NaN in any
    /// bound gives false.
    /// </summary>
    public readonly bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;
}

/// <summary>
/// A collider's shape in world space: a ball (centre, radius), a capsule (segment P0..P1,
/// radius) or an oriented box (centre, three unit axes, half extents).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;

    /// <summary>
    /// A ball is stored as a segment of zero length, which lets ComputeBounds treat it like a
    /// capsule. A negative radius becomes 0.
    /// </summary>
    public static WorldShape Sphere(Vector3 centre, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = centre,
        P0 = centre,
        P1 = centre,
        Radius = MathF.Max(radius, 0f),
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = MathF.Max(radius, 0f),
    };

    /// <summary>
    /// The axes have unit length only if the rotation is normalised. Half is stored unchecked and
    /// must not be negative, or Math.Clamp throws in ClosestPointOnBox.
    /// </summary>
    public static WorldShape Box(Vector3 centre, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = centre,
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
        Half = half,
    };

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfAt(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;

    public readonly Aabb ComputeBounds()
    {
        if (Kind == ShapeKind.Box)
        {
            // Each world extent sums what the three turned half axes reach along it. Half (2, 1,
            // 1) turned 90 degrees about Z gives (1, 2, 1).
            var e = new Vector3(
                (MathF.Abs(AxisX.X) * Half.X) + (MathF.Abs(AxisY.X) * Half.Y) + (MathF.Abs(AxisZ.X) * Half.Z),
                (MathF.Abs(AxisX.Y) * Half.X) + (MathF.Abs(AxisY.Y) * Half.Y) + (MathF.Abs(AxisZ.Y) * Half.Z),
                (MathF.Abs(AxisX.Z) * Half.X) + (MathF.Abs(AxisY.Z) * Half.Y) + (MathF.Abs(AxisZ.Z) * Half.Z));
            return new Aabb(Center - e, Center + e);
        }

        var r = new Vector3(Radius);
        return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        // The dot products give the offset in the box's own axes, which holds only while those are
        // unit and perpendicular.
        var x = Math.Clamp(Vector3.Dot(d, AxisX), -Half.X, Half.X);
        var y = Math.Clamp(Vector3.Dot(d, AxisY), -Half.Y, Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, AxisZ), -Half.Z, Half.Z);
        return Center + (AxisX * x) + (AxisY * y) + (AxisZ * z);
    }
}
