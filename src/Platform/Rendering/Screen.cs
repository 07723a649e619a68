namespace FortuneIsland.Platform.Rendering;

/// <summary>The size of the picture the world is drawn into, in pixels. The window backend keeps it current; headless it stays 1920×1080.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1920;

    public int Height { get; private set; } = 1080;

    public float Aspect => (float)Width / Height;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen is at least 1×1 pixels, not {width}×{height}");
        }

        Width = width;
        Height = height;
    }
}
