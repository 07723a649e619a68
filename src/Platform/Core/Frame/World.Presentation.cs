using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Core;

// What the world owns for drawing, sound, UI and input. All of it works headless; a window
// backend attaches its devices (Presenter, Input.Device, Audio.Output).
public sealed partial class World
{
    private Canvas? _canvas;
    private AudioSystem? _audio;
    private VisibilityTracker? _visibility;

    /// <summary>The size of the picture; the window backend keeps it current.</summary>
    public Screen Screen { get; } = new();

    /// <summary>Ambient light, fog and sky colour.</summary>
    public RenderSettings Rendering { get; } = new();

    public InputSystem Input { get; } = new();

    public Canvas Canvas => _canvas ??= new Canvas(this);

    public Overlay Overlay { get; } = new();

    public AudioSystem Audio => _audio ??= new AudioSystem(this);

    public VisibilityTracker Visibility => _visibility ??= new VisibilityTracker(this);

    // Frame step 3b, after the start hooks: this frame's input snapshot, then the UI's
    // pointer, focus and hotkeys, then sound housekeeping.
    private void RunInputAndInterface()
    {
        Input.BeginFrame();
        Canvas.Update();
        _audio?.Update();
    }
}
