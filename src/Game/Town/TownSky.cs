using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Makes the sky dome, the sun's strength and the ambient light follow the sun: blue by day,
/// warm at sunrise and sunset, deep blue at night with stars and a moon. The horizon leans
/// towards the fog's colour, so what the fog hides melts into the sky.
/// </summary>
public sealed class TownSky : Behaviour
{
    public SunLight? Sun { get; set; }

    /// <summary>The sun's intensity when it is well up; it fades to nothing as the sun sets.</summary>
    public float SunIntensity { get; set; } = 0.95f;

    /// <summary>The ambient light under a white sun.</summary>
    public Color DayAmbient { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>The least ambient light, on the darkest night: enough to see the streets by.</summary>
    public Color NightAmbient { get; set; } = new(0.16f, 0.18f, 0.3f);

    public Color DayZenith { get; set; } = new(0.2f, 0.42f, 0.82f);

    public Color DayHorizon { get; set; } = new(0.62f, 0.77f, 0.94f);

    public Color DuskZenith { get; set; } = new(0.28f, 0.3f, 0.55f);

    public Color DuskHorizon { get; set; } = new(0.98f, 0.55f, 0.3f);

    public Color NightZenith { get; set; } = new(0.01f, 0.02f, 0.07f);

    public Color NightHorizon { get; set; } = new(0.05f, 0.08f, 0.18f);

    /// <summary>How far the horizon leans towards the fog colour (0 not at all, 1 the fog's own).</summary>
    public float FogBlend { get; set; } = 0.45f;

    protected override void OnLateFrame()
    {
        var r = World.Rendering;
        var sky = r.Sky;
        var elevation = 0.5f;
        if (Sun.IsAlive())
        {
            var d = Sun.Direction.LengthSquared() > 1e-8f ? Vector3.Normalize(Sun.Direction) : -Vector3.UnitY;
            elevation = -d.Y;
            sky.SunDirection = -d;

            // The moon stands opposite the sun, a little lifted, so it is up all night.
            sky.MoonDirection = Vector3.Normalize(d + new Vector3(0f, 0.35f, 0f));
            Sun.Intensity = SunIntensity * Smooth(-0.02f, 0.12f, elevation);
        }

        var day = Smooth(-0.05f, 0.3f, elevation);
        var dusk = Smooth(-0.22f, 0.02f, elevation) * (1f - Smooth(0.05f, 0.3f, elevation));
        var night = 1f - Smooth(-0.25f, 0.02f, elevation);
        var zenith = Lerp(Lerp(NightZenith, DayZenith, day), DuskZenith, dusk * 0.6f);
        var horizon = Lerp(Lerp(NightHorizon, DayHorizon, day), DuskHorizon, dusk);
        sky.Enabled = true;
        sky.Zenith = zenith;
        sky.Horizon = Lerp(horizon, r.FogColor, FogBlend * (1f - (dusk * 0.7f)));
        sky.SunGlow = Lerp(new Color(1f, 0.85f, 0.6f), new Color(1f, 0.5f, 0.2f), dusk);
        sky.SunDisc = Smooth(-0.03f, 0.02f, elevation);
        sky.Stars = night;
        sky.Moon = night;
        r.BackgroundColor = sky.Horizon;
        var light = Sun.IsAlive() ? Brightness(Sun.Color) * Smooth(-0.1f, 0.2f, elevation) : 1f;
        r.AmbientColor = Lerp(NightAmbient, DayAmbient, light);
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Brightness(Color c) => Math.Clamp((c.R + c.G + c.B) / 3f, 0f, 1f);

    private static Color Lerp(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
}
