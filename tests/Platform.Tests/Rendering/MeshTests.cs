using System.Numerics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each row gives a shape, its full extent along X and its full extent along Y. The plane's
    /// height is 0, which AssertOutward has to allow for.
    /// </summary>
    public static TheoryData<PrimitiveShape, float, float> Shapes => new()
    {
        { PrimitiveShape.Box, 1f, 1f },
        { PrimitiveShape.Sphere, 1f, 1f },
        { PrimitiveShape.Cylinder, 1f, 2f },
        { PrimitiveShape.Capsule, 1f, 2f },
        { PrimitiveShape.Plane, 10f, 0f },
        { PrimitiveShape.Cone, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_and_their_lighter_stand_ins_are_centred_with_their_documented_size(PrimitiveShape shape, float across, float tall)
    {
        foreach (var mesh in Versions(shape))
        {
            Assert.Equal(across, mesh.BoundsMax.X - mesh.BoundsMin.X, 0.01f);
            Assert.Equal(tall, mesh.BoundsMax.Y - mesh.BoundsMin.Y, 0.01f);
            // Minimum plus maximum is twice the centre, so a zero sum puts the box of bounds on
            // the origin on all three axes, Z included.
            Assert.Equal(0f, (mesh.BoundsMax + mesh.BoundsMin).Length(), 0.01f);
        }
    }

    [Fact]
    public void Round_primitives_have_a_stand_in_with_at_most_half_the_triangles()
    {
        foreach (var shape in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Capsule, PrimitiveShape.Cone })
        {
            var mesh = Primitives.Get(shape);
            Assert.NotNull(mesh.Coarse);
            Assert.True(mesh.Coarse.TriangleCount * 2 <= mesh.TriangleCount, $"{shape}: {mesh.Coarse.TriangleCount} triangles in the stand-in, {mesh.TriangleCount} in the mesh");
            Assert.Null(mesh.Coarse.Coarse);
        }

        Assert.Null(Primitives.Get(PrimitiveShape.Box).Coarse);
    }

    private static IEnumerable<MeshData> Versions(PrimitiveShape shape)
    {
        var mesh = Primitives.Get(shape);
        yield return mesh;
        if (mesh.Coarse is not null)
        {
            yield return mesh.Coarse;
        }
    }

    // Back faces are culled, so a triangle wound the wrong way is a hole in the picture.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outward_along_its_normals(PrimitiveShape shape, float across, float tall)
    {
        // The shared rows carry sizes this theory has no use for; the discard only marks them as
        // used.
        _ = (across, tall);
        foreach (var mesh in Versions(shape))
        {
            AssertOutward(shape, mesh);
        }
    }

    private static void AssertOutward(PrimitiveShape shape, MeshData mesh)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area. For (0,0,0), (0,0,1), (1,0,0) it is Z × X = +Y.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no dependable direction, and its dot product
            // could come out as 0 and fail the strict comparison below.
            if (face.LengthSquared() < 1e-10f)
            {
                continue; // degenerate sliver at a pole
            }

            // The sum is left unnormalised because only the sign of the dot product counts.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape} triangle {i / 3} is wound inward");
            // The flat plane passes through the origin, so its triangle centres are at right
            // angles to the face and the dot product would be 0, not positive.
            if (shape != PrimitiveShape.Plane)
            {
                var centre = (a + b + c) / 3f;
                Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape} triangle {i / 3} faces the centre");
            }
        }
    }

    [Fact]
    public void Bad_meshes_are_refused_with_a_clear_message()
    {
        // Three indices make a whole triangle, so only the value 1 is at fault: with one vertex, 0
        // is the only valid index.
        var e = Assert.Throws<ArgumentException>(() => new MeshData("Broken", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 1]));
        Assert.Contains("index 1 outside its 1 vertices", e.Message, StringComparison.Ordinal);
        // Two indices cannot form a triangle; next, one position without a normal breaks the rule
        // that the vertex arrays match in length.
        Assert.Throws<ArgumentException>(() => new MeshData("Torn", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0]));
        Assert.Throws<ArgumentException>(() => new MeshData("Bare", [Vector3.Zero], [], [Vector2.Zero], []));
        // One vertex over the limit, with arrays of equal length and no indices, so that nothing
        // but the count can be refused.
        var huge = new Vector3[MeshData.MaxVertices + 1];
        Assert.Throws<ArgumentException>(() => new MeshData("Huge", huge, huge, new Vector2[huge.Length], []));
    }

    [Fact]
    public void Editing_a_mesh_in_place_moves_its_bounds_and_version()
    {
        var mesh = new Primitives.Builder();
        mesh.Add(Vector3.Zero, Vector3.UnitY, Vector2.Zero);
        mesh.Add(Vector3.UnitX, Vector3.UnitY, Vector2.Zero);
        mesh.Add(Vector3.UnitZ, Vector3.UnitY, Vector2.Zero);
        mesh.Triangle(0, 2, 1);
        var built = mesh.Build("Tri");

        // Writing into the array does not pass through the mesh, so MarkChanged has to follow for
        // the bounds and version to catch up.
        built.Positions[1] = new Vector3(4f, 0f, 0f);
        built.MarkChanged();

        Assert.Equal(4f, built.BoundsMax.X);
        Assert.Equal(1, built.Version);
    }

    [Fact]
    public void Combined_parts_are_placed_as_their_matrices_say_with_normals_that_still_face_outward()
    {
        var box = Primitives.Get(PrimitiveShape.Box);
        // With System.Numerics the left matrix applies first: scale, then move. The unit box ends
        // at X -2 to 2 and Y 2.75 to 3.25; the other order would halve the lift to 1.5.
        var squashed = Matrix4x4.CreateScale(4f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0f, 3f, 0f);
        // A quarter turn maps the cube onto its own extents, so this part covers X 9.5 to 10.5 and
        // Y -0.5 to 0.5.
        var turned = Matrix4x4.CreateRotationY(MathF.PI / 2f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        var mesh = MeshData.Combine("Two boxes", new MeshPart(box, squashed), new MeshPart(box, turned, new Vector2(0.75f, 0.5f)));

        Assert.Equal(2 * box.Positions.Length, mesh.Positions.Length);
        Assert.Equal(2 * box.TriangleCount, mesh.TriangleCount);
        Assert.Equal(-2f, mesh.BoundsMin.X, 4);
        Assert.Equal(-0.5f, mesh.BoundsMin.Y, 4);
        Assert.Equal(-0.5f, mesh.BoundsMin.Z, 4);
        Assert.Equal(10.5f, mesh.BoundsMax.X, 4);
        Assert.Equal(3.25f, mesh.BoundsMax.Y, 4);

        // The first part keeps its texture coordinates, the second has all of its at one point.
        var n = box.Positions.Length;
        Assert.Equal(box.Uvs, mesh.Uvs[..n]);
        Assert.All(mesh.Uvs[n..], uv => Assert.Equal(new Vector2(0.75f, 0.5f), uv));

        // The second part's triangles point at its own vertices.
        for (var i = box.Indices.Length; i < mesh.Indices.Length; i++)
        {
            Assert.InRange(mesh.Indices[i], n, (2 * n) - 1);
        }

        // Every normal is of unit length and points away from its part's centre, squashed or turned.
        for (var i = 0; i < mesh.Positions.Length; i++)
        {
            // The box is centred on the origin, so each part's centre is simply the translation in
            // its matrix.
            var centre = i < n ? new Vector3(0f, 3f, 0f) : new Vector3(10f, 0f, 0f);
            Assert.Equal(1f, mesh.Normals[i].Length(), 4);
            Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > 0f, $"normal {i} faces inward");
        }
    }
}
