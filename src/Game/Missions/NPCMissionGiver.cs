/*
 * Runs a giver's missions as a two-state loop driven by player contact. OnTriggerEnter lets the
 * player through to Interact, which assigns a mission when none is running and otherwise checks
 * the running one. Both steps use currentMissionIndex to pick the mission and its texts, and the
 * index moves on only after the reward is paid. Progress is read from MissionManager, so the item
 * count is not kept here. PlayerStats receives the reward, and the player's NavigationPath is
 * switched on at the start and off at payment.
 */
using System.Numerics;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// A quest giver: hands out its missions one at a time in order. Walking into it starts the
/// next mission (start text, journal entry, items at the spawn locations, path line to the
/// first); walking into it again checks the journal and, with enough items, pays the reward.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class NPCMissionGiver : Behaviour
{
    public MissionData[] missions = [];
    /// <summary>
    /// The three message arrays run parallel to missions: entry i belongs to mission i. A shorter
    /// array costs only the text, since the code logs a warning and the mission goes on.
    /// </summary>
    public string[] startMessages = [];
    public string[] completeMessages = [];
    public string[] incompleteMessages = [];
    public Template? collectableItemPrefab;
    /// <summary>
    /// Shared by the giver's missions: each one uses the first itemCountRequired entries, and entry
    /// 0 is also where the path line leads.
    /// </summary>
    public Transform?[] spawnLocations = [];
    public int currentMissionIndex;
    public bool missionAssigned;
    public bool missionCompleted;

    /// <summary>The mission running now, or none.</summary>
    public MissionData? CurrentMission =>
        missionAssigned && currentMissionIndex >= 0 && currentMissionIndex < missions.Length ? missions[currentMissionIndex] : null;

    /// <summary>Every mission of this giver was handed out and paid.</summary>
    public bool IsExhausted => currentMissionIndex >= missions.Length;

    /// <summary>What a player contact does; the console and scripts call it too.</summary>
    public void Interact()
    {
        // Without a journal the giver can neither hand out nor check a mission: the contact is ignored.
        if (!MissionManager.Instance.IsAlive())
        {
            Log.Warning("[Mission] No MissionManager in the scene; quest giver '" + Name + "' ignores the contact.");
            return;
        }

        // One contact does one step, so the contact that pays does not hand out the next mission.
        // Two missions take at least four contacts: assign, pay, assign, pay. A fifth only logs
        // that all are done.
        if (missionAssigned)
        {
            CheckMissionCompletion();
        }
        else
        {
            AssignMission();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || !other.SceneObject.CompareTag("Player"))
        {
            return;
        }

        Interact();
    }

    private void AssignMission()
    {
        if (currentMissionIndex >= missions.Length)
        {
            Log.Info("Semua misi telah selesai. Tidak ada misi baru.");
            return;
        }

        var mission = missions[currentMissionIndex];
        // An empty slot leaves index and flags as they are, so the giver stays at this slot and
        // logs the error again at the next contact.
        if (mission is null)
        {
            Log.Error($"[Mission] Quest giver '{Name}' has no mission record at {currentMissionIndex}; the contact is ignored.");
            return;
        }

        missionAssigned = true;
        missionCompleted = false;
        Log.Info("Misi baru diberikan: " + mission.missionName);
        if (currentMissionIndex < startMessages.Length)
        {
            Show(startMessages[currentMissionIndex]);
        }
        else
        {
            Log.Warning("Start message untuk misi ini tidak tersedia!");
        }

        // The instance was checked in Interact, the only caller; another caller would have to
        // check it first.
        MissionManager.Instance!.AssignMission(mission);
        SpawnCollectableItems(mission);

        // The path line is an optional aid: without a tagged player, a NavigationPath on it or a
        // spawn location, the mission runs without it.
        var player = World.FindWithTag("Player");
        var path = player?.Get<NavigationPath>();
        if (path.IsAlive() && spawnLocations.Length > 0)
        {
            path.SetTarget(spawnLocations[0]);
        }
    }

    private void SpawnCollectableItems(MissionData mission)
    {
        if (collectableItemPrefab is null)
        {
            Log.Error("Collectable item prefab is not assigned!");
            return;
        }

        // Checked before the loop so that too short a list spawns nothing rather than a part: with
        // 3 items required and 2 locations, no item appears.
        if (spawnLocations is null || spawnLocations.Length < mission.itemCountRequired)
        {
            Log.Error("Not enough spawn locations for the required items!");
            return;
        }

        for (var k = 0; k < mission.itemCountRequired; k++)
        {
            var location = spawnLocations[k];
            if (!location.IsAlive())
            {
                Log.Error($"Spawn location {k + 1} is missing!");
                continue;
            }

            var copy = World.Spawn(collectableItemPrefab, location.Position, Quaternion.Identity);
            var item = copy?.Get<CollectableItem>();
            if (item is not null)
            {
                // Ties the copy to the mission it was spawned for; a copy without a
                // CollectableItem stays in the world without that tie.
                item.missionData = mission;
            }

            Log.Info($"Collectable item spawned at location {k + 1}!");
        }
    }

    private void CheckMissionCompletion()
    {
        var journal = MissionManager.Instance!;
        // Still the mission that was assigned, because the index moves only at the end of a paid
        // check.
        var mission = missions[currentMissionIndex];
        var p = journal.GetProgress(mission);
        Log.Info($"Cek misi: '{mission.missionName}', Progres: {p}/{mission.itemCountRequired}");
        // With 3 items required, progress 2 shows the incomplete text and returns, while 3 or more
        // goes on to the payment. A mission that requires 0 items passes at progress 0.
        if (p < mission.itemCountRequired)
        {
            Log.Info($"Misi '{mission.missionName}' belum selesai. Progress: {p}/{mission.itemCountRequired}");
            if (currentMissionIndex < incompleteMessages.Length)
            {
                Show(incompleteMessages[currentMissionIndex]);
            }
            else
            {
                Log.Warning("Incomplete message untuk misi ini tidak tersedia!");
            }

            return;
        }

        // AssignMission clears this flag and payment sets it while clearing missionAssigned, so
        // within this class the two are not true together. The test matters when the public fields
        // are set from elsewhere: it prevents a second payment.
        if (missionCompleted)
        {
            return;
        }

        // The reward goes into the carried money; with nobody to pay, the mission stays open.
        var stats = PlayerStats.Instance;
        // Tested before the complete text, the journal entry and the flags, so a refused contact
        // changes nothing and a later one can try again.
        if (!stats.IsAlive())
        {
            Log.Warning("[Mission] No PlayerStats in the scene; '" + mission.missionName + "' stays open until the reward can be paid.");
            return;
        }

        Log.Info("Misi '" + mission.missionName + "' selesai! Anda telah mengumpulkan semua item.");
        if (currentMissionIndex < completeMessages.Length)
        {
            Show(completeMessages[currentMissionIndex]);
        }
        else
        {
            Log.Warning("Complete message untuk misi ini tidak tersedia!");
        }

        stats.AddMoney(mission.rewardAmount);
        journal.CompleteMission(mission);
        missionAssigned = false;
        missionCompleted = true;
        var path = World.FindWithTag("Player")?.Get<NavigationPath>();
        // The line can still be on here if the player never came within arrival distance of the
        // first spawn location.
        if (path.IsAlive())
        {
            path.ClearPath();
        }

        // Last, because the mission and its texts above are looked up with the old index. With 3
        // missions, paying the one at index 2 moves it to 3, which makes IsExhausted true.
        currentMissionIndex++;
    }

    /// <summary>
    /// A missing notification panel must not stop a mission, so the text goes to the log instead.
    /// </summary>
    private void Show(string message)
    {
        var notes = NotificationManager.Instance;
        if (notes.IsAlive())
        {
            notes.ShowMessage(message);
        }
        else
        {
            Log.Warning("[Mission] No NotificationManager in the scene; the text is not shown: " + message);
        }
    }
}
