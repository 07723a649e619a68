using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Settings;

/// <summary>
/// Captures the cursor for mouse look while the player is playing: not paused, no window of
/// buttons open (a panel with buttons or a text field), the console closed, and the player has
/// not asked to look only with the right button held. Anything else frees it.
/// </summary>
public sealed class MouseLookCapture : Behaviour
{
    // For each selectable of the canvas, the panels above it (nearest first): where they sit
    // changes only with the widgets' tree, so they are gathered again only when that changes.
    // Room for the town's buttons and fields, so a panel shown late in the game grows nothing.
    private readonly List<Selectable> _selectables = new(64);
    private readonly List<int> _panelsEnd = new(64);
    private readonly List<Panel> _panels = new(128);
    private int _seenTree = -1;
    private int _seenOrder = -1;

    /// <summary>A panel at least this large (reference units) with something to press in it is a window that needs the pointer.</summary>
    public float WindowWidth { get; set; } = 360f;

    public float WindowHeight { get; set; } = 220f;

    /// <summary>Whether the cursor is captured now.</summary>
    public bool Captured => World.Input.CursorCaptured;

    /// <summary>Whether a window that needs the pointer is shown.</summary>
    public bool WindowOpen()
    {
        Gather(World.Canvas);
        var from = 0;
        for (var i = 0; i < _selectables.Count; i++)
        {
            var s = _selectables[i];
            var end = _panelsEnd[i];
            if (s.CanInteract)
            {
                if (s is InputField)
                {
                    return true;
                }

                for (var k = from; k < end; k++)
                {
                    var p = _panels[k];
                    if (p.IsShown)
                    {
                        var r = p.Rect;
                        if (r.Width >= WindowWidth && r.Height >= WindowHeight)
                        {
                            return true;
                        }
                    }
                }
            }

            from = end;
        }

        return false;
    }

    protected override void OnLateFrame()
    {
        var settings = SettingsStore.For(World).Current;
        World.Input.CursorCaptured = !settings.HoldToLook && Time.TimeScale > 0f && !World.Input.PointerWanted && !WindowOpen();
    }

    protected override void OnDisabled() => World.Input.CursorCaptured = false;

    protected override void OnDestroyed() => World.Input.CursorCaptured = false;

    private void Gather(Canvas canvas)
    {
        // The selectables are the canvas's as of its last update, the panels above them as the tree is now.
        if (_seenTree == canvas.TreeVersion && _seenOrder == canvas.DrawOrderVersion)
        {
            return;
        }

        _seenTree = canvas.TreeVersion;
        _seenOrder = canvas.DrawOrderVersion;
        var list = canvas.Selectables;
        _selectables.Clear();
        _panelsEnd.Clear();
        _panels.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            _selectables.Add(s);
            for (var t = s.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.Get<Panel>() is { } p)
                {
                    _panels.Add(p);
                }
            }

            _panelsEnd.Add(_panels.Count);
        }
    }
}
