/*
 * Turns the renderer's mesh and texture data into raylib handles and keeps them for reuse. Each
 * Get looks the object up, returns the stored handle if its version still matches, and otherwise
 * frees the old upload and makes a new one. The cache owns its handles: callers must not unload
 * them, and a handle is good only until a Get sees a newer version or Dispose runs. Creating,
 * using and disposing it needs raylib's graphics context.
 */
using FortuneIsland.Platform.Rendering;
using Raylib_cs;
using Texture = FortuneIsland.Platform.Rendering.Texture;

namespace FortuneIsland.Platform.Desktop;

/// <summary>Meshes and textures uploaded to the graphics card, once per version of each.</summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Keys are compared by reference, so two objects with equal contents get an upload each, and
    /// changed contents are noticed only when Version changes. An entry keeps its key alive until
    /// Dispose.
    /// </summary>
    private readonly Dictionary<MeshData, (Mesh Mesh, int Version)> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);

    public GpuCache()
    {
        var white = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        White = Raylib.LoadTextureFromImage(white);
        // The texture has its own copy on the graphics card, so the image in main memory can go.
        Raylib.UnloadImage(white);
    }

    public Texture2D White { get; }

    public Mesh Get(MeshData data)
    {
        if (_meshes.TryGetValue(data, out var cached))
        {
            if (cached.Version == data.Version)
            {
                return cached.Mesh;
            }

            Raylib.UnloadMesh(cached.Mesh);
        }

        var mesh = Upload(data);
        _meshes[data] = (mesh, data.Version);
        return mesh;
    }

    public Texture2D Get(Texture? texture)
    {
        if (texture is null)
        {
            // White leaves a colour unchanged when multiplied with it, so untextured meshes can
            // use the same drawing path as textured ones.
            return White;
        }

        if (_textures.TryGetValue(texture, out var cached))
        {
            if (cached.Version == texture.Version)
            {
                return cached.Texture;
            }

            Raylib.UnloadTexture(cached.Texture);
        }

        Texture2D t;
        // The pixels stay pinned while raylib copies them. The image only borrows this managed
        // memory, so it must not be passed to UnloadImage. The format needs four bytes per pixel.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib.LoadTextureFromImage(image);
        }

        // Texture coordinates outside 0 to 1 tile the image. The setting belongs to the texture,
        // so it is made again after each upload.
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        _textures[texture] = (t, texture.Version);
        return t;
    }

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (var (texture, _) in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        Raylib.UnloadTexture(White);
        _meshes.Clear();
        _textures.Clear();
    }

    private static Mesh Upload(MeshData data)
    {
        var n = data.Positions.Length;
        // These arrays come from raylib's allocator because UnloadMesh frees them along with the
        // graphics buffers. At least one index is allocated, so an empty index list does not ask
        // for zero bytes.
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, data.Indices.Length) * sizeof(ushort))),
        };
        for (var i = 0; i < n; i++)
        {
            // Normals and Uvs are read by the position's index, so they need at least as many
            // entries as Positions. Vertex 2 fills floats 6 to 8 of the positions and normals, and
            // 4 and 5 of the texture coordinates.
            var p = data.Positions[i];
            var q = data.Normals[i];
            var uv = data.Uvs[i];
            mesh.Vertices[(i * 3) + 0] = p.X;
            mesh.Vertices[(i * 3) + 1] = p.Y;
            mesh.Vertices[(i * 3) + 2] = p.Z;
            mesh.Normals[(i * 3) + 0] = q.X;
            mesh.Normals[(i * 3) + 1] = q.Y;
            mesh.Normals[(i * 3) + 2] = q.Z;
            mesh.TexCoords[(i * 2) + 0] = uv.X;
            mesh.TexCoords[(i * 2) + 1] = uv.Y;
        }

        for (var i = 0; i < data.Indices.Length; i++)
        {
            // Raylib's mesh indices are 16-bit, so indices must lie between 0 and 65535 to keep
            // their value.
            mesh.Indices[i] = (ushort)data.Indices[i];
        }

        // Passed by reference because raylib writes the new buffer ids into the struct; the copy
        // returned and cached must be the one made after this call. False asks for static buffers,
        // as changed data gets a new upload.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
