using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Ads;

/// <summary>
/// An ad kiosk: its panel of rewarded-ad buttons shows while the player stands within reach of
/// the screen, and steps aside while a modal panel (an ad, the pause or death panel) is up.
/// </summary>
public sealed class AdKiosk : Behaviour
{
    private bool _shown = true;

    /// <summary>The panel with the kiosk's buttons.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The player; found by tag at start when unset.</summary>
    public Transform? Player { get; set; }

    /// <summary>How near the player must stand, in world units.</summary>
    public float Reach { get; set; } = 6f;

    protected override void OnStart()
    {
        Player ??= World.FindWithTag("Player")?.Transform;
        Set(false);
    }

    protected override void OnFrame()
    {
        var near = Player.IsAlive() && (Player.Position - Transform.Position).LengthSquared() <= Reach * Reach && World.Canvas.ModalPanel is null;
        Set(near);
    }

    private void Set(bool shown)
    {
        if (shown != _shown && Panel.IsAlive())
        {
            _shown = shown;
            Panel.SetActive(shown);
        }
    }
}
