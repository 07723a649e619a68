using System.Globalization;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// The screen marker over the wanted criminal: each frame the target is projected with the
/// camera and the icon put on that point while the target is in front of the camera; the
/// container is hidden when there is no target, it is gone, or it is behind the camera. Under
/// the icon a label shows how far the player is from the target, in whole metres.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class BountyNavigation : Behaviour
{
    public Transform? target;
    public Image? arrowIcon;
    public Widget? arrowContainer;
    public Camera? mainCamera;

    /// <summary>Shows the distance from <see cref="player"/> to the target; optional.</summary>
    public Label? distanceText;

    /// <summary>Whose distance to the target is shown; the object tagged "Player" when not set.</summary>
    public Transform? player;

    /// <summary>Height above the target's feet where the marker sits (0: at its feet).</summary>
    public float markerHeight;

    private int _shownMetres = -1;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        ShowContainer(true);
    }

    public void RemoveTarget()
    {
        target = null;
        ShowContainer(false);
    }

    protected override void OnFrame()
    {
        var camera = mainCamera.IsAlive() ? mainCamera : Camera.Main(World);
        if (!target.IsAlive() || camera is null)
        {
            ShowContainer(false);
            return;
        }

        var point = target.Position + new Vector3(0f, markerHeight, 0f);
        var screen = camera.WorldToScreen(point);
        if (screen.Z <= 0f)
        {
            ShowContainer(false);
            return;
        }

        ShowContainer(true);
        if (arrowIcon.IsAlive())
        {
            arrowIcon.AnchorMin = arrowIcon.AnchorMax = Vector2.Zero;
            arrowIcon.AnchoredPosition = World.Canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        }

        ShowDistance();
    }

    private void ShowDistance()
    {
        if (!distanceText.IsAlive() || target is null)
        {
            return;
        }

        if (!player.IsAlive())
        {
            player = World.FindWithTag("Player")?.Transform;
            if (player is null)
            {
                return;
            }
        }

        // The text is made anew only when the whole number of metres changes.
        var metres = (int)MathF.Round(Vector3.Distance(player.Position, target.Position));
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            distanceText.Text = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
    }

    private void ShowContainer(bool shown)
    {
        if (arrowContainer.IsAlive() && arrowContainer.SceneObject.ActiveSelf != shown)
        {
            arrowContainer.SceneObject.SetActive(shown);
        }
    }
}
