/*
 * Keeps two running totals, wells and income, in step with a save file and two labels. OnStart
 * loads them; AddWell and AddIncome change a total through the clamping Add, then save, then
 * refresh the labels. UpdateUI compares each total with the value last written and touches a label
 * only when its number has changed. Saving and loading share two keys in saveFile, and with no
 * store open the totals still count in memory.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The water ledger: how many wells, and every dollar the buyers ever paid, written after each change.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class WellManager : Behaviour
{
    public Label? wellCountText;
    public Label? totalIncomeText;
    public int totalWells;
    public int totalIncome;
    public string saveFile = "gameSave.es3";

    private bool _toldNoStore;
    /// <summary>
    /// Minus one differs from a starting total of 0, so the first UpdateUI writes the label even
    /// then.
    /// </summary>
    private int _shownWells = -1;
    private int _shownIncome = -1;

    public static WellManager? Instance => Singleton<WellManager>.Instance;

    public void AddWell()
    {
        totalWells = Add(totalWells, 1);
        SaveWellData();
        UpdateUI();
    }

    /// <summary>Adds a sale; the ledger stops at the top of the 32-bit range instead of wrapping.</summary>
    public void AddIncome(int amount)
    {
        totalIncome = Add(totalIncome, amount);
        SaveWellData();
        UpdateUI();
    }

    public void SaveWellData()
    {
        var store = World.Saves;
        if (store is null)
        {
            // Said once: a run without saves sells water every ten seconds.
            if (!_toldNoStore)
            {
                Log.Error("No save store is open; the well data was not saved.");
                _toldNoStore = true;
            }

            return;
        }

        store.Save("totalWells", totalWells, saveFile);
        store.Save("totalIncome", totalIncome, saveFile);
        Log.Info("Well data saved!");
    }

    public void LoadWellData()
    {
        var store = World.Saves;
        if (store is not null && store.FileExists(saveFile))
        {
            // Each key is checked alone, so a file holding one of them changes that total and the
            // other keeps its value.
            if (store.KeyExists("totalWells", saveFile))
            {
                totalWells = store.Load("totalWells", totalWells, saveFile);
            }

            if (store.KeyExists("totalIncome", saveFile))
            {
                totalIncome = store.Load("totalIncome", totalIncome, saveFile);
            }
        }

        UpdateUI();
        Log.Info("Well data loaded!");
    }

    public void UpdateUI()
    {
        if (wellCountText.IsAlive() && _shownWells != totalWells)
        {
            // The stack buffer holds the longest text: 7 characters of prefix and at most 11 for a
            // sign and ten digits make 18, and the income line makes 20.
            var text = new CharWriter(stackalloc char[32]);
            text.Append("Wells: ");
            text.Append(totalWells);
            wellCountText.SetText(text.Written);
            _shownWells = totalWells;
        }

        if (totalIncomeText.IsAlive() && _shownIncome != totalIncome)
        {
            var text = new CharWriter(stackalloc char[32]);
            text.Append("Income: $");
            text.Append(totalIncome);
            totalIncomeText.SetText(text.Written);
            _shownIncome = totalIncome;
        }
    }

    public void ResetWellData()
    {
        totalWells = 0;
        totalIncome = 0;
        UpdateUI();
        var store = World.Saves;
        if (store is not null)
        {
            store.Save("totalWells", totalWells, saveFile);
            store.Save("totalIncome", totalIncome, saveFile);
        }

        Log.Info("Well data has been reset.");
    }

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Singleton<WellManager>.Register(this);
        }
    }

    protected override void OnStart() => LoadWellData();

    /// <summary>
    /// The sum is made as a long, so two int values cannot wrap before the clamp: 2147483600 plus
    /// 100 is 2147483700, which comes back as 2147483647.
    /// </summary>
    private static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);
}
