using FortuneIsland.Game.Clock;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Town;

/// <summary>
/// Lights the town at dusk and puts it out at dawn: the street lamps' lights and glowing heads,
/// the lit windows of the buildings and the cars' lamps. It only acts when night begins or
/// ends, so a steady frame costs one comparison.
/// </summary>
public sealed class NightLights : Behaviour
{
    private readonly List<PointLight> _lights = [];
    private readonly List<(MeshRenderer Renderer, Color Day, Color Night)> _glows = [];
    private readonly List<SceneObject> _objects = [];
    private bool? _night;

    /// <summary>The clock whose time of day decides; without one it is always day.</summary>
    public DayNightCycleWithFogAndClock? Clock { get; set; }

    /// <summary>The share of the day (0 is midnight) when the lights go on.</summary>
    public float OnAt { get; set; } = 0.745f;

    /// <summary>The share of the day when they go out.</summary>
    public float OffAt { get; set; } = 0.255f;

    public bool IsNight => _night == true;

    /// <summary>The lights it switches, in the order they were added.</summary>
    public IReadOnlyList<PointLight> Lights => _lights;

    /// <summary>A light that shines at night only.</summary>
    public void AddLight(PointLight light)
    {
        ArgumentNullException.ThrowIfNull(light);
        _lights.Add(light);
        light.Enabled = _night == true;
    }

    /// <summary>An object that is active at night only (a light with behaviours of its own, such as a flickering one).</summary>
    public void AddObject(SceneObject nightObject)
    {
        ArgumentNullException.ThrowIfNull(nightObject);
        _objects.Add(nightObject);
        nightObject.SetActive(_night == true);
    }

    /// <summary>A surface that glows at night (drawn unlit in <paramref name="night"/>) and looks like <paramref name="day"/> by day.</summary>
    public void AddGlow(MeshRenderer renderer, Color day, Color night)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        _glows.Add((renderer, day, night));
        Apply(renderer, day, night, _night == true);
    }

    /// <summary>Whether it is night at day share <paramref name="f"/> (0 to 1).</summary>
    public bool IsNightAt(float f) => OnAt > OffAt ? f >= OnAt || f < OffAt : f >= OnAt && f < OffAt;

    protected override void OnLateFrame()
    {
        var night = false;
        if (Clock.IsAlive() && Clock.dayDuration > 0f)
        {
            var f = (Clock.timeElapsed % Clock.dayDuration) / Clock.dayDuration;
            night = IsNightAt(f);
        }

        if (_night == night)
        {
            return;
        }

        _night = night;
        foreach (var light in _lights)
        {
            if (light.IsAlive())
            {
                light.Enabled = night;
            }
        }

        foreach (var o in _objects)
        {
            if (o.IsAlive())
            {
                o.SetActive(night);
            }
        }

        foreach (var (renderer, day, nightColor) in _glows)
        {
            if (renderer.IsAlive())
            {
                Apply(renderer, day, nightColor, night);
            }
        }
    }

    private static void Apply(MeshRenderer renderer, Color day, Color night, bool isNight)
    {
        renderer.Material.Color = isNight ? night : day;
        renderer.Material.Unlit = isNight;
    }
}
