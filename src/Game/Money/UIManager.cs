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

    /// <summary>Writes the figure into the label's own buffer: a label that changes with every sale makes no string.</summary>
    public void UpdateMoneyUI(int totalMoney)
    {
        if (moneyText.IsAlive())
        {
            var text = new CharWriter(stackalloc char[16]);
            text.Append("$");
            text.Append(totalMoney);
            moneyText.SetText(text.Written);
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
