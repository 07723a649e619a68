using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Money;

/// <summary>The money label and the game-over panel.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
public sealed class UIManager : Behaviour
{
    public Label? moneyText;
    public SceneObject? gameOverScreen;

    public static UIManager? Instance => Singleton<UIManager>.Instance;

    public void UpdateMoneyUI(int totalMoney)
    {
        if (moneyText.IsAlive())
        {
            moneyText.Text = string.Create(CultureInfo.InvariantCulture, $"${totalMoney}");
        }
    }

    public void ShowGameOverScreen()
    {
        if (!gameOverScreen.IsAlive())
        {
            Log.Warning("Game Over Screen is not assigned in UIManager.");
            return;
        }

        gameOverScreen.SetActive(true);
        Log.Info("Game Over Screen displayed.");
    }

    protected override void OnCreate()
    {
        // The first copy in a scene wins; a later one removes its whole object.
        if (Instance.IsAlive())
        {
            Destroy(SceneObject);
            return;
        }

        Singleton<UIManager>.Register(this);
    }
}
