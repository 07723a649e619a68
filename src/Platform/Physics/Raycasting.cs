/*
 * Finds where a ray first enters a world shape, from outside only: an origin within the shape
 * gives no hit. Cast picks the test by shape kind, and the capsule test reuses the ball test for
 * its two ends before trying its side. Distances come out in world units because the direction has
 * length 1. The distance and normal count only when the result is true, since a miss can leave a
 * leftover distance behind.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Physics;

/// <summary>Ray tests against world shapes; the direction is a unit vector.</summary>
internal static class Raycasting
{
    /// <summary>
    /// Every kind other than box and sphere lands in the capsule test, so a new kind needs its own
    /// arm here.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal) => s.Kind switch
    {
        ShapeKind.Box => Box(s, o, d, maxT, out t, out normal),
        ShapeKind.Sphere => Ball(s.Center, s.Radius, o, d, maxT, out t, out normal),
        _ => Capsule(s, o, d, maxT, out t, out normal),
    };

    private static bool Ball(Vector3 c, float r, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        var cc = m.LengthSquared() - (r * r);
        if (cc <= 0f)
        {
            return false;
        }

        // With the origin outside, a positive b means the ray is heading away from the centre.
        var b = Vector3.Dot(m, d);
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root of t² + 2bt + cc = 0 is the entry point. Radius 1, origin 3 before the
        // centre: b = -3, cc = 8, disc = 1, so t = 2.
        t = -b - MathF.Sqrt(disc);
        if (t > maxT)
        {
            return false;
        }

        t = MathF.Max(t, 0f);
        normal = Vector3.Normalize(o + (d * t) - c);
        return true;
    }

    private static bool Box(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var rel = o - s.Center;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        var inside = true;
        // Each axis cuts the ray to the stretch between two faces; the box is hit where all three
        // stretches overlap, so the latest entry decides the distance and the face.
        for (var i = 0; i < 3; i++)
        {
            var axis = s.Axis(i);
            var h = s.HalfAt(i);
            var p = Vector3.Dot(rel, axis);
            var v = Vector3.Dot(d, axis);
            inside &= MathF.Abs(p) < h;
            // A ray parallel to these faces never crosses them, and dividing by v would give
            // infinity or NaN.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(p) > h)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-h - p) / v;
            var t2 = (h - p) / v;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Swapped times mean the ray runs against the axis and enters by the positive
                // face.
                sign = 1f;
            }

            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (inside || enterAxis < 0 || tMin < 0f || tMin > maxT)
        {
            return false;
        }

        t = tMin;
        normal = s.Axis(enterAxis) * enterSign;
        return true;
    }

    private static bool Capsule(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        // Without this test, a ray starting in the middle part would hit an end ball from within.
        var closest = Geometry.ClosestOnSegment(s.P0, s.P1, o);
        if (Vector3.DistanceSquared(closest, o) <= s.Radius * s.Radius)
        {
            return false;
        }

        var best = maxT;
        var found = false;
        if (Ball(s.P0, s.Radius, o, d, best, out var tb, out var nb))
        {
            best = tb;
            normal = nb;
            found = true;
        }

        // Passing best as the limit lets the second end win only if it is no farther.
        if (Ball(s.P1, s.Radius, o, d, best, out tb, out nb))
        {
            best = tb;
            normal = nb;
            found = true;
        }

        // The side: a cylinder about the segment, bounded by its ends.
        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            axis /= len;
            var m = o - s.P0;
            var dPerp = d - (axis * Vector3.Dot(d, axis));
            var mPerp = m - (axis * Vector3.Dot(m, axis));
            var a = dPerp.LengthSquared();
            // Along the axis only the ends can be hit.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = mPerp.LengthSquared() - (s.Radius * s.Radius);
                var disc = (b * b) - (a * c);
                if (disc >= 0f)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / a;
                    var along = Vector3.Dot(m + (d * tc), axis);
                    // Entries beyond the segment's ends belong to the balls.
                    if (tc >= 0f && tc <= best && along >= 0f && along <= len)
                    {
                        best = tc;
                        var p = o + (d * tc);
                        normal = Vector3.Normalize(p - (s.P0 + (axis * along)));
                        found = true;
                    }
                }
            }
        }

        t = best;
        return found;
    }
}
