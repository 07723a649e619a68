/*
 * Builds an offscreen framebuffer from a colour and a depth texture, and hands it out as a render
 * target and as a depth texture to sample. The constructor does all the GPU work, so it needs a
 * live graphics context, and Dispose must run while that context still exists.
 */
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

        // False asks for a texture instead of a renderbuffer, since only a texture can be sampled
        // afterwards.
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(_framebuffer, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // An incomplete framebuffer throws nothing here and shows only in IsValid.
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

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer);
        Rlgl.UnloadTexture(_color);
        Rlgl.UnloadTexture(Depth.Id);
    }
}
