using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// A spawned mission item: when the player touches it, it counts one for its mission in the
/// journal and disappears. An item is counted once: whichever pickup reaches it first (this
/// one, the player's <see cref="ItemCollector"/> or the arrow trail) takes it, the others find
/// it taken.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field and event names fixed by the scene interface")]
public sealed class CollectableItem : Behaviour
{
    private static readonly ConditionalWeakTable<World, Listeners> PerWorld = [];

    public MissionData? missionData;

    /// <summary>Raised after every pickup made through this behaviour. Listeners belong to the current world.</summary>
    public static event Action? onItemCollected
    {
        add
        {
            if (World.Current is { } world && value is not null)
            {
                PerWorld.GetOrCreateValue(world).Add(value);
            }
        }

        remove
        {
            if (World.Current is { } world && value is not null && PerWorld.TryGetValue(world, out var list))
            {
                list.Remove(value);
            }
        }
    }

    /// <summary>Counted already (by any pickup path); a taken item never counts again.</summary>
    public bool Taken { get; private set; }

    /// <summary>
    /// Checks that the item can be counted now: not taken, with a mission record and a journal.
    /// Otherwise writes why and leaves the item where it is.
    /// </summary>
    internal bool CanBeCounted(out MissionManager journal)
    {
        journal = MissionManager.Instance!;
        if (Taken)
        {
            return false;
        }

        if (missionData is null)
        {
            Log.Warning("[Mission] Item '" + Name + "' has no mission record; the pickup is ignored.");
            return false;
        }

        if (!journal.IsAlive())
        {
            Log.Warning("[Mission] No MissionManager in the scene; item '" + missionData.requiredItemName + "' is left where it is.");
            return false;
        }

        return true;
    }

    internal void MarkTaken() => Taken = true;

    /// <summary>The player's own pickup; also what the arrow trail uses when it arrives at the item.</summary>
    public void PickUp()
    {
        if (!CanBeCounted(out var journal))
        {
            return;
        }

        Taken = true;
        Log.Info("Item " + missionData!.requiredItemName + " diambil!");
        journal.AddProgress(missionData, 1);
        Raise(World);
        Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        PickUp();
    }

    private static void Raise(World world)
    {
        if (!PerWorld.TryGetValue(world, out var list))
        {
            return;
        }

        list.Raise();
    }

    private sealed class Listeners
    {
        private readonly List<Action> _items = [];
        private Action[] _snapshot = [];
        private bool _dirty;

        public void Add(Action a)
        {
            _items.Add(a);
            _dirty = true;
        }

        public void Remove(Action a)
        {
            _dirty |= _items.Remove(a);
        }

        // A snapshot, so a listener may unsubscribe while the event runs.
        public void Raise()
        {
            if (_dirty)
            {
                _snapshot = [.. _items];
                _dirty = false;
            }

            foreach (var a in _snapshot)
            {
                a();
            }
        }
    }
}
