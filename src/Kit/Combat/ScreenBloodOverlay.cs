using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// The red vignette of a hurt player: a hit sets it to full strength and it fades out over
/// <see cref="FadeTime"/> real seconds (it fades in a paused game too). Drawn in the overlay
/// pass as bands round the screen's edge, darker towards the edge.
/// </summary>
public sealed class ScreenBloodOverlay : Behaviour, IScreenBloodOverlay
{
    private const int Bands = 8;

    public static ScreenBloodOverlay? Instance => Singleton<ScreenBloodOverlay>.Instance;

    /// <summary>Seconds from full strength to nothing.</summary>
    public float FadeTime { get; set; } = 1.2f;

    /// <summary>The colour at the very edge at full strength.</summary>
    public Color Color { get; set; } = new(0.7f, 0f, 0f, 0.75f);

    /// <summary>How far the vignette reaches in from the edge, as a share of the screen's height.</summary>
    public float Reach { get; set; } = 0.22f;

    /// <summary>0 (not shown) to 1 (just hit).</summary>
    public float Strength { get; private set; }

    public int TimesShown { get; private set; }

    public void PlayerTookDamage()
    {
        Strength = 1f;
        TimesShown++;
    }

    protected override void OnCreate() => Singleton<ScreenBloodOverlay>.Register(this);

    protected override void OnDestroyed() => Singleton<ScreenBloodOverlay>.Unregister(this);

    protected override void OnFrame()
    {
        if (Strength <= 0f)
        {
            return;
        }

        Strength = FadeTime <= 0f ? 0f : MathF.Max(0f, Strength - (Time.UnscaledDeltaTime / FadeTime));
    }

    protected override void OnOverlay()
    {
        if (Strength <= 0f)
        {
            return;
        }

        var bounds = World.Canvas.Bounds;
        var depth = bounds.Height * Reach / Bands;
        var overlay = World.Overlay;
        for (var i = 0; i < Bands; i++)
        {
            // Each band is a frame of four boxes, fainter towards the middle of the screen.
            var fall = 1f - ((float)i / Bands);
            var c = Color.WithAlpha(Color.A * Strength * fall * fall);
            var inset = i * depth;
            var w = bounds.Width - (2f * inset);
            var h = bounds.Height - (2f * inset);
            overlay.Box(new UiRect(inset, inset, w, depth), c);
            overlay.Box(new UiRect(inset, bounds.Height - inset - depth, w, depth), c);
            overlay.Box(new UiRect(inset, inset + depth, depth, h - (2f * depth)), c);
            overlay.Box(new UiRect(bounds.Width - inset - depth, inset + depth, depth, h - (2f * depth)), c);
        }
    }
}
