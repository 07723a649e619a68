using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Storage;

namespace FortuneIsland.Game.Save;

/// <summary>
/// Writes the whole game into the main save file and puts it back: money, bank, clock, the
/// player's position, bought houses, completed bounties, the well purchase and the vehicles.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
[ExecutionOrder(StartOrder.SaveManager)]
public sealed class SaveLoadManager : Behaviour
{
    private const float WreckRemovalDelay = 120f;

    public PlayerStats? playerStats;
    public BankAccount? bankAccount;
    public DayNightCycleWithFogAndClock? dayNightCycle;
    public Transform? playerTransform;
    public List<string> purchasedHouses = [];
    public string saveFile = "gameSave.es3";
    public HashSet<string> completedBounties = new(StringComparer.Ordinal);
    public bool isWellPurchased;
    public int wellCount;
    public float wellIncome;

    public static SaveLoadManager? Instance => Singleton<SaveLoadManager>.Instance;

    public void SaveGame()
    {
        var store = Store("saved");
        if (store is null)
        {
            return;
        }

        // One write per key, in this order; a part without its scene link is left out.
        if (playerStats.IsAlive())
        {
            store.Save("totalMoney", playerStats.totalMoney, saveFile);
        }

        if (bankAccount.IsAlive())
        {
            store.Save("cashOnHand", bankAccount.CheckCashOnHand(), saveFile);
            store.Save("playerBalance", bankAccount.CheckBalance(), saveFile);
        }

        if (dayNightCycle.IsAlive())
        {
            store.Save("timeElapsed", dayNightCycle.timeElapsed, saveFile);
            store.Save("currentDay", dayNightCycle.currentDay, saveFile);
        }

        if (playerTransform.IsAlive())
        {
            store.Save("playerPosition", playerTransform.Position, saveFile);
        }

        store.Save("purchasedHouses", purchasedHouses, saveFile);
        store.Save("completedBounties", new List<string>(completedBounties), saveFile);
        store.Save("isWellPurchased", isWellPurchased, saveFile);
        store.Save("wellCount", wellCount, saveFile);
        store.Save("wellIncome", wellIncome, saveFile);

        var vehicles = new List<VehicleData>();
        foreach (var vehicle in World.FindAllWithTag("Vehicle"))
        {
            var health = vehicle.Get<HealthComponent>();
            vehicles.Add(new VehicleData
            {
                vehicleName = vehicle.Name,
                position = vehicle.Transform.Position,
                rotation = vehicle.Transform.Rotation,
                health = health is null ? 100f : health.Health,
            });
        }

        store.Save("vehiclesData", vehicles, saveFile);
        Log.Info("Game Saved!");
    }

    public void LoadGame()
    {
        var store = World.Saves;
        if (store is null || !store.FileExists(saveFile))
        {
            Log.Warning("No save file found!");
            return;
        }

        if (store.KeyExists("totalMoney", saveFile) && playerStats.IsAlive())
        {
            playerStats.totalMoney = store.Load("totalMoney", playerStats.totalMoney, saveFile);
        }

        if (store.KeyExists("cashOnHand", saveFile) && bankAccount.IsAlive())
        {
            bankAccount.SetCashOnHand(store.Load("cashOnHand", bankAccount.CashOnHand, saveFile));
        }

        if (store.KeyExists("playerBalance", saveFile) && bankAccount.IsAlive())
        {
            bankAccount.SetPlayerBalance(store.Load("playerBalance", bankAccount.PlayerBalance, saveFile));
        }

        if (store.KeyExists("timeElapsed", saveFile) && dayNightCycle.IsAlive())
        {
            dayNightCycle.timeElapsed = store.Load("timeElapsed", dayNightCycle.timeElapsed, saveFile);
        }

        if (store.KeyExists("currentDay", saveFile) && dayNightCycle.IsAlive())
        {
            dayNightCycle.currentDay = store.Load("currentDay", dayNightCycle.currentDay, saveFile);
        }

        if (store.KeyExists("playerPosition", saveFile) && playerTransform.IsAlive())
        {
            playerTransform.Position = store.Load("playerPosition", playerTransform.Position, saveFile);
        }

        if (store.KeyExists("purchasedHouses", saveFile))
        {
            purchasedHouses = store.Load("purchasedHouses", purchasedHouses, saveFile) ?? [];
        }

        if (store.KeyExists("isWellPurchased", saveFile))
        {
            isWellPurchased = store.Load("isWellPurchased", isWellPurchased, saveFile);
        }

        if (store.KeyExists("wellCount", saveFile))
        {
            wellCount = store.Load("wellCount", wellCount, saveFile);
        }

        if (store.KeyExists("wellIncome", saveFile))
        {
            wellIncome = store.Load("wellIncome", wellIncome, saveFile);
        }

        if (store.KeyExists("completedBounties", saveFile))
        {
            completedBounties = new HashSet<string>(store.Load<List<string>>("completedBounties", [], saveFile) ?? [], StringComparer.Ordinal);
            Log.Info("✅ Completed Bounties Loaded: " + string.Join(", ", completedBounties));
        }
        else
        {
            completedBounties = new HashSet<string>(StringComparer.Ordinal);
            Log.Info("\u26A0\uFE0F No completed bounties found, initializing empty list.");
        }

        if (store.KeyExists("vehiclesData", saveFile))
        {
            RestoreVehicles(store.Load<List<VehicleData>>("vehiclesData", [], saveFile) ?? []);
        }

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

    /// <summary>Deletes the main file, then removes the rows of rental houses and their keys.</summary>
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

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Singleton<SaveLoadManager>.Register(this);
        }
    }

    protected override void OnStart() => LoadGame();

    private SaveStore? Store(string what)
    {
        if (World.Saves is null)
        {
            Log.Error($"No save store is open; nothing was {what}.");
        }

        return World.Saves;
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

                vehicle.Transform.SetPositionAndRotation(record.position, record.rotation);
                var health = vehicle.Get<HealthComponent>();
                if (health is not null)
                {
                    health.Health = record.health;
                    health.LimitHealth();
                    if (health.Health <= 0f)
                    {
                        StartRoutine(RemoveVehicleAfterDelay(vehicle, WreckRemovalDelay));
                    }
                }
            }
        }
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
