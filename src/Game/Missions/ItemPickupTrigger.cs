using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Missions;

/// <summary>A checklist item in the world: touched by the player, it reports its name to the checklist and disappears either way.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ItemPickupTrigger : Behaviour
{
    public string itemName = string.Empty;

    private bool _touched;

    /// <summary>The touch: also what the arrow trail uses when it arrives at this item.</summary>
    public void Touch()
    {
        if (_touched)
        {
            return;
        }

        var checklist = World.FindFirst<SurvivalMissionManager>();
        if (checklist is null)
        {
            Log.Warning("[Checklist] No SurvivalMissionManager in the scene; '" + itemName + "' is left where it is.");
            return;
        }

        _touched = true;
        Log.Info("🎒 Player menyentuh " + itemName);
        checklist.CollectItem(itemName);
        Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        Touch();
    }
}
