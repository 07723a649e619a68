/*
 * Fills the ending scene's three labels once, at start, from the voyage that BoatBoarding records
 * before it loads that scene. With no recorded voyage, time and money show a dash and the day line
 * stays blank.
 */
using System.Globalization;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Property;

/// <summary>The ending's figures: how long the player played and how much money they carried off the island.</summary>
public sealed class EndingSummary : Behaviour
{
    public Label? TimeText { get; set; }

    public Label? MoneyText { get; set; }

    public Label? DayText { get; set; }

    /// <summary>"2 h 05 min", "12 min 30 s".</summary>
    public static string FormatPlayed(double seconds)
    {
        // Floors and clamps first, so a negative time reads as "0 min 00 s".
        var total = (long)Math.Max(0.0, Math.Floor(seconds));
        var hours = total / 3600;
        // Minutes left over after whole hours: 3930 s is 65 minutes, 65 % 60 = 5, giving "1 h 05
        // min"; 750 s gives "12 min 30 s".
        var minutes = total / 60 % 60;
        var secs = total % 60;
        return hours > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{hours} h {minutes:00} min")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes} min {secs:00} s");
    }

    protected override void OnStart()
    {
        var voyage = VoyageRecord.Last(World);
        Set(TimeText, voyage is null ? "Time played: —" : "Time played: " + FormatPlayed(voyage.SecondsPlayed));
        Set(MoneyText, voyage is null ? "Money carried aboard: —" : "Money carried aboard: $" + voyage.Money.ToString("N0", CultureInfo.InvariantCulture));
        Set(DayText, voyage is null ? string.Empty : "You left on day " + voyage.Day.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Label? label, string text)
    {
        if (label.IsAlive())
        {
            label.Text = text;
        }
    }
}
