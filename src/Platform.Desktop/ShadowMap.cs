using System.Numerics;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>The sun's shadow map: a depth texture drawn from the sun over a square round the camera.</summary>
internal sealed class ShadowMap : IDisposable
{
    private readonly uint _framebuffer;
    private readonly uint _color;

    public ShadowMap(int size)
    {
        Size = size;
        _framebuffer = Rlgl.LoadFramebuffer();
        unsafe
        {
            _color = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(_framebuffer);
        Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        Target = new RenderTexture2D
        {
            Id = _framebuffer,
            Texture = new Texture2D { Id = _color, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = Depth,
        };
    }

    public int Size { get; }

    public bool IsValid { get; }

    public Texture2D Depth { get; }

    public RenderTexture2D Target { get; }

    /// <summary>
    /// The sun's view and projection over a square of <paramref name="reach"/> either side of
    /// <paramref name="centre"/>, moved in whole texels so the shadows' edges do not crawl as the camera moves.
    /// </summary>
    public Matrix4x4 LightViewProjection(Vector3 centre, Vector3 sunDirection, float reach)
    {
        var l = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(l.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(centre - (l * 400f), centre, up);
        var texel = 2f * reach / Size;
        var p = Vector3.Transform(centre, view);
        var snap = new Vector3((MathF.Round(p.X / texel) * texel) - p.X, (MathF.Round(p.Y / texel) * texel) - p.Y, 0f);
        view *= Matrix4x4.CreateTranslation(snap);
        return view * Matrix4x4.CreateOrthographic(2f * reach, 2f * reach, 1f, 800f);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_color);
        Rlgl.UnloadTexture(Depth.Id);
    }
}
