/*
 * Counts a touched item into the journal itself, sharing the check and taken flag of
 * CollectableItem.PickUp, so an item both paths reach counts once.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Missions;

/// <summary>On a collecting object (the player): counts the objects tagged "CollectableItem" that enter its trigger.</summary>
public sealed class ItemCollector : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("CollectableItem"))
        {
            return;
        }

        var item = other.SceneObject.Get<CollectableItem>();
        if (item is null)
        {
            Log.Warning("Object dengan tag 'CollectableItem' tidak memiliki komponen CollectableItem!");
            return;
        }

        // A missing record or journal is logged inside the check; past it, missionData is not
        // null.
        if (!item.CanBeCounted(out var journal))
        {
            return;
        }

        // Marked first, so a later PickUp on this item stops at CanBeCounted; this path does not
        // raise onItemCollected.
        item.MarkTaken();
        journal.AddProgress(item.missionData!, 1);
        Destroy(other.SceneObject);
        Log.Info("Item '" + item.missionData!.requiredItemName + "' dikumpulkan!");
    }
}
