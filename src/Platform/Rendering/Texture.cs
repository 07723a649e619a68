using System.Runtime.InteropServices;

namespace FortuneIsland.Platform.Rendering;

/// <summary>A small picture made in code: RGBA bytes, rows from the top. The backend uploads it once per <see cref="Version"/>.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be 1..8192 pixels each way, not {width}×{height}");
        }

        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, row after row from the top.</summary>
    public byte[] Pixels { get; }

    public int Version { get; private set; }

    public void SetPixel(int x, int y, Color color)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = Color.ToByte(color.R);
        Pixels[i + 1] = Color.ToByte(color.G);
        Pixels[i + 2] = Color.ToByte(color.B);
        Pixels[i + 3] = Color.ToByte(color.A);
    }

    /// <summary>
    /// Paints a rectangle of pixels one colour, as <see cref="SetPixel"/> on each would, in one
    /// pass over its rows (pictures drawn in code are mostly such rectangles).
    /// </summary>
    public void Fill(int x, int y, int width, int height, Color color)
    {
        if (width <= 0 || height <= 0)
        {
            return;
        }

        if (x < 0 || y < 0 || x > Width - width || y > Height - height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Texture '{Name}': the rectangle at ({x}, {y}) of {width}×{height} is not inside its {Width}×{Height} pixels");
        }

        Span<byte> rgba = [Color.ToByte(color.R), Color.ToByte(color.G), Color.ToByte(color.B), Color.ToByte(color.A)];
        var pixel = MemoryMarshal.Read<uint>(rgba);
        var all = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        for (var row = y; row < y + height; row++)
        {
            all.Slice((row * Width) + x, width).Fill(pixel);
        }
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after editing the pixels, so the uploaded copy follows.</summary>
    public void MarkChanged() => Version++;

    public static Texture Solid(string name, Color color)
    {
        var t = new Texture(name, 1, 1);
        t.SetPixel(0, 0, color);
        return t;
    }
}
