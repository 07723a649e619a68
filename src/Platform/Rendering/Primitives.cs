/*
 * Builds the basic shapes in code and hands out one shared mesh for each. A lookup through Get or
 * Grid runs that shape's build routine on first use, and later calls return the same MeshData, so
 * a change made to a returned mesh reaches every user of it. The build routines share a few
 * helpers that append vertices and triangles to a Builder, whose Build turns the lists into the
 * mesh. Triangles wind counter-clockwise seen from outside, and the helpers depend on the order in
 * which vertices were added. The round shapes also carry a version with fewer sides in Coarse.
 */
using System.Numerics;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// The values index the Meshes array directly, so a new or moved shape needs the same change there.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
}

/// <summary>
/// The primitive meshes, centred on the origin: a 1 m box, a sphere 1 m across, a cylinder and
/// a capsule 1 m across and 2 m tall, a 10 m plane facing up, a cone 1 m across and 1 m tall.
/// One shared copy each.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Entries stand in the order of PrimitiveShape. Lazy runs each factory once, even when several
    /// threads ask together, and the coarse mesh is attached before the first caller gets the
    /// result.
    /// </summary>
    private static readonly Lazy<MeshData>[] Meshes =
    [
        new(BuildBox),
        new(() => WithCoarse(BuildSphere("Sphere", 0.5f, 24, 16), BuildSphere("Sphere coarse", 0.5f, 12, 6))),
        new(() => WithCoarse(BuildCylinder(24), BuildCylinder(12))),
        new(() => WithCoarse(BuildCapsule(24, 16), BuildCapsule(12, 8))),
        new(BuildPlane),
        new(() => WithCoarse(BuildCone(24), BuildCone(12))),
    ];

    private static readonly Lazy<MeshData> GridMesh = new(() => BuildGrid(96));

    /// <summary>
    /// A value outside the enum throws IndexOutOfRangeException.
    /// </summary>
    public static MeshData Get(PrimitiveShape shape) => Meshes[(int)shape].Value;

    /// <summary>The 10 m plane facing up, cut into 96 × 96 squares, for surfaces that move their vertices (waves).</summary>
    public static MeshData Grid => GridMesh.Value;

    private static MeshData BuildBox()
    {
        // Each face gets four vertices of its own, 24 in all, because corners shared between faces
        // could not hold a separate flat normal and uv for each.
        var b = new Builder();
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes across the face, chosen so (u × v) points along the normal.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            // For the top face n is +Y and u is +X, so v is -Z and u × v gives +Y again. The cross
            // product with UnitY would be zero for the top and bottom faces, hence the separate
            // choice of u there.
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var i = b.Count;
            b.Add(c - (u * 0.5f) - (v * 0.5f), n, new(0f, 1f));
            b.Add(c + (u * 0.5f) - (v * 0.5f), n, new(1f, 1f));
            b.Add(c + (u * 0.5f) + (v * 0.5f), n, new(1f, 0f));
            b.Add(c - (u * 0.5f) + (v * 0.5f), n, new(0f, 0f));
            b.Quad(i, i + 1, i + 2, i + 3);
        }

        return b.Build("Box");
    }

    private static MeshData BuildSphere(string name, float radius, int slices, int stacks)
    {
        var b = new Builder();
        AddSphereBand(b, radius, slices, stacks, 0, stacks, 0f);
        return b.Build(name);
    }

    // Rings from the top pole (stack 0) down; yOffset lifts the upper half (capsules).
    private static void AddSphereBand(Builder b, float radius, int slices, int stacks, int from, int to, float yOffset)
    {
        // The builder may already hold vertices, so indices count from here.
        var start = b.Count;
        for (var s = from; s <= to; s++)
        {
            var phi = MathF.PI * s / stacks;
            var y = MathF.Cos(phi);
            var r = MathF.Sin(phi);
            // The last column repeats the first position with u = 1 instead of 0; sharing one
            // vertex would squeeze the whole texture backwards into the last slice.
            for (var i = 0; i <= slices; i++)
            {
                var theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(r * MathF.Sin(theta), y, r * MathF.Cos(theta));
                var offset = s * 2 <= stacks ? yOffset : -yOffset;
                b.Add((n * radius) + new Vector3(0f, offset, 0f), n, new((float)i / slices, (float)s / stacks));
            }
        }

        for (var s = 0; s < to - from; s++)
        {
            for (var i = 0; i < slices; i++)
            {
                // Each ring holds slices + 1 vertices: with 24 slices, c lies 25 after a, directly
                // below it. At the poles a ring shrinks to a point, so one triangle of each quad
                // there has no area.
                var a = start + (s * (slices + 1)) + i;
                var c = a + slices + 1;
                b.Quad(a, c, c + 1, a + 1);
            }
        }
    }

    /// <summary>
    /// Changes the mesh passed in and returns that same instance.
    /// </summary>
    private static MeshData WithCoarse(MeshData mesh, MeshData coarse)
    {
        mesh.Coarse = coarse;
        return mesh;
    }

    private static MeshData BuildCylinder(int sides)
    {
        var b = new Builder();
        AddSide(b, 0.5f, 0.5f, -1f, 1f, sides);
        AddCap(b, 0.5f, 1f, up: true, sides);
        AddCap(b, 0.5f, -1f, up: false, sides);
        return b.Build(sides == 24 ? "Cylinder" : "Cylinder coarse");
    }

    private static MeshData BuildCone(int sides)
    {
        var b = new Builder();
        // The top radius of 0 brings the side to a point, so only the base needs a cap.
        AddSide(b, 0.5f, 0f, -0.5f, 0.5f, sides);
        AddCap(b, 0.5f, -0.5f, up: false, sides);
        return b.Build(sides == 24 ? "Cone" : "Cone coarse");
    }

    private static MeshData BuildCapsule(int slices, int stacks)
    {
        var b = new Builder();
        // Two half spheres 1 m across, pulled 0.5 m apart: the band between the equator
        // rings is the straight side, 2 m tall in all.
        AddSphereBand(b, 0.5f, slices, stacks, 0, stacks, 0.5f);
        return b.Build(slices == 24 ? "Capsule" : "Capsule coarse");
    }

    private static MeshData BuildPlane()
    {
        var b = new Builder();
        b.Add(new(-5f, 0f, 5f), Vector3.UnitY, new(0f, 1f));
        b.Add(new(5f, 0f, 5f), Vector3.UnitY, new(1f, 1f));
        b.Add(new(5f, 0f, -5f), Vector3.UnitY, new(1f, 0f));
        b.Add(new(-5f, 0f, -5f), Vector3.UnitY, new(0f, 0f));
        b.Quad(0, 1, 2, 3);
        return b.Build("Plane");
    }

    /// <summary>
    /// Covers the same 10 m square with the same uv corners as the plane. With 96 cells it has 97 ×
    /// 97 = 9409 vertices and 18432 triangles.
    /// </summary>
    private static MeshData BuildGrid(int cells)
    {
        var b = new Builder();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var u = (float)x / cells;
                var v = (float)z / cells;
                b.Add(new(-5f + (10f * u), 0f, 5f - (10f * v)), Vector3.UnitY, new(u, 1f - v));
            }
        }

        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // Rows run from +Z towards -Z, so i + row is the vertex one step towards -Z, which
                // makes the quad face up.
                var i = (z * row) + x;
                b.Quad(i, i + 1, i + row + 1, i + row);
            }
        }

        return b.Build("Grid");
    }

    private static void AddSide(Builder b, float bottomRadius, float topRadius, float bottom, float top, int slices)
    {
        var start = b.Count;
        // Tilts the normals to stand square to the side: 0 for the cylinder, and 0.5 / 1 = 0.5 for
        // the cone. Top and bottom must differ, as their distance is the divisor.
        var slope = (bottomRadius - topRadius) / (top - bottom);
        for (var i = 0; i <= slices; i++)
        {
            var theta = 2f * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            b.Add((dir * bottomRadius) + new Vector3(0f, bottom, 0f), n, new((float)i / slices, 1f));
            b.Add((dir * topRadius) + new Vector3(0f, top, 0f), n, new((float)i / slices, 0f));
        }

        for (var i = 0; i < slices; i++)
        {
            // Vertices were added in pairs, bottom then top, so a + 1 is above a and a + 2 starts
            // the next pair.
            var a = start + (i * 2);
            b.Quad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>
    /// The rim has its own vertices, apart from the side's, so the edge stays sharp in the
    /// lighting.
    /// </summary>
    private static void AddCap(Builder b, float radius, float y, bool up, int slices)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Count;
        b.Add(new(0f, y, 0f), n, new(0.5f, 0.5f));
        for (var i = 0; i <= slices; i++)
        {
            var theta = 2f * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
            b.Add((dir * radius) + new Vector3(0f, y, 0f), n, new(0.5f + (dir.X * 0.5f), 0.5f + (dir.Z * 0.5f)));
        }

        for (var i = 0; i < slices; i++)
        {
            // Rim vertices run counter-clockwise seen from above, so a cap facing down swaps the
            // last two corners to face outwards.
            if (up)
            {
                b.Triangle(centre, centre + 1 + i, centre + 2 + i);
            }
            else
            {
                b.Triangle(centre, centre + 2 + i, centre + 1 + i);
            }
        }
    }

    /// <summary>Collects vertices and triangles for a mesh made in code.</summary>
    public sealed class Builder
    {
        /// <summary>
        /// The first three lists grow together in Add: one index means the same vertex in each.
        /// </summary>
        private readonly List<Vector3> _positions = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _indices = [];

        public int Count => _positions.Count;

        /// <summary>
        /// Returns the new vertex's index, for use in Triangle and Quad.
        /// </summary>
        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>
        /// Indices are not checked against the vertices added so far.
        /// </summary>
        public void Triangle(int a, int b, int c)
        {
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        /// <summary>Two triangles a-b-c and a-c-d, counter-clockwise from outside.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>
        /// Copies the lists as they stand, so vertices added afterwards do not reach the mesh.
        /// </summary>
        public MeshData Build(string name) => new(name, [.. _positions], [.. _normals], [.. _uvs], [.. _indices]);
    }
}
