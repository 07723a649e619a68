using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Effects;

/// <summary>
/// A glitching screen: while it runs, the picture jumps a few pixels and shifts its colour ten
/// times a second, each jump settling after a fifth of a second. Scene events start and stop it.
/// A screen in the world (a television's face) can follow the same colour shifts.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class GlitchEffect : Behaviour
{
    public Image? tvImage;
    public float glitchFrequency = 0.1f;
    public float glitchDuration = 0.2f;
    public float colorShiftRange = 0.1f;
    public bool isGlitching;

    /// <summary>A screen in the world that is shown, tinted and hidden with the picture (optional).</summary>
    public MeshRenderer? Screen { get; set; }

    /// <summary>The screen's colour when it is not shifted.</summary>
    public Color ScreenColor { get; set; } = Color.White;

    /// <summary>Starts glitching as soon as the scene runs, for screens that are always on.</summary>
    public bool GlitchOnStart { get; set; }

    public void StartGlitch()
    {
        Show(true);
        if (isGlitching)
        {
            return;
        }

        isGlitching = true;
        ScheduleRepeating(nameof(ApplyGlitch), 0f, glitchFrequency);
    }

    public void ApplyGlitch()
    {
        if (!tvImage.IsAlive() && !Screen.IsAlive())
        {
            return;
        }

        var r = World.Random.Range(-colorShiftRange, colorShiftRange);
        var g = World.Random.Range(-colorShiftRange, colorShiftRange);
        var b = World.Random.Range(-colorShiftRange, colorShiftRange);
        var x = World.Random.Range(-5f, 5f);
        var y = World.Random.Range(-5f, 5f);
        SetLook(new Color(1f + r, 1f + g, 1f + b, 1f), new Vector2(x, y));
        Schedule(nameof(ResetGlitch), glitchDuration);
    }

    public void ResetGlitch() => SetLook(Color.White, Vector2.Zero);

    public void StopGlitch()
    {
        isGlitching = false;
        CancelSchedule(nameof(ApplyGlitch));
        SetColor(Color.White);
        Show(false);
    }

    protected override void OnStart()
    {
        Show(false);
        if (GlitchOnStart)
        {
            StartGlitch();
        }
    }

    private void SetLook(Color color, Vector2 offset)
    {
        SetColor(color);
        if (tvImage.IsAlive())
        {
            tvImage.AnchoredPosition = offset;
        }
    }

    private void SetColor(Color color)
    {
        if (tvImage.IsAlive())
        {
            tvImage.Color = color;
        }

        if (Screen.IsAlive())
        {
            Screen.Material.Color = new Color(ScreenColor.R * color.R, ScreenColor.G * color.G, ScreenColor.B * color.B, ScreenColor.A);
        }
    }

    private void Show(bool shown)
    {
        if (tvImage.IsAlive())
        {
            tvImage.SceneObject.SetActive(shown);
        }

        if (Screen.IsAlive())
        {
            Screen.Enabled = shown;
        }
    }
}
