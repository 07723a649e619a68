namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The size the window opens at: the size it had when it was last closed, when that fits the
/// monitor; otherwise (a first start, a smaller monitor now) most of the monitor, so text is
/// never drawn at a fraction of its size in a small window.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The part of the monitor a first window takes, each way.</summary>
    public const float FirstShare = 0.85f;

    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>The size to open at, for a monitor of <paramref name="monitorWidth"/> by <paramref name="monitorHeight"/> (0 when unknown).</summary>
    public static (int Width, int Height) Choose(int rememberedWidth, int rememberedHeight, int monitorWidth, int monitorHeight)
    {
        var knownMonitor = monitorWidth > 0 && monitorHeight > 0;
        if (rememberedWidth >= MinWidth && rememberedHeight >= MinHeight
            && (!knownMonitor || (rememberedWidth <= monitorWidth && rememberedHeight <= monitorHeight)))
        {
            return (rememberedWidth, rememberedHeight);
        }

        if (!knownMonitor)
        {
            return (1600, 900);
        }

        // Most of the monitor at 16:9, never past it.
        var width = (int)(monitorWidth * FirstShare);
        var height = (int)(monitorHeight * FirstShare);
        if (width * 9 > height * 16)
        {
            width = height * 16 / 9;
        }
        else
        {
            height = width * 9 / 16;
        }

        return (Math.Max(Math.Min(MinWidth, monitorWidth), width), Math.Max(Math.Min(MinHeight, monitorHeight), height));
    }
}
