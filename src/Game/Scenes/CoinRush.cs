using System.Globalization;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Scenes;

/// <summary>
/// A timed level: reach the coin counter's target before the time runs out. Reaching it wins the
/// level through <see cref="Result"/>, running out of time loses it (and so starts it again).
/// The time left and the count are shown, rewritten only when they change.
/// </summary>
public sealed class CoinRush : Behaviour
{
    private int _shownSeconds = -1;
    private int _shownCoins = -1;

    public Pengaturancoin? Counter { get; set; }

    public WinLoose? Result { get; set; }

    public Label? TimeText { get; set; }

    public Label? GoalText { get; set; }

    /// <summary>Seconds of game time the level lasts.</summary>
    public float Seconds { get; set; } = 60f;

    public float Remaining { get; private set; }

    protected override void OnStart()
    {
        Remaining = Seconds;
        if (!Counter.IsAlive() || !Result.IsAlive())
        {
            Log.Warning($"{this}: the level needs its coin counter and its result; it does not run");
            Enabled = false;
            return;
        }

        Show();
    }

    protected override void OnFrame()
    {
        if (!Counter.IsAlive() || !Result.IsAlive() || Result.gameEnded)
        {
            return;
        }

        Remaining = MathF.Max(0f, Remaining - Time.DeltaTime);
        Show();
        if (Counter.totalCoin >= Counter.targetCoin)
        {
            Result.WinLevel();
        }
        else if (Remaining <= 0f)
        {
            Result.LooseLevel();
        }
    }

    private void Show()
    {
        var seconds = (int)MathF.Ceiling(Remaining);
        if (seconds != _shownSeconds && TimeText.IsAlive())
        {
            _shownSeconds = seconds;
            TimeText.Text = string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:00}");
        }

        var coins = Counter!.totalCoin;
        if (coins != _shownCoins && GoalText.IsAlive())
        {
            _shownCoins = coins;
            GoalText.Text = string.Create(CultureInfo.InvariantCulture, $"Coins {Math.Min(coins, Counter.targetCoin)} / {Counter.targetCoin}");
        }
    }
}
