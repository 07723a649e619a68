using System.Numerics;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>
/// The rental ledger: sells rows of five houses for one price, puts a figure at each, pays rent
/// for every house at a fixed interval, and keeps the rows in the save store's default file the
/// moment a row is built, so they stand again after a restart whether or not the game was saved.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class HouseManager : Behaviour
{
    private const int RowLength = 5;
    private const float HouseSpacing = 3f;
    private const float NotEnoughMoneySeconds = 2f;

    public Template? housePrefab;
    public Template? npcPrefab;
    public Transform? spawnPoint;
    public int houseCost = 500000;
    public float rentInterval = 100f;
    public int rentAmount = 100;
    public Label? houseCountText;
    public Label? incomeText;
    public SceneObject? notEnoughMoneyPanel;
    public int totalHouses;
    public int totalIncome;
    public List<SceneObject> houses = [];
    public List<Vector3> savedHousePositions = [];

    private int _shownHouses = -1;
    private int _shownIncome = -1;

    public static HouseManager? Instance => Singleton<HouseManager>.Instance;

    /// <summary>Raised after a row is built (the scene moves its spawn point, shows the new row).</summary>
    public event Action? RowBuilt;

    public void BuildHouses()
    {
        var stats = PlayerStats.Instance;
        if (!stats.IsAlive())
        {
            Log.Error("PlayerStats not found; no houses were built.");
            return;
        }

        if (stats.totalMoney < houseCost)
        {
            StartRoutine(ShowNotEnoughMoneyMessage());
            return;
        }

        stats.DeductMoney(houseCost);
        for (var k = 0; k < RowLength; k++)
        {
            var p = spawnPoint.IsAlive() ? spawnPoint.Position : Transform.Position;
            var at = p + new Vector3(HouseSpacing * k, 0f, 0f);
            var house = Spawn(housePrefab, at, Quaternion.Identity);
            if (house is not null)
            {
                houses.Add(house);
            }

            totalHouses = Add(totalHouses, 1);
            savedHousePositions.Add(at);
            Spawn(npcPrefab, (house is null ? at : house.Transform.Position) + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        }

        totalIncome = Add(totalIncome, (long)RowLength * rentAmount);
        SaveHouses();

        // The row is written at once, so the price must be too: a restart without a save
        // would otherwise give the row back with the money.
        SaveLoadManager.Instance?.SaveCarriedMoney();
        UpdateUI();
        RowBuilt?.Invoke();
    }

    public void ResetHouses()
    {
        foreach (var house in houses)
        {
            Destroy(house);
        }

        houses.Clear();
        savedHousePositions.Clear();
        totalHouses = 0;
        totalIncome = 0;
        var store = World.Saves;
        if (store is not null)
        {
            store.DeleteKey("housePositions");
            store.DeleteKey("totalHouses");
            store.DeleteKey("totalIncome");
        }

        UpdateUI();
    }

    public void SaveHouses()
    {
        var store = World.Saves;
        if (store is null)
        {
            Log.Error("No save store is open; the houses were not saved.");
            return;
        }

        var positions = new List<Vector3>(houses.Count);
        foreach (var house in houses)
        {
            if (house.IsAlive())
            {
                positions.Add(house.Transform.Position);
            }
        }

        store.Save("housePositions", positions);
        store.Save("totalHouses", totalHouses);
        store.Save("totalIncome", totalIncome);
    }

    public void LoadHouses()
    {
        var store = World.Saves;
        if (store is null || !store.KeyExists("housePositions"))
        {
            return;
        }

        savedHousePositions = store.Load<List<Vector3>>("housePositions", []) ?? [];
        totalHouses = store.Load("totalHouses", 0);
        totalIncome = store.Load("totalIncome", 0);
        foreach (var at in savedHousePositions)
        {
            var house = Spawn(housePrefab, at, Quaternion.Identity);
            if (house is not null)
            {
                houses.Add(house);
            }

            Spawn(npcPrefab, (house is null ? at : house.Transform.Position) + new Vector3(0f, 1f, 0f), Quaternion.Identity);
        }
    }

    public void UpdateUI()
    {
        // The texts are written into the labels' own buffers only when a figure changed: no strings.
        if (houseCountText.IsAlive() && _shownHouses != totalHouses)
        {
            var text = new CharWriter(stackalloc char[48]);
            text.Append("Number of your house: ");
            text.Append(totalHouses);
            houseCountText.SetText(text.Written);
            _shownHouses = totalHouses;
        }

        if (incomeText.IsAlive() && _shownIncome != totalIncome)
        {
            var text = new CharWriter(stackalloc char[48]);
            text.Append("Rental Income: $");
            text.Append(totalIncome);
            incomeText.SetText(text.Written);
            _shownIncome = totalIncome;
        }
    }

    /// <summary>The rent of one payment: every house at the current rent, held inside the 32-bit range.</summary>
    /// <summary>The rent paid since the scene started, for the economy report (not saved).</summary>
    public long RentPaid { get; private set; }

    public int CurrentRent => (int)Math.Clamp((long)rentAmount * totalHouses, int.MinValue, int.MaxValue);

    protected override void OnCreate()
    {
        if (Instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<HouseManager>.Register(this);
    }

    protected override void OnStart()
    {
        LoadHouses();
        UpdateUI();
        StartRoutine(GenerateIncome());
    }

    private static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    private IEnumerable<Wait> GenerateIncome()
    {
        while (true)
        {
            yield return Wait.Seconds(rentInterval);
            var stats = PlayerStats.Instance;
            if (stats.IsAlive())
            {
                stats.AddMoney(CurrentRent);
                RentPaid += CurrentRent;
            }
            else
            {
                Log.Error("PlayerStats not found; no rent was paid.");
            }
        }
    }

    private IEnumerable<Wait> ShowNotEnoughMoneyMessage()
    {
        if (notEnoughMoneyPanel.IsAlive())
        {
            notEnoughMoneyPanel.SetActive(true);
        }

        yield return Wait.Seconds(NotEnoughMoneySeconds);
        if (notEnoughMoneyPanel.IsAlive())
        {
            notEnoughMoneyPanel.SetActive(false);
        }
    }
}
