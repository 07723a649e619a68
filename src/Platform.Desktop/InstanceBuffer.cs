using System.Numerics;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The transforms of one pass's instanced batches, gathered into one vertex buffer that is
/// uploaded once a frame and kept from frame to frame (it grows, it is not made anew per draw);
/// each batch draws its own run of it.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int Float = 0x1406;

    private Matrix4x4[] _staging = new Matrix4x4[256];
    private uint _buffer;
    private int _capacity;

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Appends a batch's transforms (row-vector world matrices); returns where its run starts.</summary>
    public int Add(ReadOnlySpan<Matrix4x4> transforms)
    {
        if (Count + transforms.Length > _staging.Length)
        {
            Array.Resize(ref _staging, Math.Max(_staging.Length * 2, Count + transforms.Length));
        }

        var first = Count;
        transforms.CopyTo(_staging.AsSpan(first));
        Count += transforms.Length;
        return first;
    }

    /// <summary>Sends what was added to the graphics card.</summary>
    public void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        var bytes = Count * sizeof(Matrix4x4);
        fixed (Matrix4x4* data = _staging)
        {
            if (Count > _capacity)
            {
                if (_buffer != 0)
                {
                    Rlgl.UnloadVertexBuffer(_buffer);
                }

                _capacity = Math.Max(Count, _capacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
            }

            Rlgl.UpdateVertexBuffer(_buffer, data, bytes, 0);
        }

        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of an uploaded mesh from the run at
    /// <paramref name="first"/>, with the shader already enabled and its matrix attribute at <paramref name="location"/>.
    /// </summary>
    public void Draw(Mesh mesh, int location, int first, int count)
    {
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
        {
            return;
        }

        Rlgl.EnableVertexBuffer(_buffer);
        for (var i = 0; i < 4; i++)
        {
            var at = (uint)(location + i);
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, Float, false, sizeof(Matrix4x4), (first * sizeof(Matrix4x4)) + (i * 16));
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
    }

    /// <summary>Leaves the vertex state as raylib's own drawing expects it.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }
    }
}
