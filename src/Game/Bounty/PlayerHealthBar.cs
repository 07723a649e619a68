using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Bounty;

/// <summary>
/// The player's health on the screen, so a hunter sees when to get away: a bar that empties
/// with the health and turns red when it is low, and the figure beside it. Both change only
/// when the whole number of health points does.
/// </summary>
public sealed class PlayerHealthBar : Behaviour
{
    private static readonly Color Healthy = new(0.3f, 0.85f, 0.35f);
    private static readonly Color Low = new(0.95f, 0.25f, 0.2f);

    private int _shown = int.MinValue;

    /// <summary>Whose health is shown; the health of the object tagged "Player" when not set.</summary>
    public HealthComponent? Health { get; set; }

    public Image? Bar { get; set; }

    public Label? Text { get; set; }

    protected override void OnFrame()
    {
        if (!Health.IsAlive())
        {
            Health = World.FindWithTag("Player")?.Get<HealthComponent>();
            if (Health is null)
            {
                return;
            }
        }

        var points = (int)MathF.Ceiling(Health.Health);
        if (points == _shown)
        {
            return;
        }

        _shown = points;
        var share = Health.MaxHealth > 0f ? Math.Clamp(Health.Health / Health.MaxHealth, 0f, 1f) : 0f;
        if (Bar.IsAlive())
        {
            Bar.FillAmount = share;
            Bar.Color = share <= 0.3f ? Low : Healthy;
        }

        if (Text.IsAlive())
        {
            var text = new CharWriter(stackalloc char[24]);
            text.Append("Health ");
            text.Append(points);
            Text.SetText(text.Written);
        }
    }
}
