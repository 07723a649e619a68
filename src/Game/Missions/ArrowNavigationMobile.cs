using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// On request, lays a trail of arrows on the walkable path from the player to the nearest
/// object tagged "Item", keeps it on the path every frame and takes the item when the player
/// arrives ("Item Diambil!"). The number of arrows is set when the trail is laid.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ArrowNavigationMobile : Behaviour
{
    /// <summary>More arrows than this are never laid, however long the path or small the spacing.</summary>
    public const int MaxArrows = 400;

    public const string ItemTag = "Item";

    public Template? arrowPrefab;
    public float arrowSpacing = 2f;
    public float pickupDistance = 2f;
    public float navMeshSampleDistance = 2f;
    public float arrowHeightOffset = 0.3f;
    public SceneObject? currentTarget;
    public List<SceneObject> arrows = [];
    public NavPath? navPath;

    private readonly List<SceneObject> _found = [];

    // Two path objects, swapped each update: a fresh result every frame without a new allocation.
    private readonly NavPath _pathA = new();
    private readonly NavPath _pathB = new();

    public void StartNavigation()
    {
        FindNearestItem();
        CreateArrowsToTarget();
    }

    protected override void OnFrame()
    {
        if (currentTarget is null)
        {
            return;
        }

        // A target taken or destroyed elsewhere counts as none: the trail goes.
        if (!currentTarget.IsAlive())
        {
            ClearArrows();
            currentTarget = null;
            return;
        }

        UpdatePath();
        UpdateArrowPositions();
        if (Vector3.Distance(Transform.Position, currentTarget.Transform.Position) <= pickupDistance)
        {
            Log.Info("Item Diambil!");
            Take(currentTarget);
            ClearArrows();
            currentTarget = null;
        }
    }

    protected override void OnDestroyed() => ClearArrows();

    private void FindNearestItem()
    {
        _found.Clear();
        World.FindAllWithTag(ItemTag, _found);
        currentTarget = null;
        var best = float.PositiveInfinity;
        var here = Transform.Position;
        foreach (var o in _found)
        {
            var d = Vector3.Distance(here, o.Transform.Position);
            if (d < best)
            {
                best = d;
                currentTarget = o;
            }
        }

        _found.Clear();
    }

    private void CreateArrowsToTarget()
    {
        ClearArrows();
        if (currentTarget is null)
        {
            return;
        }

        UpdatePath();
        if (!(arrowSpacing > 0f))
        {
            Log.Error($"[ArrowNavigation] arrowSpacing must be above 0, not {arrowSpacing}; no arrows are laid.");
            return;
        }

        var n = (int)MathF.Min(MathF.Floor(GetPathLength() / arrowSpacing), MaxArrows + 1);
        if (n > MaxArrows)
        {
            Log.Warning($"[ArrowNavigation] The path needs more than {MaxArrows} arrows; only {MaxArrows} are laid.");
            n = MaxArrows;
        }

        for (var i = 0; i < n; i++)
        {
            var copy = arrowPrefab is null ? null : World.Spawn(arrowPrefab, Vector3.Zero, Quaternion.Identity);
            if (copy is null)
            {
                Log.Error("[ArrowNavigation] arrowPrefab is not set; no arrows are laid.");
                return;
            }

            arrows.Add(copy);
        }
    }

    private void UpdatePath()
    {
        if (currentTarget is null)
        {
            return;
        }

        var next = navPath == _pathA ? _pathB : _pathA;
        next.Clear();
        navPath = next;
        var map = NavSurface.Find(World);
        map?.CalculatePath(Transform.Position, currentTarget.Transform.Position, next);
    }

    private float GetPathLength() => navPath is null || navPath.CornerCount < 2 ? 0f : navPath.Length;

    private void UpdateArrowPositions()
    {
        if (currentTarget is null || navPath is null || navPath.CornerCount < 2 || !(arrowSpacing > 0f))
        {
            return;
        }

        var map = NavSurface.Find(World);
        var corners = navPath.Corners;
        var d = 0f;
        var k = 0;
        for (var i = 0; i + 1 < corners.Length && k < arrows.Count; i++)
        {
            var start = corners[i];
            var delta = corners[i + 1] - start;
            var s = delta.Length();
            var direction = s > 0.00001f ? delta / s : Vector3.Zero;
            while (d < s && k < arrows.Count)
            {
                var arrow = arrows[k];
                var point = start + (direction * d);
                var found = false;
                var nearest = point;
                if (map is not null)
                {
                    found = map.SamplePosition(point, navMeshSampleDistance, out nearest);
                }

                if (arrow.IsAlive())
                {
                    if (found)
                    {
                        var at = nearest + (Vector3.UnitY * arrowHeightOffset);
                        var rotation = direction == Vector3.Zero ? arrow.Transform.Rotation : Rotations.LookRotation(direction, Vector3.UnitY);
                        arrow.Transform.SetPositionAndRotation(at, rotation);
                    }

                    if (arrow.ActiveSelf != found)
                    {
                        arrow.SetActive(found);
                    }
                }

                d += arrowSpacing;
                k++;
            }

            d = MathF.Max(d - s, 0f);
        }

        for (; k < arrows.Count; k++)
        {
            if (arrows[k].IsAlive() && arrows[k].ActiveSelf)
            {
                arrows[k].SetActive(false);
            }
        }
    }

    /// <summary>
    /// Takes the item the trail led to, and only that one. An item with a pickup of its own is
    /// taken through it, so it counts exactly as a touch would (and stays, with that
    /// pickup's line, where the touch would be refused); anything else is removed.
    /// </summary>
    private void Take(SceneObject target)
    {
        if (target.Get<CollectableItem>() is { } item)
        {
            item.PickUp();
        }
        else if (target.Get<ItemPickupTrigger>() is { } trigger)
        {
            trigger.Touch();
        }
        else
        {
            Destroy(target);
        }
    }

    private void ClearArrows()
    {
        foreach (var a in arrows)
        {
            Destroy(a);
        }

        arrows.Clear();
    }
}
