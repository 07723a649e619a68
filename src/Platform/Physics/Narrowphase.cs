/*
 * Tests two world shapes for touch and records one normal, from the second shape towards the
 * first, with contact points and depths. Collide clears the count, puts the pair in kind order and
 * picks the test. Round pairs reduce to two balls at the nearest points of their segments, a
 * capsule against a box is sampled as up to three balls, and two boxes go through a
 * separating-axis search, then face clipping or an edge contact. Depth is positive in overlap; a
 * positive margin also accepts near pairs, whose depths are negative. Results live only in the
 * caller's manifold.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace FortuneIsland.Platform.Physics;

/// <summary>
/// The runtime repeats the single field Capacity times inside the struct, so a manifold holds its
/// points without a heap array.
/// </summary>
[InlineArray(Manifold.Capacity)]
internal struct ManifoldPoints
{
    private Vector3 _element;
}

[InlineArray(Manifold.Capacity)]
internal struct ManifoldDepths
{
    private float _element;
}

/// <summary>The touch of two shapes: one normal (from B towards A) and up to eight points with their depths.</summary>
internal struct Manifold
{
    public const int Capacity = 8;

    public Vector3 Normal;
    /// <summary>
    /// Only entries below Count are valid; later ones may be left over from an earlier test.
    /// </summary>
    public int Count;
    public ManifoldPoints Points;
    /// <summary>
    /// Depths[i] belongs to Points[i], so the two are written together.
    /// </summary>
    public ManifoldDepths Depths;

    /// <summary>
    /// A point beyond the eighth is dropped silently, so the order of adding decides which ones
    /// stay.
    /// </summary>
    public void Add(Vector3 point, float depth)
    {
        if (Count < Capacity)
        {
            Points[Count] = point;
            Depths[Count] = depth;
            Count++;
        }
    }
}

/// <summary>Contact tests between pairs of world shapes.</summary>
internal static class Narrowphase
{
    /// <summary>Fills <paramref name="m"/> with the touch of <paramref name="a"/> and <paramref name="b"/>; false when apart.</summary>
    public static bool Collide(in WorldShape a, in WorldShape b, ref Manifold m, float margin = 0f)
    {
        // Lets a caller reuse a manifold. Count is still 0 when the answer is false, because the
        // tests add points only after their rejection checks.
        m.Count = 0;
        if (a.Kind > b.Kind)
        {
            // The tests take the simpler shape first; turn the normal back afterwards.
            if (!Collide(b, a, ref m, margin))
            {
                return false;
            }

            m.Normal = -m.Normal;
            return true;
        }

        // The cases depend on the kinds being ordered sphere, capsule, box: the swap above then
        // leaves no reversed pair, and only box against box reaches the default.
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
            case (ShapeKind.Sphere, ShapeKind.Capsule):
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                // Spheres are read through P0 and P1 as well, so both must lie at the sphere's
                // centre; the helper accepts such zero-length segments.
                Geometry.ClosestBetweenSegments(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
                return Balls(ca, a.Radius, cb, b.Radius, ref m, margin);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return BallBox(a.Center, a.Radius, b, ref m, margin);
            case (ShapeKind.Capsule, ShapeKind.Box):
                return CapsuleBox(a, b, ref m, margin);
            default:
                return BoxBox(a, b, ref m, margin);
        }
    }

    /// <summary>Whether the two shapes overlap at all.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // With no margin, shapes that just touch still count as overlapping.
        var m = default(Manifold);
        return Collide(a, b, ref m);
    }

    /// <summary>
    /// Puts the point midway through the overlap. With both radii 1 and centres 1.5 apart, the
    /// depth is 0.5 and the point lies 1 - 0.25 = 0.75 from cb.
    /// </summary>
    private static bool Balls(Vector3 ca, float ra, Vector3 cb, float rb, ref Manifold m, float margin)
    {
        var d = ca - cb;
        var l2 = d.LengthSquared();
        var r = ra + rb;
        if (l2 > (r + margin) * (r + margin))
        {
            return false;
        }

        var l = MathF.Sqrt(l2);
        // Coinciding centres give no direction, so up is used rather than dividing by zero.
        var n = l > 1e-6f ? d / l : Vector3.UnitY;
        m.Normal = n;
        m.Add(cb + (n * (rb - ((r - l) * 0.5f))), r - l);
        return true;
    }

    /// <summary>
    /// Works in the box's own axes: clamping the centre to the half sizes gives the nearest box
    /// point, unless the centre is inside, where that point would be the centre itself and give no
    /// normal.
    /// </summary>
    private static bool BallBox(Vector3 c, float r, in WorldShape box, ref Manifold m, float margin)
    {
        var d = c - box.Center;
        var lx = Vector3.Dot(d, box.AxisX);
        var ly = Vector3.Dot(d, box.AxisY);
        var lz = Vector3.Dot(d, box.AxisZ);
        var h = box.Half;
        var inside = MathF.Abs(lx) <= h.X && MathF.Abs(ly) <= h.Y && MathF.Abs(lz) <= h.Z;
        if (!inside)
        {
            var q = box.Center + (box.AxisX * Math.Clamp(lx, -h.X, h.X)) + (box.AxisY * Math.Clamp(ly, -h.Y, h.Y)) + (box.AxisZ * Math.Clamp(lz, -h.Z, h.Z));
            var e = c - q;
            var l2 = e.LengthSquared();
            if (l2 > (r + margin) * (r + margin))
            {
                return false;
            }

            var l = MathF.Sqrt(l2);
            // Rounding can leave a centre just outside with almost no distance to normalise, so
            // the box's Y axis stands in.
            m.Normal = l > 1e-6f ? e / l : box.AxisY;
            m.Add(q, r - l);
            return true;
        }

        // The centre is inside: leave by the nearest face.
        var px = h.X - MathF.Abs(lx);
        var py = h.Y - MathF.Abs(ly);
        var pz = h.Z - MathF.Abs(lz);
        Vector3 n;
        float depth;
        // Y wins ties, then X. With half sizes 1 and a local centre of (0.2, 0.5, 0), the gaps are
        // 0.8, 0.5 and 1, so the ball leaves through +Y.
        if (py <= px && py <= pz)
        {
            n = box.AxisY * (ly >= 0f ? 1f : -1f);
            depth = py;
        }
        else if (px <= pz)
        {
            n = box.AxisX * (lx >= 0f ? 1f : -1f);
            depth = px;
        }
        else
        {
            n = box.AxisZ * (lz >= 0f ? 1f : -1f);
            depth = pz;
        }

        m.Normal = n;
        // The point lands on the chosen face. Adding r makes the depth continue smoothly from the
        // outside case, which reaches r at the surface.
        m.Add(c + (n * depth), depth + r);
        return true;
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, ref Manifold m, float margin)
    {
        // The nearest point of the segment to the box, by alternating projections.
        var p = Geometry.ClosestOnSegment(cap.P0, cap.P1, box.Center);
        // Each pass projects onto the box and back onto the segment, moving p nearer to the
        // closest spot; the fixed count bounds the cost.
        for (var i = 0; i < 4; i++)
        {
            p = Geometry.ClosestOnSegment(cap.P0, cap.P1, box.ClosestPointOnBox(p));
        }

        var deepest = default(Manifold);
        if (!BallBox(p, cap.Radius, box, ref deepest, margin))
        {
            return false;
        }

        // Set before the ends are tried, since AddEnd compares their normals with this one.
        m.Normal = deepest.Normal;
        m.Add(deepest.Points[0], deepest.Depths[0]);

        // A capsule lying on a face rests on both ends: add them when they touch the same way.
        AddEnd(cap.P0, p, cap.Radius, box, ref m, margin);
        AddEnd(cap.P1, p, cap.Radius, box, ref m, margin);
        return true;
    }

    private static void AddEnd(Vector3 end, Vector3 nearest, float r, in WorldShape box, ref Manifold m, float margin)
    {
        // An end within 0.01 of the point already added would only duplicate it.
        if (Vector3.DistanceSquared(end, nearest) < 1e-4f)
        {
            return;
        }

        var e = default(Manifold);
        // The manifold has one normal for all its points, so an end is kept only if its own normal
        // is within about 18 degrees of it.
        if (BallBox(end, r, box, ref e, margin) && Vector3.Dot(e.Normal, m.Normal) > 0.95f)
        {
            m.Add(e.Points[0], e.Depths[0]);
        }
    }

    /// <summary>
    /// Two boxes are apart if their projections separate on any of 15 axes: three face normals each
    /// and nine edge cross products. Otherwise the axis of least overlap gives the normal and
    /// depth.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, ref Manifold m, float margin)
    {
        var t = a.Center - b.Center;
        var best = float.MaxValue;
        var bestAxis = Vector3.Zero;
        var bestKind = -1;
        var bestIndex = 0;

        // Face axes of A (kind 0) and B (kind 1).
        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(a.Axis(i), a, b, t, 0, i, ref best, ref bestAxis, ref bestKind, ref bestIndex, 1f, margin))
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(b.Axis(i), a, b, t, 1, i, ref best, ref bestAxis, ref bestKind, ref bestIndex, 1f, margin))
            {
                return false;
            }
        }

        // Edge axes (kind 2) win only when clearly shallower, so resting faces stay faces.
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                var l2 = axis.LengthSquared();
                // Nearly parallel edges give a cross product too short to normalise reliably, and
                // the face axes already cover that direction.
                if (l2 < 1e-6f)
                {
                    continue;
                }

                // The edge pair is packed into one index and unpacked below by / 3 and % 3: 5
                // means edge 1 of A and edge 2 of B.
                if (!TestAxis(axis / MathF.Sqrt(l2), a, b, t, 2, (i * 3) + j, ref best, ref bestAxis, ref bestKind, ref bestIndex, 0.95f, margin))
                {
                    return false;
                }
            }
        }

        // An axis has no preferred sign, so it is turned to point from B to A, as the manifold
        // requires.
        var n = Vector3.Dot(bestAxis, t) < 0f ? -bestAxis : bestAxis;
        m.Normal = n;
        if (bestKind == 0)
        {
            // A's face is the reference: its outward normal faces B, that is along -n.
            ClipFaces(a, bestIndex, -n, b, ref m, margin);
        }
        else if (bestKind == 1)
        {
            // A lies on the +n side of B, so B's outward normal is n itself; the manifold's normal
            // stays the same whichever box is the reference.
            ClipFaces(b, bestIndex, n, a, ref m, margin);
        }
        else
        {
            EdgeContact(a, b, bestIndex / 3, bestIndex % 3, n, best, ref m);
        }

        if (m.Count == 0)
        {
            // Clipping lost every point to rounding: fall back to the centre between the boxes.
            m.Add((a.Center + b.Center) * 0.5f, best);
        }

        return true;
    }

    /// <summary>
    /// Projects both boxes onto a unit axis and compares their summed reaches with the distance
    /// between centres. False means a gap wider than the margin, which ends the whole search.
    /// </summary>
    private static bool TestAxis(Vector3 axis, in WorldShape a, in WorldShape b, Vector3 t, int kind, int index, ref float best, ref Vector3 bestAxis, ref int bestKind, ref int bestIndex, float preference, float margin)
    {
        var ra = (a.Half.X * MathF.Abs(Vector3.Dot(a.AxisX, axis))) + (a.Half.Y * MathF.Abs(Vector3.Dot(a.AxisY, axis))) + (a.Half.Z * MathF.Abs(Vector3.Dot(a.AxisZ, axis)));
        var rb = (b.Half.X * MathF.Abs(Vector3.Dot(b.AxisX, axis))) + (b.Half.Y * MathF.Abs(Vector3.Dot(b.AxisY, axis))) + (b.Half.Z * MathF.Abs(Vector3.Dot(b.AxisZ, axis)));
        var overlap = ra + rb - MathF.Abs(Vector3.Dot(t, axis));
        if (overlap < -margin)
        {
            return false;
        }

        // Face axes of B win ties against those of A (a box resting on the ground uses the ground's face).
        if (overlap < (best * preference) - 1e-5f || (bestKind < 0) || (kind == 1 && bestKind == 0 && overlap <= best + 1e-5f))
        {
            // With a best of 0.10, an edge axis at preference 0.95 must come in below about 0.095
            // to get here, while a face of B gets here from A's face at an equal 0.10.
            best = overlap;
            bestAxis = axis;
            bestKind = kind;
            bestIndex = index;
        }

        return true;
    }

    /// <summary>
    /// Clips the incident box's face against the reference face (<paramref name="axis"/> of
    /// <paramref name="reference"/>, outward normal <paramref name="faceNormal"/>) and keeps the points below it.
    /// </summary>
    private static void ClipFaces(in WorldShape reference, int axis, Vector3 faceNormal, in WorldShape incident, ref Manifold m, float margin)
    {
        // The incident face is the one most against the reference normal.
        var inc = 0;
        var most = float.MinValue;
        for (var i = 0; i < 3; i++)
        {
            var d = MathF.Abs(Vector3.Dot(incident.Axis(i), faceNormal));
            if (d > most)
            {
                most = d;
                inc = i;
            }
        }

        // Signed to point against the reference normal, which picks the nearer of the two faces on
        // that axis.
        var incNormal = incident.Axis(inc) * (Vector3.Dot(incident.Axis(inc), faceNormal) > 0f ? -1f : 1f);
        var incCentre = incident.Center + (incNormal * incident.HalfAt(inc));
        var u = incident.Axis((inc + 1) % 3) * incident.HalfAt((inc + 1) % 3);
        var v = incident.Axis((inc + 2) % 3) * incident.HalfAt((inc + 2) % 3);

        // Four corners cut by four planes gain at most one vertex per cut, so eight places are
        // enough.
        Span<Vector3> poly = stackalloc Vector3[Manifold.Capacity];
        Span<Vector3> next = stackalloc Vector3[Manifold.Capacity];
        // The corners go round the face in order, because ClipPlane treats neighbours as edges.
        poly[0] = incCentre + u + v;
        poly[1] = incCentre - u + v;
        poly[2] = incCentre - u - v;
        poly[3] = incCentre + u - v;
        var count = 4;

        var s1 = (axis + 1) % 3;
        var s2 = (axis + 2) % 3;
        // Cuts by the four side planes of the reference face, swapping buffers each time; the even
        // number of passes leaves the result in poly. With a centre at 5 and half size 1 along an
        // axis, the pair of planes keeps 4 to 6.
        count = ClipPlane(poly, count, next, reference.Axis(s1), Vector3.Dot(reference.Axis(s1), reference.Center) + reference.HalfAt(s1));
        count = ClipPlane(next, count, poly, -reference.Axis(s1), -Vector3.Dot(reference.Axis(s1), reference.Center) + reference.HalfAt(s1));
        count = ClipPlane(poly, count, next, reference.Axis(s2), Vector3.Dot(reference.Axis(s2), reference.Center) + reference.HalfAt(s2));
        count = ClipPlane(next, count, poly, -reference.Axis(s2), -Vector3.Dot(reference.Axis(s2), reference.Center) + reference.HalfAt(s2));

        var faceOffset = Vector3.Dot(faceNormal, reference.Center) + reference.HalfAt(axis);
        for (var i = 0; i < count; i++)
        {
            // Positive below the reference face, negative above it, where a point is kept only
            // within the margin.
            var depth = faceOffset - Vector3.Dot(faceNormal, poly[i]);
            if (depth >= -margin)
            {
                // The point halfway between the incident vertex and the reference face.
                m.Add(poly[i] + (faceNormal * (depth * 0.5f)), depth);
            }
        }
    }

    /// <summary>Sutherland–Hodgman against the half-space n·p ≤ offset.</summary>
    private static int ClipPlane(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 n, float offset)
    {
        var written = 0;
        if (count == 0)
        {
            return 0;
        }

        // Starting from the last vertex includes the closing edge. Input and output must be
        // separate buffers, since one step can write two vertices and overtake the reading.
        var prev = input[count - 1];
        var prevDist = Vector3.Dot(n, prev) - offset;
        for (var i = 0; i < count; i++)
        {
            var cur = input[i];
            var curDist = Vector3.Dot(n, cur) - offset;
            if ((prevDist <= 0f) != (curDist <= 0f) && written < output.Length)
            {
                // The ends lie on different sides, so the divisor isn't zero. Distances of -1 and
                // 3 give f = 0.25, a quarter of the way from prev.
                var f = prevDist / (prevDist - curDist);
                output[written++] = prev + ((cur - prev) * f);
            }

            if (curDist <= 0f && written < output.Length)
            {
                output[written++] = cur;
            }

            prev = cur;
            prevDist = curDist;
        }

        return written;
    }

    /// <summary>
    /// Starts at each centre and steps along the two axes other than the edge's own, reaching the
    /// middle of the edge that faces the other box.
    /// </summary>
    private static void EdgeContact(in WorldShape a, in WorldShape b, int i, int j, Vector3 n, float depth, ref Manifold m)
    {
        // A is pushed along +n, so its touching edge lies on its side facing -n; B's on +n.
        var pa = a.Center;
        var pb = b.Center;
        for (var k = 0; k < 3; k++)
        {
            if (k != i)
            {
                pa += a.Axis(k) * (a.HalfAt(k) * (Vector3.Dot(a.Axis(k), n) > 0f ? -1f : 1f));
            }

            if (k != j)
            {
                pb += b.Axis(k) * (b.HalfAt(k) * (Vector3.Dot(b.Axis(k), n) > 0f ? 1f : -1f));
            }
        }

        var ea = a.Axis(i) * a.HalfAt(i);
        var eb = b.Axis(j) * b.HalfAt(j);
        Geometry.ClosestBetweenSegments(pa - ea, pa + ea, pb - eb, pb + eb, out var ca, out var cb);
        // The depth is the overlap found on the separating axis, not the distance between these
        // two points.
        m.Add((ca + cb) * 0.5f, depth);
    }
}
