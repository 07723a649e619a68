using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Rendering;

/// <summary>A light at its object's position that fades to nothing at <see cref="Range"/>.</summary>
public sealed class PointLight : Behaviour
{
    /// <summary>
    /// The renderer lights each point of a surface with at most this many lights: the nearest
    /// ones to its patch of ground, whatever the number of lights in the world, so the cost per
    /// drawn object is fixed.
    /// </summary>
    public const int MaxPerPoint = 4;

    /// <summary>The most lights the renderer keeps in one frame: the ones nearest the camera.</summary>
    public const int MaxDrawn = 128;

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
