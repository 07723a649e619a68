using FortuneIsland.Game.Save;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Money;

/// <summary>
/// The money the player carries, and the one way every other behaviour adds or takes it. Each
/// change refreshes the money label, rewrites the bank's cash-on-hand mirror and rings the till.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
[ExecutionOrder(StartOrder.PlayerStats)]
public sealed class PlayerStats : Behaviour
{
    public int totalMoney;
    public AudioSource? audioSource;
    public AudioClip? moneySound;
    public BankAccount? bankAccount;

    public static PlayerStats? Instance => Singleton<PlayerStats>.Instance;

    /// <summary>Adds any amount, negative ones too; the sum stops at the ends of the 32-bit range instead of wrapping.</summary>
    public void AddMoney(int amount)
    {
        totalMoney = Saturate((long)totalMoney + amount);
        AfterChange();
    }

    /// <summary>Takes money when the carried cash covers it; otherwise logs and changes nothing.</summary>
    public void DeductMoney(int amount)
    {
        if (totalMoney < amount)
        {
            Log.Error("Insufficient funds.");
            return;
        }

        totalMoney = Saturate((long)totalMoney - amount);
        AfterChange();
    }

    public void ResetCashOnHand()
    {
        totalMoney = 0;
        UIManager.Instance?.UpdateMoneyUI(totalMoney);
        Mirror();
        Log.Info("Cash on hand has been reset to 0 after death.");
    }

    /// <summary>The player's death: the carried cash is lost, the bank keeps its balance.</summary>
    public void Die()
    {
        Log.Info("Player has died!");
        ResetCashOnHand();
        UIManager.Instance?.ShowGameOverScreen();
    }

    public void LoadPlayerStats()
    {
        var manager = World.FindFirst<SaveLoadManager>();
        if (manager is null)
        {
            Log.Warning("SaveLoadManager not found. Using default player stats.");
            return;
        }

        manager.LoadGame();
        if (manager.playerStats.IsAlive())
        {
            totalMoney = manager.playerStats.totalMoney;
        }

        Log.Info("Player stats loaded and synced with SaveLoadManager.");
    }

    protected override void OnCreate()
    {
        if (!Instance.IsAlive())
        {
            Singleton<PlayerStats>.Register(this);
        }
        else
        {
            Destroy(SceneObject);
        }

        audioSource = GetBehaviour<AudioSource>();
    }

    protected override void OnStart()
    {
        LoadPlayerStats();
        UIManager.Instance?.UpdateMoneyUI(totalMoney);
        Mirror();
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private void AfterChange()
    {
        UIManager.Instance?.UpdateMoneyUI(totalMoney);
        Mirror();
        if (audioSource.IsAlive() && moneySound is not null)
        {
            audioSource.PlayOneShot(moneySound);
        }
        else
        {
            Log.Warning("AudioSource atau MoneySound tidak ditemukan.");
        }
    }

    private void Mirror()
    {
        if (bankAccount.IsAlive())
        {
            bankAccount.SetCashOnHand(totalMoney);
        }
    }
}
