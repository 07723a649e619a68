using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The goal on the HUD: the money carried against what the big boat asks, as a bar and a
/// figure, and the next thing to do. The texts are written only when what they show changes.
/// </summary>
public sealed class GoalTracker : Behaviour
{
    private long _shownMoney = -1;
    private string? _shownStep;

    /// <summary>The money the boat asks to be carried.</summary>
    public int Goal { get; set; } = 10_000_000;

    public PlayerStats? Stats { get; set; }

    public Image? Bar { get; set; }

    public Label? Figure { get; set; }

    public Label? Step { get; set; }

    /// <summary>What to do next, set by whatever guides the player (missions, a tutorial); empty falls back to <see cref="Hints"/>.</summary>
    public string NextStep { get; set; } = string.Empty;

    /// <summary>Advice by the money carried, the first whose amount is above it; the last holds beyond.</summary>
    public IReadOnlyList<(int Below, string Text)> Hints { get; set; } = [];

    /// <summary>The advice for <paramref name="money"/> carried.</summary>
    public string StepFor(int money)
    {
        if (NextStep.Length > 0)
        {
            return NextStep;
        }

        foreach (var (below, text) in Hints)
        {
            if (money < below)
            {
                return text;
            }
        }

        return Hints.Count > 0 ? Hints[^1].Text : string.Empty;
    }

    protected override void OnLateFrame()
    {
        var stats = Stats.IsAlive() ? Stats : PlayerStats.Instance;
        var money = stats.IsAlive() ? stats.totalMoney : 0;
        if (money != _shownMoney)
        {
            _shownMoney = money;
            var share = Goal > 0 ? Math.Clamp(money / (float)Goal, 0f, 1f) : 1f;
            if (Bar.IsAlive())
            {
                Bar.FillAmount = share;
            }

            if (Figure.IsAlive())
            {
                // Into the label's own buffer: the figure changes with every sale.
                var text = new CharWriter(stackalloc char[64]);
                text.Append("Boat: $");
                text.Append(money, "N0");
                text.Append(" / $");
                text.Append(Goal, "N0");
                Figure.SetText(text.Written);
            }
        }

        var step = StepFor(money);
        if (!ReferenceEquals(step, _shownStep) && Step.IsAlive())
        {
            _shownStep = step;
            Step.Text = step.Length > 0 ? "Next: " + step : string.Empty;
        }
    }
}
