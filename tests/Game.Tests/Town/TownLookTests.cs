/*
 * Checks what the time of day and the player's money do to the town's look: lamps, windows, sky,
 * sun, the goal bar and the turning coins. Each test builds only the few objects it needs. Town
 * links one sun to both the clock and the sky, and StepTo sets the clock to an hour and steps once
 * more so that the things depending on it can follow. Several tests also check restraint: a value
 * set from outside must stay until the hour or the money gives a reason to change it.
 */
using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Game.Money;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Town;

public class TownLookTests
{
    /// <summary>
    /// A day lasts 60 seconds here, so an hour is 2.5 seconds and a step of 0.02 moves the clock by
    /// less than half a minute of game time.
    /// </summary>
    private static (World World, DayNightCycleWithFogAndClock Clock) Town()
    {
        var world = new World();
        var sun = world.CreateObject("Sun").Add(new SunLight());
        var clock = world.CreateObject("Clock").Add(new DayNightCycleWithFogAndClock { directionalLight = sun, dayDuration = 60f });
        world.CreateObject("Sky").Add(new TownSky { Sun = sun });
        return (world, clock);
    }

    /// <summary>
    /// The first step lets the clock start before its time is overwritten. Noon, for example,
    /// becomes 60 * 12 / 24 = 30 seconds, and the second step shows it to the lights and the sky.
    /// </summary>
    private static void StepTo(World world, DayNightCycleWithFogAndClock clock, float hour)
    {
        world.Step(0.02f);
        clock.timeElapsed = clock.dayDuration * hour / 24f;
        world.Step(0.02f);
    }

    /// <summary>
    /// The hours close in on both changes: dusk falls between 17.5 and 18.5, dawn between 3 and
    /// 6.5. Midnight is included because the night runs across the point where the hours start
    /// again at 0.
    /// </summary>
    [Theory]
    [InlineData(12f, false)]
    [InlineData(17.5f, false)]
    [InlineData(18.5f, true)]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(6.5f, false)]
    public void Lamps_and_windows_light_at_dusk_and_go_out_at_dawn(float hour, bool lit)
    {
        var (world, clock) = Town();
        var lights = world.CreateObject("Night lights").Add(new NightLights { Clock = clock });
        var lamp = world.CreateObject("Lamp").Add(new PointLight());
        var window = world.CreateObject("Window").Add(new MeshRenderer(PrimitiveShape.Box, Color.Black));
        lights.AddLight(lamp);
        // The day colour comes first, then the night colour.
        lights.AddGlow(window, Color.Black, Color.White);

        StepTo(world, clock, hour);

        Assert.Equal(lit, lamp.Enabled);
        Assert.Equal(lit, window.Material.Unlit);
        Assert.Equal(lit ? Color.White : Color.Black, window.Material.Color);
    }

    [Fact]
    public void Night_lights_act_only_when_night_begins_or_ends()
    {
        var (world, clock) = Town();
        var lights = world.CreateObject("Night lights").Add(new NightLights { Clock = clock });
        var lamp = world.CreateObject("Lamp").Add(new PointLight());
        lights.AddLight(lamp);
        StepTo(world, clock, 20f);
        Assert.True(lamp.Enabled);

        // Something else turns the lamp off (a wreck, a blackout): the lights leave it so until dawn.
        lamp.Enabled = false;
        // Ten steps are 0.2 seconds, about five minutes of game time after 20:00, so no dawn comes
        // in between.
        world.Step(0.02f, 10);
        Assert.False(lamp.Enabled);
    }

    [Fact]
    public void The_sky_is_deep_blue_with_stars_at_midnight_and_blue_without_them_at_noon()
    {
        var (world, clock) = Town();
        StepTo(world, clock, 0.5f);
        var night = world.Rendering.Sky;
        Assert.True(night.Enabled);
        Assert.Equal(1f, night.Stars, 2);
        // Dark, but still more blue than red, so a plain black sky would fail.
        Assert.True(night.Zenith.B > night.Zenith.R && night.Zenith.B < 0.2f, $"midnight zenith {night.Zenith}");
        var ambientNight = world.Rendering.AmbientColor;

        StepTo(world, clock, 12f);
        var day = world.Rendering.Sky;
        Assert.Equal(0f, day.Stars, 2);
        Assert.True(day.Zenith.B > 0.6f && day.Zenith.B > day.Zenith.R, $"noon zenith {day.Zenith}");
        Assert.True(world.Rendering.AmbientColor.G > ambientNight.G);

        // The sun is seen above, the way its light comes from.
        Assert.True(day.SunDirection.Y > 0.9f);
    }

    [Fact]
    public void The_sun_fades_out_below_the_horizon()
    {
        var (world, clock) = Town();
        var sun = world.FindFirst<SunLight>()!;
        StepTo(world, clock, 12f);
        Assert.True(sun.Intensity > 0.9f);
        StepTo(world, clock, 23f);
        // Exactly zero, not merely dim: a sun below the horizon must add no light.
        Assert.Equal(0f, sun.Intensity);
    }

    [Fact]
    public void The_goal_bar_follows_the_money_and_its_text_changes_only_when_the_money_does()
    {
        var world = new World();
        var player = world.CreateObject("Player");
        player.Tag = "Player";
        var stats = player.Add(new PlayerStats());
        var bar = world.CreateObject("Bar").Add(new Image());
        var figure = world.CreateObject("Figure").Add(new Label());
        var step = world.CreateObject("Step").Add(new Label());
        // Each hint holds up to its amount, and the first one still above the player's money is
        // shown: $0 gives "coins", $250 gives "property" and $5,250 gives "boat". The int.MaxValue
        // entry catches whatever lies beyond the goal.
        world.CreateObject("Goal").Add(new GoalTracker
        {
            Stats = stats,
            Goal = 1000,
            Bar = bar,
            Figure = figure,
            Step = step,
            Hints = [(50, "coins"), (1000, "property"), (int.MaxValue, "boat")],
        });
        world.Step(0.02f);
        Assert.Equal("Boat: $0 / $1,000", figure.Text);
        Assert.Equal("Next: coins", step.Text);

        stats.AddMoney(250);
        world.Step(0.02f);
        Assert.Equal(0.25f, bar.FillAmount, 3);
        Assert.Equal("Boat: $250 / $1,000", figure.Text);
        Assert.Equal("Next: property", step.Text);

        // A tracker that wrote its text every frame would wipe this out at the next step.
        figure.Text = "scribbled";
        world.Step(0.02f);
        Assert.Equal("scribbled", figure.Text);

        stats.AddMoney(5000);
        world.Step(0.02f);
        // $5,250 of $1,000 would be 5.25, so the bar has to stop at full.
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal("Next: boat", step.Text);
    }

    [Fact]
    public void A_coin_turns_in_game_time_and_stands_still_while_paused()
    {
        // A spin writes its rotation only in frames that are drawn. In a plain headless world the
        // coin would seem to stand still even while time runs.
        var world = DrawnFrames.On(new World());
        var coin = world.CreateObject("Disc").Add(new Spin { DegreesPerSecond = 90f });
        world.Step(0.5f);
        var turned = coin.Transform.LocalRotation;
        world.Time.TimeScale = 0f;
        // Two seconds of steps with game time stopped. At 90 degrees a second the coin would
        // otherwise have made half a turn.
        world.Step(0.5f, 4);
        Assert.Equal(turned, coin.Transform.LocalRotation);
        world.Time.TimeScale = 1f;
        world.Step(0.5f);
        Assert.NotEqual(turned, coin.Transform.LocalRotation);
        // The disc's own axis must stay level, so the coin stands on its edge while it turns.
        var axis = Vector3.Transform(Vector3.UnitY, coin.Transform.LocalRotation);
        Assert.Equal(0f, axis.Y, 3);
    }
}
