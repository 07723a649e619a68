namespace FortuneIsland.Platform.Rendering;

/// <summary>The world's ambient light, fog, sky and shadows.</summary>
public sealed class RenderSettings
{
    /// <summary>The sky dome; when it is off, the background colour fills the screen behind the world.</summary>
    public Sky Sky { get; } = new() { Enabled = false };

    /// <summary>The sun's shadows over the area round the camera: low by default, which costs about what the plain look did; high doubles the map.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.Low;

    /// <summary>How far from the camera the sun's shadows reach, in world units.</summary>
    public float ShadowDistance { get; set; } = 90f;

    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f);

    public Color BackgroundColor { get; set; } = new(0.53f, 0.71f, 0.88f);

    public bool FogEnabled { get; set; }

    public Color FogColor { get; set; } = new(0.7f, 0.75f, 0.8f);

    /// <summary>Exponential fog: the share of an object's own colour left at distance d is exp(-density·d).</summary>
    public float FogDensity { get; set; } = 0.01f;

    /// <summary>How much of an object's colour the fog leaves at <paramref name="distance"/> (1 = none fogged).</summary>
    public float FogVisibility(float distance) => FogEnabled ? MathF.Exp(-MathF.Max(0f, FogDensity) * MathF.Max(0f, distance)) : 1f;
}
