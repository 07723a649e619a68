using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Makes the sky and the ambient light follow the clock: the sky takes the fog's colour, so the
/// horizon melts into it, and the ambient light dims with the sun's colour, so nights are dark.
/// </summary>
public sealed class TownSky : Behaviour
{
    public SunLight? Sun { get; set; }

    /// <summary>The ambient light under a white sun.</summary>
    public Color DayAmbient { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>The least ambient light, on the darkest night.</summary>
    public Color NightAmbient { get; set; } = new(0.1f, 0.11f, 0.18f);

    protected override void OnLateFrame()
    {
        var r = World.Rendering;
        var fog = r.FogColor;
        r.BackgroundColor = fog;
        var light = Sun.IsAlive() ? Brightness(Sun.Color) : 1f;
        r.AmbientColor = Lerp(NightAmbient, DayAmbient, light);
    }

    private static float Brightness(Color c) => Math.Clamp((c.R + c.G + c.B) / 3f, 0f, 1f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
}
