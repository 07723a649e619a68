namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// A short film made in code: a size, a frame rate, a number of frames and the routine that
/// paints frame N into a picture. Nothing is decoded from a file, so any clip the game ships
/// is a few lines of drawing and plays the same headless and in the window.
/// </summary>
public sealed class VideoClip
{
    private readonly Action<int, Texture> _paint;

    public VideoClip(string name, int width, int height, float framesPerSecond, int frameCount, Action<int, Texture> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Video '{name}' must be 1..4096 pixels each way, not {width}×{height}");
        }

        if (!float.IsFinite(framesPerSecond) || framesPerSecond <= 0f || framesPerSecond > 240f)
        {
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), $"Video '{name}' needs 0 to 240 frames a second, not {framesPerSecond}");
        }

        if (frameCount <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frameCount), $"Video '{name}' needs at least one frame, not {frameCount}");
        }

        Name = name ?? string.Empty;
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        FrameCount = frameCount;
        _paint = paint;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float FramesPerSecond { get; }

    public int FrameCount { get; }

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public double Length => FrameCount / (double)FramesPerSecond;

    /// <summary>Paints frame <paramref name="index"/> (0 to FrameCount - 1) into a picture of the clip's size.</summary>
    public void Paint(int index, Texture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _paint(Math.Clamp(index, 0, FrameCount - 1), target);
        target.MarkChanged();
    }
}
