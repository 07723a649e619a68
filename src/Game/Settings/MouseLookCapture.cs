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
    /// <summary>A panel at least this large (reference units) with something to press in it is a window that needs the pointer.</summary>
    public float WindowWidth { get; set; } = 360f;

    public float WindowHeight { get; set; } = 220f;

    /// <summary>Whether the cursor is captured now.</summary>
    public bool Captured => World.Input.CursorCaptured;

    /// <summary>Whether a window that needs the pointer is shown.</summary>
    public bool WindowOpen()
    {
        var order = World.Canvas.DrawOrder;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] is InputField { CanInteract: true })
            {
                return true;
            }

            if (order[i] is not Selectable { CanInteract: true } s)
            {
                continue;
            }

            for (var t = s.Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.Get<Panel>() is { } p && p.IsShown)
                {
                    var r = p.Rect;
                    if (r.Width >= WindowWidth && r.Height >= WindowHeight)
                    {
                        return true;
                    }
                }
            }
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
}
