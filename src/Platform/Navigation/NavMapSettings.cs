namespace FortuneIsland.Platform.Navigation;

/// <summary>How a walkable map is rasterised.</summary>
public sealed record NavMapSettings
{
    /// <summary>Width of a grid cell in world units; smaller follows obstacles closer and costs more memory.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Walkers keep this far from obstacles; the map's edges are pulled in by it.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Obstacles lower than this above the ground are stepped over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>Obstacles higher than this above the ground are walked under.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>How far from the map a path's start may be and still be taken onto it.</summary>
    public float StartSnapDistance { get; init; } = 1.5f;
}
