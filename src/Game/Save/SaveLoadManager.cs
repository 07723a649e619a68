using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Save;

/// <summary>Writes and reads the main save file.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
[ExecutionOrder(StartOrder.SaveManager)]
public sealed class SaveLoadManager : Behaviour
{
    public PlayerStats? playerStats;
    public string saveFile = "gameSave.es3";

    public static SaveLoadManager? Instance => Singleton<SaveLoadManager>.Instance;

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
    }

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Singleton<SaveLoadManager>.Register(this);
        }
    }

    protected override void OnStart() => LoadGame();
}
