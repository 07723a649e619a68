namespace FortuneIsland.Platform.Rendering;

/// <summary>The world's ambient light, fog and sky colour.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    public Color BackgroundColor { get; set; } = new(0.53f, 0.71f, 0.88f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>Exponential fog: the share of an object's own colour left at distance d is exp(-density·d).</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>How much of an object's colour the fog leaves at <paramref name="distance"/> (1 = none fogged).</summary>
    public float FogVisibility(float distance) => FogEnabled ? MathF.Exp(-MathF.Max(0f, FogDensity) * MathF.Max(0f, distance)) : 1f;
}
