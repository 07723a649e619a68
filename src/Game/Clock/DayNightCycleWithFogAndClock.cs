using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Clock;

/// <summary>
/// The game's clock: counts game days, turns and tints the sun, sets the fog by the time of
/// day, shows the day and a 12-hour clock, and brings rain on every tenth day.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene and save interface")]
[ExecutionOrder(StartOrder.Clock)]
public sealed class DayNightCycleWithFogAndClock : Behaviour
{
    private const int MinutesPerDay = 1440;
    private const int Noon = 720;
    private const int Evening = 1020;

    // Seconds are counted in double precision: a float that only grows stops resolving a
    // frame's time after some 70 hours of play, and the saved key stays a float.
    private double _elapsed;
    private int _shownDay = int.MinValue;
    private int _shownMinute = -1;

    public SunLight? directionalLight;
    public ColorGradient? lightColor;
    public Label? dayCounterText;
    public Label? clockText;
    public float dayDuration = 60f;
    public Color fogColorMorning;
    public Color fogColorDay;
    public Color fogColorNight;
    public float fogDensity = 0.02f;
    public ParticleEffect? rainFX;
    public int rainIntervalDays = 10;
    public bool isRaining;
    public IWifeUpkeep? wifeManager;

    /// <summary>
    /// Whether the scene is meant to have a wife whose upkeep counts the days (the town's is).
    /// A scene built without a household (a test field) clears it, and the missing wife is then
    /// no error; the days run on the same either way.
    /// </summary>
    public bool ExpectsWife { get; set; } = true;

    /// <summary>Game seconds since the midnight that begins day 1.</summary>
    public float timeElapsed
    {
        get => (float)_elapsed;
        set => _elapsed = value;
    }

    public int currentDay { get; set; } = 1;

    /// <summary>The same count at full precision.</summary>
    public double TimeElapsedPrecise => _elapsed;

    protected override void OnStart()
    {
        World.Rendering.FogEnabled = true;
        _elapsed = dayDuration * 0.5;
        wifeManager = World.FindFirst<IWifeUpkeep>();
        if (wifeManager is null && ExpectsWife)
        {
            Log.Error("WifeManager not found in the scene.");
        }

        if (rainFX.IsAlive())
        {
            // The clock alone decides when it rains: an effect that has not started yet must
            // not start itself after this.
            rainFX.PlayOnStart = false;
            rainFX.Stop();
        }
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        var timePercent = DayFraction();
        if (directionalLight.IsAlive())
        {
            directionalLight.Transform.Rotation = Rotations.Euler((timePercent * 360f) - 90f, 170f, 0f);
            if (lightColor is not null)
            {
                directionalLight.Color = lightColor.Evaluate(timePercent);
            }
        }

        if (_elapsed >= (double)dayDuration * currentDay)
        {
            currentDay++;
            wifeManager?.IncrementDayWithoutPayment();
            if (rainIntervalDays != 0 && currentDay % rainIntervalDays == 0)
            {
                StartRain();
            }
            else
            {
                StopRain();
            }
        }

        if (dayCounterText.IsAlive() && currentDay != _shownDay)
        {
            _shownDay = currentDay;
            dayCounterText.Text = DayText(currentDay);
        }

        UpdateClockAndFog(timePercent);
    }

    private float DayFraction()
    {
        if (!(dayDuration > 0f))
        {
            return 0f;
        }

        var f = (float)(_elapsed % dayDuration / dayDuration);
        return f < 1f ? f : 0f;
    }

    // The clock's text changes every game minute, many times a second at the default day
    // length, so the 1,440 texts are made once rather than formatted in the frame.
    private static readonly string[] ClockTexts = MakeClockTexts();

    // The day counter's texts are made a block of days ahead, so a new day only picks one.
    private const int DayTextBlock = 128;
    private string[] _dayTexts = [];
    private int _firstDayText;

    private string DayText(int day)
    {
        if (day < _firstDayText || day >= _firstDayText + _dayTexts.Length)
        {
            _firstDayText = day;
            _dayTexts = new string[DayTextBlock];
            for (var i = 0; i < DayTextBlock; i++)
            {
                _dayTexts[i] = string.Create(CultureInfo.InvariantCulture, $"Day {(long)day + i}");
            }
        }

        return _dayTexts[day - _firstDayText];
    }

    private static string[] MakeClockTexts()
    {
        var texts = new string[MinutesPerDay];
        for (var m = 0; m < MinutesPerDay; m++)
        {
            var hour = m / 60 % 12;
            texts[m] = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00} {2}", hour == 0 ? 12 : hour, m % 60, m < Noon ? "AM" : "PM");
        }

        return texts;
    }

    private void UpdateClockAndFog(float timePercent)
    {
        var m = Math.Clamp((int)MathF.Floor(timePercent * MinutesPerDay), 0, MinutesPerDay - 1);
        if (clockText.IsAlive() && m != _shownMinute)
        {
            _shownMinute = m;
            clockText.Text = ClockTexts[m];
        }

        World.Rendering.FogEnabled = true;
        World.Rendering.FogColor = m < Noon ? fogColorMorning : m < Evening ? fogColorDay : fogColorNight;
        World.Rendering.FogDensity = fogDensity;
    }

    private void StartRain()
    {
        if (!isRaining && rainFX.IsAlive())
        {
            rainFX.Play();
            isRaining = true;
            Log.Info("Rain started.");
        }
    }

    private void StopRain()
    {
        if (isRaining && rainFX.IsAlive())
        {
            rainFX.Stop();
            isRaining = false;
            Log.Info("Rain stopped.");
        }
    }
}
