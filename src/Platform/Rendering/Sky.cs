using System.Numerics;

namespace FortuneIsland.Platform.Rendering;

/// <summary>
/// A sky of its own, drawn behind everything as a dome round the camera: a gradient from the
/// horizon to the zenith, the sun's glow, and at night stars and a moon. It is not the fog:
/// the fog only tints what stands in the world.
/// </summary>
public sealed class Sky
{
    public bool Enabled { get; set; } = true;

    public Color Zenith { get; set; } = new(0.25f, 0.5f, 0.9f);

    public Color Horizon { get; set; } = new(0.7f, 0.82f, 0.95f);

    /// <summary>The glow round the sun, strongest when the sun is low.</summary>
    public Color SunGlow { get; set; } = new(1f, 0.8f, 0.5f);

    /// <summary>Where the sun is seen, from the viewer (the opposite of the way its light shines).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.3f, 0.8f, 0.4f));

    /// <summary>0 hides the sun's disc (it is below the horizon or behind cloud), 1 shows it whole.</summary>
    public float SunDisc { get; set; } = 1f;

    /// <summary>How bright the stars are: 0 by day, 1 on a clear night.</summary>
    public float Stars { get; set; }

    /// <summary>Where the moon is seen, from the viewer.</summary>
    public Vector3 MoonDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, 0.6f, -0.5f));

    /// <summary>0 hides the moon, 1 shows it bright.</summary>
    public float Moon { get; set; }

    /// <summary>The sky's colour looking in <paramref name="direction"/> (no sun, stars or moon): the same gradient the dome draws.</summary>
    public Color GradientAt(Vector3 direction)
    {
        var up = Math.Clamp(Vector3.Normalize(direction).Y, 0f, 1f);
        var t = MathF.Sqrt(up);
        return new Color(
            Horizon.R + ((Zenith.R - Horizon.R) * t),
            Horizon.G + ((Zenith.G - Horizon.G) * t),
            Horizon.B + ((Zenith.B - Horizon.B) * t));
    }
}
