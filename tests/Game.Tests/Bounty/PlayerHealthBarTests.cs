/*
 * Checks that the health bar finds the player by tag and copies its health into fill, figure and
 * colour a frame after it changes.
 */
using FortuneIsland.Game.Bounty;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Bounty;

public class PlayerHealthBarTests
{
    /// <summary>
    /// The figure rounds up while the fill keeps the fraction: 74.2 shows as 75 but fills 0.742. At
    /// 30 the bar already counts as low.
    /// </summary>
    [Theory]
    [InlineData(100f, "Health 100", 1f, false)]
    [InlineData(74.2f, "Health 75", 0.742f, false)]
    [InlineData(30f, "Health 30", 0.3f, true)]
    [InlineData(0f, "Health 0", 0f, true)]
    public void The_bar_and_figure_follow_the_players_health_found_by_its_tag(float health, string text, float fill, bool low)
    {
        var world = new World(3);
        world.MakeCurrent();
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        var vitals = player.Add(new HealthComponent());
        var bar = world.CreateObject("Bar").Add(new Image());
        var label = world.CreateObject("Text").Add(new Label());
        world.CreateObject("Health bar").Add(new PlayerHealthBar { Bar = bar, Text = label });
        world.Step(1f / 60f);
        Assert.Equal("Health 100", label.Text);
        // The colour at full health is the reference, so the test depends on a change of colour
        // and not on particular shades.
        var healthy = bar.Color;

        vitals.Health = health;
        world.Step(1f / 60f);
        Assert.Equal(text, label.Text);
        Assert.Equal(fill, bar.FillAmount, 3);
        Assert.Equal(low, bar.Color != healthy);
    }
}
