using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Effects;

/// <summary>
/// The frame-rate readout in the top-left corner: a smoothed frame time and the frames per
/// second it makes. It measures real frame time, so a paused game still reads true.
/// <see cref="ToggleKey"/> shows and hides it.
/// </summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class FPSDisplay : Behaviour
{
    public float deltaTime;

    private string _text = string.Empty;
    private int _shownTenths = -1;
    private int _shownFps = -1;

    /// <summary>Whether the readout is drawn.</summary>
    public bool Shown { get; set; } = true;

    /// <summary>The key that shows and hides it; none for always as <see cref="Shown"/> says.</summary>
    public Key ToggleKey { get; set; } = Key.None;

    /// <summary>The text as last drawn.</summary>
    public string Text => _text;

    /// <summary>Glyph height in window pixels for a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int FontSizeFor(int screenHeight) => screenHeight * 2 / 100;

    /// <summary>The readout for a smoothed frame time of <paramref name="seconds"/>.</summary>
    public static string Format(float seconds) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, 1f / seconds);

    protected override void OnFrame()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (ToggleKey != Key.None && World.Input.GetKeyDown(ToggleKey))
        {
            Shown = !Shown;
        }
    }

    protected override void OnOverlay()
    {
        if (!Shown)
        {
            return;
        }

        // Only a change of the shown figures makes a new string.
        var tenths = (int)MathF.Round(deltaTime * 10000f);
        var fps = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : int.MaxValue;
        if (tenths != _shownTenths || fps != _shownFps)
        {
            _shownTenths = tenths;
            _shownFps = fps;
            _text = Format(deltaTime);
        }

        var scale = World.Canvas.Scale;
        var size = FontSizeFor(World.Screen.Height) / (scale > 0f ? scale : 1f);
        var bounds = World.Canvas.Bounds;
        World.Overlay.Label(new UiRect(0f, bounds.Height - size, bounds.Width, size), _text, size, Color.White, HorizontalAlign.Left, VerticalAlign.Top);
    }
}
