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

    private int _shownMoney;
    private string? _shownText;

    public static UIManager? Instance => Singleton<UIManager>.Instance;

    public void UpdateMoneyUI(int totalMoney)
    {
        if (moneyText.IsAlive())
        {
            // Told the same figure again (a payment of nothing), the label keeps its text.
            if (totalMoney != _shownMoney || _shownText is null)
            {
                _shownMoney = totalMoney;
                _shownText = string.Create(CultureInfo.InvariantCulture, $"${totalMoney}");
            }

            moneyText.Text = _shownText;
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
