/*
 * Lets the player browse names, spawns the criminal chosen and follows it until it dies. Opening
 * the board and moving through it lead to UpdateBountyUI, which redraws from currentBountyIndex.
 * SelectCurrentBounty turns down names that are active or completed, then calls SpawnBounty, which
 * records the copy in activeBounties, starts UpdateArrowPosition and subscribes to the copy's
 * health. That death event runs CriminalDied, which calls CompleteBounty to save the name and
 * redraw. bountyNames, bountyPrefabs and bountyImages are matched by index, so a change to the
 * order of one must be made in the others.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// The police officer and the wanted board. Walking up to the officer shows the interaction
/// button, which opens the board: one wanted person at a time (name, portrait, reward), browsed
/// with previous and next, chosen with select. Choosing spawns the criminal at one of the spawn
/// points and puts the screen marker on it; when its health reports death the name is recorded
/// as completed, saved at once, and locked on the board for good. The completed names are the
/// save manager's: the board reads its current set each time, so a load during play is followed.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class PoliceNPC : Behaviour
{
    /// <summary>
    /// Seconds between two passes of the loop in UpdateArrowPosition.
    /// </summary>
    private const float ArrowStep = 0.5f;
    /// <summary>
    /// The marker shows only beyond this distance from the player; at exactly 5 it is already
    /// hidden.
    /// </summary>
    private const float ArrowHideDistance = 5f;

    public SceneObject? bountyListUI;
    public Transform? player;
    public float interactionDistance = 3f;
    /// <summary>
    /// An index past the end of this list falls back to entry 0, so a single template can serve
    /// several names.
    /// </summary>
    public List<Template?> bountyPrefabs = [];
    public Transform?[] spawnPoints = [];
    public Button? interactButton;
    public List<string> bountyNames = [];
    public List<Texture?> bountyImages = [];
    public Image? bountyImageUI;
    public Label? bountyNameText;
    public Button? nextButton;
    public Button? prevButton;
    public Button? selectBountyButton;
    public int currentBountyIndex;
    /// <summary>
    /// The spawned copy for each name, compared by ordinal, so case counts. An entry can outlast
    /// its object, which is why readers test IsAlive as well as the key.
    /// </summary>
    public Dictionary<string, SceneObject> activeBounties = new(StringComparer.Ordinal);
    /// <summary>
    /// Refreshed only when the CompletedBounties property is read, so code in this class goes
    /// through the property rather than this field.
    /// </summary>
    public HashSet<string> completedBounties = new(StringComparer.Ordinal);
    public BountyNavigation? bountyNavigation;

    /// <summary>Shows the reward of the shown name; optional.</summary>
    public Label? bountyRewardText;

    /// <summary>Says whether the shown name is wanted, being hunted or completed; optional.</summary>
    public Label? bountyStatusText;

    /// <summary>The reward the board advertises (the criminal itself pays it).</summary>
    public int bountyReward = BountyReward.DefaultReward;

    /// <summary>Seconds a dead criminal's body stays before it is removed.</summary>
    public float bodyRemovalDelay = 8f;

    /// <summary>
    /// The reward last written to the label. It starts at int.MinValue so that an ordinary amount
    /// differs from it and is written on the first call.
    /// </summary>
    private int _shownReward = int.MinValue;

    /// <summary>The completed names: the save manager's current set, else the board's own.</summary>
    public HashSet<string> CompletedBounties
    {
        get
        {
            var manager = SaveLoadManager.Instance;
            // With no living manager, or one whose set is null, the last set obtained stays in
            // use, so names already seen as completed remain locked.
            if (manager.IsAlive() && manager.completedBounties is not null)
            {
                completedBounties = manager.completedBounties;
            }

            return completedBounties;
        }
    }

    /// <summary>The shown name, or null with an empty list.</summary>
    public string? CurrentName => currentBountyIndex >= 0 && currentBountyIndex < bountyNames.Count ? bountyNames[currentBountyIndex] : null;

    /// <summary>Whether a spawned criminal of this name is still in the scene.</summary>
    public bool IsActive(string name) => activeBounties.TryGetValue(name, out var o) && o.IsAlive();

    public void ShowBountyList()
    {
        if (bountyListUI.IsAlive())
        {
            bountyListUI.SetActive(true);
        }

        // Redrawn on opening, because a name may have been completed or a save loaded since the
        // board was last drawn.
        UpdateBountyUI();
    }

    /// <summary>Closes the board (its close button).</summary>
    public void HideBountyList()
    {
        if (bountyListUI.IsAlive())
        {
            bountyListUI.SetActive(false);
        }
    }

    public void UpdateBountyUI()
    {
        var count = bountyNames.Count;
        if (count == 0)
        {
            Log.Warning("PoliceNPC: the wanted list is empty; there is nothing to show.");
            // With no names, all three buttons are turned off, as an index would point at nothing.
            SetInteractable(prevButton, false);
            SetInteractable(nextButton, false);
            SetInteractable(selectBountyButton, false);
            return;
        }

        // The index is a public field and the list can change, so it is brought into range first:
        // with 3 names, 7 becomes 2 and -1 becomes 0.
        currentBountyIndex = Math.Clamp(currentBountyIndex, 0, count - 1);
        var name = bountyNames[currentBountyIndex] ?? string.Empty;
        var completed = CompletedBounties.Contains(name);
        if (bountyNameText.IsAlive())
        {
            bountyNameText.Text = name;
        }

        if (bountyImageUI.IsAlive())
        {
            if (currentBountyIndex < bountyImages.Count)
            {
                bountyImageUI.Texture = bountyImages[currentBountyIndex];
            }
            else
            {
                // Cleared so that the portrait of the name shown before does not stay beside this
                // one.
                bountyImageUI.Texture = null;
                Log.Warning("PoliceNPC: no portrait for " + name + "; the board has " + bountyImages.Count.ToString(CultureInfo.InvariantCulture) + " for " + count.ToString(CultureInfo.InvariantCulture) + " names.");
            }
        }

        // Browsing stops at the ends instead of wrapping: with 3 names, index 0 turns off previous
        // and index 2 turns off next.
        SetInteractable(prevButton, currentBountyIndex > 0);
        SetInteractable(nextButton, currentBountyIndex < count - 1);
        // Only completion disables the button; for a criminal still at large it stays enabled and
        // SelectCurrentBounty refuses the choice.
        SetInteractable(selectBountyButton, !completed);
        ShowDetails(name, completed);
        Log.Info("UI Diperbarui: " + name + " - Sudah Dibunuh? " + (completed ? "True" : "False"));
    }

    public void NextBounty()
    {
        if (currentBountyIndex < bountyNames.Count - 1)
        {
            currentBountyIndex++;
            UpdateBountyUI();
        }
    }

    public void PreviousBounty()
    {
        if (currentBountyIndex > 0)
        {
            currentBountyIndex--;
            UpdateBountyUI();
        }
    }

    public void SelectCurrentBounty()
    {
        var name = CurrentName;
        if (name is null)
        {
            Log.Warning("PoliceNPC: the wanted list is empty; there is nothing to select.");
            return;
        }

        if (activeBounties.TryGetValue(name, out var active))
        {
            if (active.IsAlive())
            {
                Log.Info("Buronan ini sudah dipilih dan masih aktif.");
                return;
            }

            // Removed without a death being reported (destroyed by its own death or by a script): free again.
            activeBounties.Remove(name);
        }

        // Checked here as well as on the button, because Bounty.Die records a name without
        // redrawing the board. The redraw then brings the button up to date.
        if (CompletedBounties.Contains(name))
        {
            Log.Info("Buronan " + name + " sudah selesai dan tidak bisa dipilih lagi.");
            UpdateBountyUI();
            return;
        }

        SpawnBounty(name, currentBountyIndex);
        HideBountyList();
    }

    /// <summary>
    /// The checks that can stop a spawn come before activeBounties is written, so a failed spawn
    /// leaves the name free to be chosen again. After that point a missing Bounty, marker or
    /// HealthComponent only gives a warning, and the criminal stays in the scene.
    /// </summary>
    public void SpawnBounty(string name, int index)
    {
        // The name becomes a dictionary key below, and a null key would throw there after the copy
        // had already been made.
        ArgumentNullException.ThrowIfNull(name);
        if (bountyPrefabs.Count == 0)
        {
            Log.Error("Tidak ada prefab buronan yang tersedia!");
            return;
        }

        if (index < 0 || index >= bountyPrefabs.Count)
        {
            Log.Warning("Index buronan melebihi jumlah prefab! Menggunakan prefab default.");
            index = 0;
        }

        var point = PickSpawnPoint();
        if (point is null)
        {
            Log.Error("PoliceNPC: no spawn point for " + name + "; nothing was spawned.");
            return;
        }

        var copy = Spawn(bountyPrefabs[index], point.Position, Quaternion.Identity);
        if (copy is null)
        {
            Log.Error("PoliceNPC: the template for " + name + " made nothing; nothing was spawned.");
            return;
        }

        var bounty = copy.Get<Bounty>();
        if (bounty is null)
        {
            Log.Warning("PoliceNPC: the criminal " + name + " has no Bounty; it carries no name.");
        }
        else
        {
            bounty.bountyName = name;
        }

        activeBounties[name] = copy;
        if (bountyNavigation.IsAlive())
        {
            bountyNavigation.SetTarget(copy.Transform);
        }
        else
        {
            Log.Warning("PoliceNPC: no BountyNavigation in the scene; the criminal is not marked.");
        }

        StartRoutine(UpdateArrowPosition(copy.Transform));
        var health = copy.Get<HealthComponent>();
        if (health is null)
        {
            Log.Warning("PoliceNPC: the criminal " + name + " has no HealthComponent; its death cannot complete the bounty.");
            return;
        }

        // The handler captures the name and copy of this spawn, so the death is credited correctly
        // even if the board has since moved to another name.
        health.OnDeath += () => CriminalDied(name, copy);
    }

    /// <summary>
    /// Follows one criminal until it is gone or dead. Each pass sets the target again and switches
    /// the marker's whole object by distance: at 5.2 from the player it is on, at 4.8 it is off.
    /// When no player is found it stays on.
    /// </summary>
    public IEnumerable<Wait> UpdateArrowPosition(Transform target)
    {
        while (target.IsAlive() && !IsDown(target.SceneObject))
        {
            if (bountyNavigation.IsAlive())
            {
                bountyNavigation.SetTarget(target);
                // The tagged object is looked up on each pass where player is not set, so a player
                // that appears later is still found.
                var from = player.IsAlive() ? player : World.FindWithTag("Player")?.Transform;
                var far = from is null || Vector3.Distance(from.Position, target.Position) > ArrowHideDistance;
                if (bountyNavigation.SceneObject.ActiveSelf != far)
                {
                    bountyNavigation.SceneObject.SetActive(far);
                }
            }

            yield return Wait.Seconds(ArrowStep);
        }
    }

    public void CompleteBounty(string name)
    {
        // The body stays in the scene for bodyRemovalDelay seconds, so with its entry left in
        // place SelectCurrentBounty would report the dead criminal as still active.
        activeBounties.Remove(name);
        var completed = CompletedBounties;
        // Adding to a set has no effect when the name is already there, so a death also recorded
        // by Bounty.Die does not count twice.
        completed.Add(name);
        var manager = SaveLoadManager.Instance;
        if (manager.IsAlive())
        {
            manager.SaveCompletedBounties(completed);
        }
        else
        {
            Log.Warning("PoliceNPC: no save manager in the scene; the completed bounty " + name + " is not saved.");
        }

        Log.Info("Buronan " + name + " selesai, tombol dikunci.");
        // Redraws the name now on the board, which need not be the one just completed.
        UpdateBountyUI();
    }

    public void ShowSuccessNotification() => Log.Info("✅ Success: Buronan berhasil ditangkap atau dieliminasi!");

    protected override void OnStart()
    {
        if (interactButton.IsAlive())
        {
            interactButton.Clicked.AddListener(ShowBountyList);
            // Hidden until OnTriggerEnter sees the player, and hidden again by OnTriggerExit.
            interactButton.SceneObject.SetActive(false);
        }

        nextButton?.Clicked.AddListener(NextBounty);
        prevButton?.Clicked.AddListener(PreviousBounty);
        selectBountyButton?.Clicked.AddListener(SelectCurrentBounty);
        // Inactive objects are searched too, because UpdateArrowPosition switches the marker's
        // object off when the player is near. The result replaces any value set beforehand.
        bountyNavigation = World.FindFirst<BountyNavigation>(includeInactive: true);
        // Read for its side effect: the getter stores the save manager's set in completedBounties.
        _ = CompletedBounties;
        UpdateBountyUI();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player") && interactButton.IsAlive())
        {
            interactButton.SceneObject.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && other.SceneObject.CompareTag("Player") && interactButton.IsAlive())
        {
            interactButton.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// A criminal can die through its HealthComponent or through the separate hit points of its
    /// Bounty, so either one is enough. An object with neither component counts as still up.
    /// </summary>
    private static bool IsDown(SceneObject criminal)
    {
        var health = criminal.Get<HealthComponent>();
        var bounty = criminal.Get<Bounty>();
        return (health is not null && health.IsDead) || (bounty is not null && bounty.isDead);
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        // The board's buttons are optional, so a missing or destroyed one is passed over.
        if (button.IsAlive())
        {
            button.Interactable = interactable;
        }
    }

    private Transform? PickSpawnPoint()
    {
        var points = spawnPoints ?? [];
        var live = 0;
        // Living points are counted first, so that empty or destroyed entries take no share in the
        // random draw.
        for (var i = 0; i < points.Length; i++)
        {
            if (points[i].IsAlive())
            {
                live++;
            }
        }

        if (live == 0)
        {
            return null;
        }

        // A random point among those that still stand.
        var pick = World.Random.Range(0, live);
        // Counts pick down over living points only. With A, a destroyed entry and C, live is 2; a
        // pick of 1 drops to 0 at A, skips the destroyed entry and returns C.
        for (var i = 0; i < points.Length; i++)
        {
            if (points[i].IsAlive() && pick-- == 0)
            {
                return points[i];
            }
        }

        return null;
    }

    private void CriminalDied(string name, SceneObject criminal)
    {
        CompleteBounty(name);
        // The marker is cleared only if it points at this criminal; one that is on another
        // criminal keeps its target.
        if (bountyNavigation.IsAlive() && bountyNavigation.target == criminal.Transform)
        {
            bountyNavigation.RemoveTarget();
        }

        if (criminal.IsAlive())
        {
            // The delayed removal leaves the body lying for a while; UpdateArrowPosition does not
            // wait for it, since IsDown already ends its loop.
            Destroy(criminal, bodyRemovalDelay);
        }
    }

    private void ShowDetails(string name, bool completed)
    {
        if (bountyRewardText.IsAlive() && _shownReward != bountyReward)
        {
            _shownReward = bountyReward;
            // Digits are grouped the same way under every system language: 1500 is shown as
            // "Reward: $1,500".
            bountyRewardText.Text = "Reward: $" + bountyReward.ToString("N0", CultureInfo.InvariantCulture);
        }

        if (bountyStatusText.IsAlive())
        {
            // Completed is tested before active because a criminal whose name is already recorded
            // can still have a living object in the scene. The colour below follows the same
            // order, so the two must be changed together.
            bountyStatusText.Text = completed ? "Completed: no longer wanted" : IsActive(name) ? "Hunting: follow the marker" : "Wanted, dead or alive";
            bountyStatusText.Color = completed ? new Color(0.6f, 0.9f, 0.6f) : IsActive(name) ? new Color(1f, 0.85f, 0.4f) : new Color(1f, 0.5f, 0.45f);
        }
    }
}
