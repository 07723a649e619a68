/*
 * On start it spawns a copy of the arrow template for each target entry and hands that entry to
 * the copy's pointer.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Missions;

/// <summary>Places one pointer arrow per fixed target at a shared spawn point on start.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ArrowManager : Behaviour
{
    public Template? arrowPrefab;
    public Transform?[] itemTargets = [];
    public Transform? arrowSpawnPoint;

    protected override void OnStart()
    {
        // Without a live spawn point the arrows appear at this object's own position.
        var at = arrowSpawnPoint.IsAlive() ? arrowSpawnPoint.Position : Transform.Position;
        foreach (var target in itemTargets)
        {
            var copy = World.Spawn(arrowPrefab, at, Quaternion.Identity);
            var pointer = copy?.Get<ArrowPointer>();
            // A copy lacking a pointer stays in the world without a target.
            if (pointer is not null)
            {
                pointer.target = target;
            }
        }
    }
}
