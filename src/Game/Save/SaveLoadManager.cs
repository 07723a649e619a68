using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Save;

/// <summary>
/// Writes the whole game into the main save file and puts it back: money, bank, clock, the
/// player's position, bought houses, completed bounties, the well purchase and the vehicles.
/// The keys are one table (<see cref="SavedKeys"/>) that save and load read alike. A full save
/// reaches the disk as one file write; "Game Saved!" is written once it is there, and a save
/// that failed is shown on screen with its reason. Loaded figures out of range are clamped
/// with a warning naming the key; a position off the island puts the player at the spawn point.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
[ExecutionOrder(StartOrder.SaveManager)]
public sealed partial class SaveLoadManager : Behaviour
{
    /// <summary>The game's main save file, unless a scene names another.</summary>
    public const string MainFile = "gameSave.es3";

    /// <summary>The highest day the clock can show a minute of (its seconds are a saved float).</summary>
    public const int MaxDay = 100_000;

    /// <summary>Without an island size, positions farther out than this are refused.</summary>
    public const float MaxCoordinate = 100_000f;

    private const float WreckRemovalDelay = 120f;
    private const float NoticeSeconds = 6f;

    public PlayerStats? playerStats;
    public BankAccount? bankAccount;
    public DayNightCycleWithFogAndClock? dayNightCycle;
    public Transform? playerTransform;
    public List<string> purchasedHouses = [];
    public string saveFile = MainFile;
    public HashSet<string> completedBounties = new(StringComparer.Ordinal);
    public bool isWellPurchased;
    public int wellCount;
    public float wellIncome;

    /// <summary>Where a failed save or a damaged save file is shown to the player (scene setting).</summary>
    public Label? Notice;

    /// <summary>Shown with the notice and hidden with it, such as the notice's backing (scene setting).</summary>
    public SceneObject? NoticePanel;

    /// <summary>
    /// Half the side of the square island around the origin (scene setting): a loaded position
    /// outside it is off the island. 0 for no island, where only absurd positions are refused.
    /// </summary>
    public float IslandHalfSize;

    private readonly List<VehicleData> _vehicles = [];
    private readonly List<SceneObject> _foundVehicles = [];
    private readonly List<string> _bountyList = [];
    private readonly Action<SaveOutcome> _onSaved;
    private readonly Action<StoreProblem> _onProblem;
    private SaveBatch? _fileBatch;
    private SaveStore? _listening;
    private Vector3 _spawn;
    private bool _hasSpawn;

    public SaveLoadManager()
    {
        _onSaved = Saved;
        _onProblem = ShowProblem;
    }

    public static SaveLoadManager? Instance => Singleton<SaveLoadManager>.Instance;

    /// <summary>How the last full save ended (null before the first, or while it is on its way).</summary>
    public SaveOutcome? LastSave { get; private set; }

    /// <summary>Raised on the frame thread when a full save has reached the disk or failed.</summary>
    public event Action<SaveOutcome>? SaveFinished;

    public void SaveGame()
    {
        LastSave = null;
        var store = World.Saves;
        if (store is null)
        {
            Saved(new SaveOutcome(saveFile, false, "no save store is open"));
            return;
        }

        Listen(store);
        var batch = Batch();
        foreach (var key in SavedKeys)
        {
            key.Save(this, batch);
        }

        store.Commit(batch, _onSaved);
    }

    public void LoadGame()
    {
        var store = World.Saves;
        if (store is null || !store.FileExists(saveFile))
        {
            Log.Warning("No save file found!");
            return;
        }

        Listen(store);
        foreach (var key in SavedKeys)
        {
            key.Load(this, store);
        }

        KeepClockConsistent();
        Log.Info("Game Loaded! Completed Bounties: " + string.Join(", ", completedBounties));
    }

    public void AddPurchasedHouse(string houseName)
    {
        if (!purchasedHouses.Contains(houseName))
        {
            purchasedHouses.Add(houseName);
        }
    }

    public void SaveCompletedBounties(HashSet<string> bounties)
    {
        completedBounties = bounties ?? new HashSet<string>(StringComparer.Ordinal);
        Store("saved")?.Save("completedBounties", new List<string>(completedBounties), saveFile);
        Log.Info("✅ Completed Bounties Saved: " + string.Join(", ", completedBounties));
    }

    public HashSet<string> GetCompletedBounties() => completedBounties;

    public void SetWellPurchased(bool purchased)
    {
        isWellPurchased = purchased;
        Store("saved")?.Save("isWellPurchased", isWellPurchased, saveFile);
    }

    /// <summary>Straight from the file: false when the key or the file is missing.</summary>
    public bool IsWellPurchased()
    {
        var store = World.Saves;
        return store is not null && store.KeyExists("isWellPurchased", saveFile) && store.Load("isWellPurchased", false, saveFile);
    }

    public void SetWellCount(int count)
    {
        wellCount = count;
        Store("saved")?.Save("wellCount", wellCount, saveFile);
    }

    public int GetWellCount() => wellCount;

    public void SetWellIncome(float income)
    {
        wellIncome = income;
        Store("saved")?.Save("wellIncome", wellIncome, saveFile);
    }

    public float GetWellIncome() => wellIncome;

    /// <summary>Deletes the main file, every key of the table with it, then removes the rows of rental houses and their keys.</summary>
    public void ResetSave()
    {
        var store = World.Saves;
        if (store is not null && store.FileExists(saveFile))
        {
            store.DeleteFile(saveFile);
            Log.Info("Save file has been reset.");
        }

        // A scene without rental houses has nothing more to reset.
        var houses = Property.HouseManager.Instance;
        if (houses.IsAlive())
        {
            houses.ResetHouses();
        }
    }

    /// <summary>
    /// Writes the carried money, the cash on hand and the bank balance at once. A purchase whose
    /// ownership is written the moment it is made (a row of houses, a well) calls it, so a restart
    /// without a full save never hands back the property together with the money it cost (the
    /// balance goes with them, or a withdrawal before the purchase would be paid out twice).
    /// </summary>
    public void SaveCarriedMoney()
    {
        var store = Store("saved");
        if (store is null)
        {
            return;
        }

        if (playerStats.IsAlive())
        {
            store.Save("totalMoney", playerStats.totalMoney, saveFile);
        }

        if (bankAccount.IsAlive())
        {
            store.Save("cashOnHand", bankAccount.CashOnHand, saveFile);
            store.Save("playerBalance", bankAccount.PlayerBalance, saveFile);
        }
    }

    /// <summary>Empties the notice (a scheduled call).</summary>
    public void ClearNotice()
    {
        if (Notice.IsAlive())
        {
            Notice.Text = string.Empty;
        }

        if (NoticePanel.IsAlive())
        {
            NoticePanel.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Singleton<SaveLoadManager>.Register(this);
        }

        CaptureSpawn();
    }

    protected override void OnStart()
    {
        CaptureSpawn();
        LoadGame();
    }

    protected override void OnDestroyed()
    {
        if (_listening is not null)
        {
            _listening.ProblemReported -= _onProblem;
            _listening = null;
        }
    }

    private void CaptureSpawn()
    {
        if (!_hasSpawn && playerTransform.IsAlive())
        {
            _spawn = playerTransform.Position;
            _hasSpawn = true;
        }
    }

    /// <summary>The store's problems (a damaged file set aside, a newer version's file) reach the screen.</summary>
    private void Listen(SaveStore store)
    {
        if (ReferenceEquals(_listening, store))
        {
            return;
        }

        if (_listening is not null)
        {
            _listening.ProblemReported -= _onProblem;
        }

        _listening = store;
        store.ProblemReported += _onProblem;
    }

    private SaveBatch Batch()
    {
        // One batch for the file, filled again at every save: the frame keeps no garbage of it.
        if (_fileBatch is null || !string.Equals(_fileBatch.File, saveFile, StringComparison.Ordinal))
        {
            _fileBatch = new SaveBatch(saveFile);
        }

        _fileBatch.Clear();
        return _fileBatch;
    }

    private void Saved(SaveOutcome outcome)
    {
        LastSave = outcome;
        if (outcome.Written)
        {
            Log.Info("Game Saved!");
        }
        else
        {
            Log.Error($"The game was not saved: {outcome.Reason}");
            Show($"Game NOT saved: {outcome.Reason}");
        }

        SaveFinished?.Invoke(outcome);
    }

    private void ShowProblem(StoreProblem problem)
    {
        // A failed write is told by the save that asked for it; the rest is told here.
        if (problem.Kind != StoreProblemKind.CouldNotSave)
        {
            Show("Save file: " + problem.Message);
        }
    }

    private void Show(string text)
    {
        if (!Notice.IsAlive())
        {
            return;
        }

        Notice.Text = text;
        if (NoticePanel.IsAlive())
        {
            NoticePanel.SetActive(true);
        }

        Schedule(nameof(ClearNotice), NoticeSeconds);
    }

    private SaveStore? Store(string what)
    {
        if (World.Saves is null)
        {
            Log.Error($"No save store is open; nothing was {what}.");
        }

        return World.Saves;
    }

    // Checks of loaded values: a save file with a sound checksum may still hold what no game wrote.

    private int Checked(string key, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var kept = Math.Clamp(value, min, max);
        Log.Warning($"Save key '{key}' held {value}, outside {min} to {max}; using {kept}");
        return kept;
    }

    private float Checked(string key, float value, float min, float max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var kept = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        Log.Warning($"Save key '{key}' held {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside {min} to {max}; using {kept.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return kept;
    }

    /// <summary>True for a point on the island (or, without one, within reach of the world).</summary>
    private bool OnIsland(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
        {
            return false;
        }

        var reach = IslandHalfSize > 0f ? IslandHalfSize : MaxCoordinate;
        var height = IslandHalfSize > 0f ? IslandHalfSize : MaxCoordinate;
        return MathF.Abs(p.X) <= reach && MathF.Abs(p.Z) <= reach && p.Y >= -100f && p.Y <= height;
    }

    private Vector3 CheckedPosition(string key, Vector3 loaded, Vector3 fallback, string instead)
    {
        if (OnIsland(loaded))
        {
            return loaded;
        }

        var shown = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({loaded.X}, {loaded.Y}, {loaded.Z})");
        Log.Warning($"Save key '{key}' held the position {shown}, off the island; {instead}");
        return fallback;
    }

    private void KeepClockConsistent()
    {
        if (!dayNightCycle.IsAlive() || dayNightCycle.dayDuration <= 0f)
        {
            return;
        }

        // The clock counts seconds from the start of day 1: a time outside the saved day would
        // make the clock count the days again.
        double length = dayNightCycle.dayDuration;
        var day = dayNightCycle.currentDay;
        var start = (day - 1) * length;
        var elapsed = dayNightCycle.TimeElapsedPrecise;
        if (elapsed >= start && elapsed < start + length)
        {
            return;
        }

        var timeOfDay = elapsed - (Math.Floor(elapsed / length) * length);
        dayNightCycle.timeElapsed = (float)(start + Math.Clamp(timeOfDay, 0, length * 0.999999));
        Log.Warning($"Save keys 'timeElapsed' and 'currentDay' disagree; the clock keeps day {day} at the saved time of day");
    }

    private void RestoreVehicles(List<VehicleData> records)
    {
        var vehicles = World.FindAllWithTag("Vehicle");
        foreach (var record in records)
        {
            if (record is null)
            {
                continue;
            }

            foreach (var vehicle in vehicles)
            {
                if (!string.Equals(vehicle.Name, record.vehicleName, StringComparison.Ordinal))
                {
                    continue;
                }

                var position = CheckedPosition($"vehiclesData' of '{record.vehicleName}", record.position, vehicle.Transform.Position, "the vehicle stays where it is");
                var rotation = record.rotation;
                if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-6f)
                {
                    rotation = vehicle.Transform.Rotation;
                }

                vehicle.Transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
                var health = vehicle.Get<HealthComponent>();
                if (health is not null)
                {
                    health.Health = float.IsFinite(record.health) ? record.health : health.MaxHealth;
                    health.LimitHealth();
                    if (health.Health <= 0f)
                    {
                        StartRoutine(RemoveVehicleAfterDelay(vehicle, WreckRemovalDelay));
                    }
                }
            }
        }
    }

    private void GatherVehicles()
    {
        var found = _foundVehicles;
        found.Clear();
        World.FindAllWithTag("Vehicle", found);
        while (_vehicles.Count < found.Count)
        {
            _vehicles.Add(new VehicleData());
        }

        if (_vehicles.Count > found.Count)
        {
            _vehicles.RemoveRange(found.Count, _vehicles.Count - found.Count);
        }

        for (var i = 0; i < found.Count; i++)
        {
            var vehicle = found[i];
            var health = vehicle.Get<HealthComponent>();
            var record = _vehicles[i];
            record.vehicleName = vehicle.Name;
            record.position = vehicle.Transform.Position;
            record.rotation = vehicle.Transform.Rotation;
            record.health = health is null ? 100f : health.Health;
        }

        found.Clear();
    }

    private IEnumerable<Wait> RemoveVehicleAfterDelay(SceneObject vehicle, float delay)
    {
        yield return Wait.Seconds(delay);
        if (vehicle.IsAlive())
        {
            var name = vehicle.Name;
            Destroy(vehicle);
            Log.Info(name + " telah dihapus karena rusak total.");
        }
    }
}
