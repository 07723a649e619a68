using System.Numerics;

namespace FortuneIsland.Platform.Rendering;

/// <summary>How a renderer's surface looks. Every renderer owns its own instance, so changing one never changes another.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied by <see cref="Color"/>; none means plain colour.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Added to the texture coordinates (scrolling signs, water).</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn without lighting or fog (glowing signs, lamps).</summary>
    public bool Unlit { get; set; }

    /// <summary>The surface rolls in waves (the sea); it needs a mesh with many vertices, such as <see cref="Primitives.Grid"/>.</summary>
    public bool Waves { get; set; }

    /// <summary>Casts no shadow (water, glass, glowing heads, the sky).</summary>
    public bool NoShadow { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
