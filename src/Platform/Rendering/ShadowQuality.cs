namespace FortuneIsland.Platform.Rendering;

/// <summary>How the sun's shadows are drawn: not at all, a coarse map with soft edges, or a fine map with softer ones.</summary>
public enum ShadowQuality
{
    Off,
    Low,
    High,
}
