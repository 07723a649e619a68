using System.Numerics;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// Triangles built in code: positions, normals, texture coordinates and indices (counter-clockwise
/// seen from outside). Shared by every renderer that shows it; the backend uploads it once per
/// <see cref="Version"/>.
/// </summary>
public sealed class MeshData
{
    /// <summary>Indices are 16-bit on the graphics card, so a mesh has at most this many vertices.</summary>
    public const int MaxVertices = 65535;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"Mesh '{name}' has {positions.Length} vertices; at most {MaxVertices} are allowed", nameof(positions));
        }

        if (normals.Length != positions.Length || uvs.Length != positions.Length)
        {
            throw new ArgumentException($"Mesh '{name}' needs one normal and one texture coordinate per vertex", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a whole number of triangles", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Mesh '{name}' has index {i} outside its {positions.Length} vertices", nameof(indices));
            }
        }

        Name = name ?? string.Empty;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local bounding box.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>
    /// A lighter stand-in of the same shape (fewer sides on a round mesh), drawn where this mesh
    /// is only a few pixels across on screen and into the sun's shadow map, whose texels are
    /// coarser than its sides; none draws this mesh everywhere.
    /// </summary>
    public MeshData? Coarse { get; set; }

    /// <summary>Changes whenever the arrays were edited and <see cref="MarkChanged"/> was called.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// One mesh made of several, each placed by its matrix (scale, turn, move), as if each were
    /// drawn by its own renderer at that local transform: for a thing of many parts in one colour
    /// that is made many times (one renderer and one object instead of one per part). A part
    /// given a texture point has all its vertices there: with a small texture of colour swatches,
    /// parts of different colours go in one mesh too.
    /// </summary>
    public static MeshData Combine(string name, params ReadOnlySpan<MeshPart> parts)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var (mesh, _, _) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            vertices += mesh.Positions.Length;
            indices += mesh.Indices.Length;
        }

        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var triangles = new int[indices];
        var v = 0;
        var t = 0;
        foreach (var (mesh, transform, uv) in parts)
        {
            // Normals turn with the inverse transpose, so a squashed part still lights right.
            var normalTransform = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
            for (var i = 0; i < mesh.Indices.Length; i++)
            {
                triangles[t + i] = mesh.Indices[i] + v;
            }

            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], transform);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalTransform);
                var length = n.Length();
                normals[v + i] = length > 1e-12f ? n / length : n;
                uvs[v + i] = uv ?? mesh.Uvs[i];
            }

            v += mesh.Positions.Length;
            t += mesh.Indices.Length;
        }

        return new MeshData(name, positions, normals, uvs, triangles);
    }

    /// <summary>Call after editing the arrays in place, so bounds and the uploaded copy follow.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }

        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }
}

/// <summary>One part of a combined mesh: its mesh, where it is placed, and optionally one texture point for all of it.</summary>
public readonly record struct MeshPart(MeshData Mesh, Matrix4x4 Transform, Vector2? Uv = null);
