using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Hazards;

/// <summary>The flash of a blast: its object's point light starts bright and fades to nothing over <see cref="Seconds"/>.</summary>
public sealed class ExplosionLight : Behaviour
{
    private PointLight? _light;
    private float _start;
    private float _age;

    public float Seconds { get; set; } = 0.6f;

    protected override void OnCreate()
    {
        _light = GetBehaviour<PointLight>();
        _start = _light?.Intensity ?? 0f;
    }

    /// <summary>Bright again from the start (a blast shown once more).</summary>
    public void Restart()
    {
        _age = 0f;
        if (_light is not null)
        {
            _light.Intensity = _start;
            _light.Enabled = true;
        }

        Enabled = true;
    }

    protected override void OnFrame()
    {
        var light = _light;
        if (light is null)
        {
            return;
        }

        _age += Time.DeltaTime;
        var k = Seconds > 0f ? 1f - (_age / Seconds) : 0f;
        light.Intensity = k > 0f ? _start * k * k : 0f;
        if (k <= 0f)
        {
            light.Enabled = false;
            Enabled = false;
        }
    }
}
