/*
 * Tests the clock that drives day count, sun, fog and rain, and at the end the simpler cycle that
 * just turns the sun. A day lasts 60 seconds and play opens at noon, 30 seconds in, so day n is
 * due once (n - 1) * 60 seconds have passed. Most tests write timeElapsed and currentDay as a load
 * would, step the world and read the labels, light and fog. The two fields are separate: a day
 * that lags behind the time catches up by one a frame, so tests that want no catch-up set both.
 */
using System.Numerics;
using FortuneIsland.Game.Clock;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Clock;

public class DayNightCycleTests
{
    private const float Dt = 0.01f;
    private static readonly Color Morning = new(1f, 0.8f, 0.6f);
    private static readonly Color Day = new(0.8f, 0.9f, 1f);
    private static readonly Color Night = new(0.1f, 0.1f, 0.2f);

    /// <summary>
    /// Stands in for the household and counts the calls, which shows that each new day is reported
    /// once.
    /// </summary>
    private sealed class Wife : Behaviour, IWifeUpkeep
    {
        public int UnpaidDays { get; private set; }

        public void IncrementDayWithoutPayment() => UnpaidDays++;
    }

    private sealed class Fixture
    {
        /// <summary>
        /// Leaving out the wife or the rain tests a scene without them; expectsWife decides whether
        /// a missing wife is an error.
        /// </summary>
        public Fixture(bool wife = true, bool rain = true, bool expectsWife = true)
        {
            World = new World();
            World.MakeCurrent();
            if (wife)
            {
                Wife = World.CreateObject("Wife").Add<Wife>();
            }

            Sun = World.CreateObject("Sun").Add(new SunLight());
            DayLabel = World.CreateObject("Day").Add(new Label());
            ClockLabel = World.CreateObject("Clock").Add(new Label());
            Rain = rain ? World.CreateObject("Rain").Add(new ParticleEffect { Looping = true }) : null;
            Cycle = World.CreateObject("Cycle").Add(new DayNightCycleWithFogAndClock
            {
                directionalLight = Sun,
                lightColor = new ColorGradient().Add(0f, Color.Black).Add(0.5f, Color.White).Add(1f, Color.Black),
                dayCounterText = DayLabel,
                clockText = ClockLabel,
                fogColorMorning = Morning,
                fogColorDay = Day,
                fogColorNight = Night,
                rainFX = Rain,
                ExpectsWife = expectsWife,
            });
            // This frame starts the components, so the clock already stands 0.01 s past noon when
            // a test begins.
            World.Step(Dt);
        }

        public World World { get; }

        public Wife? Wife { get; }

        public SunLight Sun { get; }

        public Label DayLabel { get; }

        public Label ClockLabel { get; }

        public ParticleEffect? Rain { get; }

        public DayNightCycleWithFogAndClock Cycle { get; }
    }

    [Fact]
    public void The_game_opens_at_noon_of_day_one_and_the_next_day_begins_at_midnight_half_a_day_later()
    {
        var f = new Fixture();
        Assert.Equal(("Day 1", "12:00 PM"), (f.DayLabel.Text, f.ClockLabel.Text));
        Assert.True(f.World.Rendering.FogEnabled);
        Assert.Equal(0.02f, f.World.Rendering.FogDensity);
        Assert.False(f.Rain!.IsPlaying);
        Assert.Empty(f.World.Log.Entries);

        // With the fixture's frame this makes 2996 frames, or 29.96 s after noon. That is 59.96 s
        // into the day and reads 11:59 PM; five more frames reach 60.01 s and day 2.
        f.World.Step(Dt, 2995);
        Assert.Equal("Day 1", f.DayLabel.Text);
        Assert.Equal("11:59 PM", f.ClockLabel.Text);
        f.World.Step(Dt, 5);
        Assert.Equal(("Day 2", "12:00 AM", 1), (f.DayLabel.Text, f.ClockLabel.Text, f.Wife!.UnpaidDays));
    }

    [Fact]
    public void A_loaded_time_far_ahead_is_caught_up_one_day_a_frame_with_rain_for_day_ten_only()
    {
        var f = new Fixture();
        // 600 s are ten full days, so day 11 is due. From day 3 that takes eight frames, which
        // also makes eight unpaid days, and the seventh lands on day 10 with its rain.
        f.Cycle.timeElapsed = 600f;
        f.Cycle.currentDay = 3;
        var days = new List<int>();
        var raining = new List<bool>();
        for (var i = 0; i < 10; i++)
        {
            f.World.Step(Dt);
            days.Add(f.Cycle.currentDay);
            raining.Add(f.Cycle.isRaining);
        }

        Assert.Equal([4, 5, 6, 7, 8, 9, 10, 11, 11, 11], days);
        Assert.Equal([false, false, false, false, false, false, true, false, false, false], raining);
        Assert.Equal("Day 11", f.DayLabel.Text);
        Assert.Equal(8, f.Wife!.UnpaidDays);
        Assert.Equal(["Info: Rain started.", "Info: Rain stopped."], TestLog.All(f.World));
    }

    [Theory]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(129)]
    [InlineData(100_000)]
    public void The_day_counter_shows_any_day_set_or_loaded_and_the_next_one(int day)
    {
        var f = new Fixture();
        // The time still lies in day 1, so this also shows that a day ahead of the time is kept
        // and not pulled back.
        f.Cycle.currentDay = day;
        f.World.Step(Dt);
        Assert.Equal($"Day {day}", f.DayLabel.Text);

        // Back to an earlier day, as a load does.
        f.Cycle.currentDay = 2;
        f.World.Step(Dt);
        Assert.Equal("Day 2", f.DayLabel.Text);
    }

    /// <summary>
    /// Minutes count from midnight: 785 is 13 * 60 + 5, shown as 01:05 PM, and 1020 is 17 * 60,
    /// where night fog begins.
    /// </summary>
    [Theory]
    [InlineData(0, "12:00 AM", "morning")]
    [InlineData(719, "11:59 AM", "morning")]
    [InlineData(720, "12:00 PM", "day")]
    [InlineData(785, "01:05 PM", "day")]
    [InlineData(1019, "04:59 PM", "day")]
    [InlineData(1020, "05:00 PM", "night")]
    [InlineData(1439, "11:59 PM", "night")]
    public void The_clock_reads_twelve_hours_and_the_fog_colour_switches_at_noon_and_five(int minute, string shown, string fog)
    {
        var f = new Fixture();
        // Half a minute is added to aim at the middle of the minute, away from rounding at its
        // edges. A clock minute lasts about 0.042 s, and Dt is taken off because the step adds it
        // back.
        f.Cycle.timeElapsed = ((minute + 0.5f) / 1440f * 60f) - Dt;
        f.World.Step(Dt);
        Assert.Equal(shown, f.ClockLabel.Text);
        Assert.Equal(fog switch { "morning" => Morning, "day" => Day, _ => Night }, f.World.Rendering.FogColor);
    }

    [Fact]
    public void The_sun_points_up_at_midnight_level_at_six_and_down_at_noon_with_the_gradient_colour()
    {
        var f = new Fixture();
        Assert.Equal(-1f, f.Sun.Direction.Y, 3);
        Assert.Equal(Color.White.R, f.Sun.Color.R, 2);

        // A day and a quarter is 06:00 on day 2, and the day is set to match. The gradient at 0.25
        // is halfway between black at 0 and white at 0.5, hence 0.5; the tiny step keeps the clock
        // there.
        f.Cycle.timeElapsed = 60f * 1.25f;
        f.Cycle.currentDay = 2;
        f.World.Step(1e-4f);
        Assert.Equal(0f, f.Sun.Direction.Y, 3);
        Assert.Equal(0.5f, f.Sun.Color.R, 2);

        // 120 s is midnight at the start of day 3, where the gradient is black.
        f.Cycle.timeElapsed = 60f * 2f;
        f.Cycle.currentDay = 3;
        f.World.Step(1e-4f);
        Assert.Equal(1f, f.Sun.Direction.Y, 3);
        Assert.Equal(0f, f.Sun.Color.R, 2);
    }

    [Fact]
    public void A_fog_change_made_elsewhere_lasts_only_until_the_next_frame()
    {
        var f = new Fixture();
        f.World.Rendering.FogDensity = 0.5f;
        f.World.Rendering.FogColor = Color.Red;
        f.World.Rendering.FogEnabled = false;
        f.World.Step(Dt);
        // The cycle writes all three fog values on each frame, so other code cannot change them
        // lastingly. The day colour is expected because the clock is still just past noon.
        Assert.Equal((true, 0.02f, Day), (f.World.Rendering.FogEnabled, f.World.Rendering.FogDensity, f.World.Rendering.FogColor));
    }

    [Fact]
    public void A_time_scale_of_zero_stops_the_clock()
    {
        var f = new Fixture();
        var before = f.Cycle.TimeElapsedPrecise;
        f.World.Time.TimeScale = 0f;
        // Frames still run at scale zero, so the cycle must use scaled time to stand still.
        f.World.Step(Dt, 100);
        Assert.Equal(before, f.Cycle.TimeElapsedPrecise);
    }

    [Theory]
    [InlineData(true, new[] { "Error: WifeManager not found in the scene." })]
    [InlineData(false, new string[0])]
    public void Without_a_wife_or_a_rain_effect_days_still_pass_with_one_error_at_start_unless_the_scene_has_no_household(bool expectsWife, string[] lines)
    {
        var f = new Fixture(wife: false, rain: false, expectsWife: expectsWife);
        f.Cycle.timeElapsed = 600f;
        // Going from day 1 to day 11 takes ten frames; twelve leave some spare and show that the
        // count stops there.
        f.World.Step(Dt, 12);
        Assert.Equal(11, f.Cycle.currentDay);
        Assert.False(f.Cycle.isRaining);
        Assert.Equal(lines, TestLog.All(f.World));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_rain_interval_of_zero_never_rains_and_a_negative_one_rains_on_its_multiples(int interval)
    {
        var f = new Fixture();
        f.Cycle.rainIntervalDays = interval;
        // 150 s is the middle of day 3, so one frame moves the count from 2 to 3. With -3 the
        // remainder of 3 is zero and it rains; an interval of 0 has to be kept out of that
        // division, which would throw.
        f.Cycle.timeElapsed = 150f;
        f.Cycle.currentDay = 2;
        f.World.Step(Dt);
        Assert.Equal(3, f.Cycle.currentDay);
        Assert.Equal(interval != 0, f.Cycle.isRaining);
    }

    [Fact]
    public void After_three_hundred_hours_of_play_the_clock_still_keeps_pace_frame_by_frame()
    {
        var f = new Fixture();
        const double start = 300.0 * 3600.0;
        // At 1,080,000 s a float moves in steps of 0.125, so adding 1/60 to it would change
        // nothing. The test therefore measures progress on the precise value.
        f.Cycle.timeElapsed = (float)start;
        f.Cycle.currentDay = (int)(start / 60.0) + 1;
        var from = f.Cycle.TimeElapsedPrecise;
        // 600 frames are 10 s, a sixth of a day, so the clock goes from midnight to 04:00 AM.
        f.World.Step(1f / 60f, 600);
        Assert.Equal(10.0, f.Cycle.TimeElapsedPrecise - from, 3);
        Assert.Equal((int)(start / 60.0) + 1, f.Cycle.currentDay);
        Assert.Equal("04:00 AM", f.ClockLabel.Text);
    }

    [Fact]
    public void The_simple_cycle_turns_the_sun_a_full_circle_a_day_and_dims_it_near_the_horizon()
    {
        var world = new World();
        world.MakeCurrent();
        var sun = world.CreateObject("Sun").Add(new SunLight());
        var cycle = world.CreateObject("Cycle").Add(new SimpleDayNightCycle { sun = sun, dayDuration = 40f });
        world.Step(0.01f);
        // A full turn of 360 degrees over 40 s is 9 degrees a second.
        Assert.Equal(9f, cycle.rotationPerSecond);
        Assert.Equal(1f, sun.Intensity);
        // Together with the first frame this makes 1000 frames, or 10 s, which is a quarter turn
        // of 90 degrees. The light then points straight down at half intensity.
        world.Step(0.01f, 999);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, sun.Transform.Rotation), 1);
        Assert.Equal(0.5f, sun.Intensity, 2);
        Assert.Equal(-1f, sun.Direction.Y, 2);
    }
}
