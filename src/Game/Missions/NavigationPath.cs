/*
 * Guides the player to a target with a line that follows the navigation map. The target field is
 * the switch: SetTarget fills it and turns the line on, and OnFrame does nothing while it is null.
 * Otherwise each frame computes the path into navPath, hands its corners to the line renderer and
 * tests for arrival. ClearPath ends the guidance, whether called from here or by the quest giver
 * on payment.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// The path line on the player: drawn along the walkable path to the quest giver's first spawn
/// location, recomputed every frame, cleared on arrival with a hint to look around.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NavigationPath : Behaviour
{
    public const string ArrivalHint = "Find the item around here and bring it to the quest giver so you can get paid";
    public const float ArrivalDistance = 2f;
    public const float HintHideDelay = 50f;

    public LineRenderer? lineRenderer;
    public Transform? target;
    public NavPath? navPath;

    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        SetLine(true);
    }

    public void ClearPath()
    {
        SetLine(false);
        target = null;
    }

    protected override void OnStart()
    {
        navPath = new NavPath();
        SetLine(false);
    }

    protected override void OnFrame()
    {
        if (target is null)
        {
            return;
        }

        // A target destroyed elsewhere counts as none: the line goes off.
        if (!target.IsAlive())
        {
            ClearPath();
            return;
        }

        var map = NavSurface.Find(World);
        // Without a map the target is kept, and the search is repeated next frame.
        if (map is null)
        {
            return;
        }

        // One path object is refilled each frame instead of allocating a new one; this creates it
        // only if the field is empty.
        navPath ??= new NavPath();
        var from = Transform.Position;
        var to = target.Position;
        map.CalculatePath(from, to, navPath);
        DrawPath(map);
        // Distance is measured in a straight line, so the path must also be complete: standing 1
        // unit away behind a barrier with no full route is not an arrival. Exactly 2 units is
        // still too far.
        if (navPath.Status == NavPathStatus.Complete && Vector3.Distance(from, to) < ArrivalDistance)
        {
            // Empties the target, so the next frame returns early and the hint appears once per
            // arrival, not every frame.
            ClearPath();
            ShowItemSearchNotification();
        }
    }

    private void DrawPath(NavMap map)
    {
        // Fewer than two corners make no segment, so the line keeps the positions it had.
        if (!lineRenderer.IsAlive() || navPath!.CornerCount <= 1)
        {
            return;
        }

        lineRenderer.Ground ??= map;
        lineRenderer.SetPositions(navPath.Corners);
    }

    private void ShowItemSearchNotification()
    {
        var notes = NotificationManager.Instance;
        if (!notes.IsAlive())
        {
            Log.Warning("[Mission] No NotificationManager in the scene; the arrival hint is not shown.");
            return;
        }

        notes.ShowMessage(ArrivalHint);
        StartRoutine(HideNotificationAfterDelay(HintHideDelay));
    }

    private static IEnumerable<Wait> HideNotificationAfterDelay(float delay)
    {
        yield return Wait.Seconds(delay);
        NotificationManager.Instance?.HideMessage();
    }

    private void SetLine(bool on)
    {
        if (lineRenderer.IsAlive())
        {
            lineRenderer.Enabled = on;
        }
    }
}
