using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>A light at its object's position that fades to nothing at <see cref="Range"/>.</summary>
public sealed class PointLight : Behaviour
{
    /// <summary>The renderer lights this many of the nearest point lights.</summary>
    public const int MaxDrawn = 4;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float Range { get; set; } = 10f;

    /// <summary>Share of the light reaching <paramref name="distance"/>: a smooth falloff reaching 0 at the range.</summary>
    public float Attenuation(float distance)
    {
        if (Range <= 0f || distance >= Range)
        {
            return 0f;
        }

        var t = 1f - (distance / Range);
        return t * t;
    }
}
