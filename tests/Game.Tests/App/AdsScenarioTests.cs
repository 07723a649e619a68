/*
 * Plays the town's ad kiosk from start to end by writing a timed script, running it through the
 * sim command and reading the printed output. The script closes the opening interstitial,
 * teleports to the kiosk, watches five vehicle ads and then one money ad. The test then compares
 * the car's printed position with the layout and the two money readings with the price of one ad.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using FortuneIsland.App;
using FortuneIsland.Content.Town;

namespace FortuneIsland.Game.Tests.App;

public sealed class AdsScenarioTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test instance its own folder, so runs side by side do
    /// not share scripts or saves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "fi-ads-" + Guid.NewGuid().ToString("N"));

    public AdsScenarioTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Five_vehicle_ads_watched_at_the_kiosk_bring_the_reward_car_and_a_money_ad_pays()
    {
        // Each ad runs 5 s of its own countdown; Esc closes it 1.5 s after, and the next press
        // comes 1.5 s after that, once the next ad has loaded on the network's thread.
        var script = new StringBuilder("""
            at 0 ads latency 0
            at 0 ads on
            at 2 expect Showing interstitial ad.
            at 7.5 key Escape
            at 8 teleport 38 0 -19
            at 8.5 get money

            """);
        // The blank last line of the literal ends it with a line break, so the first appended
        // command starts on its own line. Vehicle ads start at 9, 17, 25, 33 and 41 s, which puts
        // the money ad at 49 s, its close at 55.5 s and the second money reading at 56.5 s.
        var at = 9.0;
        for (var i = 0; i < 5; i++)
        {
            // The invariant culture keeps times such as 15.5 written with a point on every
            // machine.
            script.AppendLine(CultureInfo.InvariantCulture, $"at {at} press \"A car (5 ads)\"");
            script.AppendLine(CultureInfo.InvariantCulture, $"at {at + 6.5} key Escape");
            at += 8;
        }

        script.AppendLine(CultureInfo.InvariantCulture, $"at {at} get position \"Reward car\"");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {at} press \"${AdsBuilder.MoneyPerAd}\"");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {at + 6.5} key Escape");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {at + 7.5} get money");
        script.AppendLine(CultureInfo.InvariantCulture, $"at {at + 7.5} expect Rewarded ad completed. Player received money.");
        var path = Path.Combine(_folder, "ads.txt");
        File.WriteAllText(path, script.ToString());

        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(["sim", "--scene", "MainScene", "--seconds", (at + 8.5).ToString(CultureInfo.InvariantCulture), "--script", path, "--save-dir", Path.Combine(_folder, "saves")], output, error);
        var text = output.ToString();
        Assert.True(code == 0, error + text);

        var lines = text.Split('\n');
        var position = lines.Single(l => l.Contains("position = ", StringComparison.Ordinal));
        // Takes the text between the brackets and splits it at the commas. Items 0 and 2 are X and
        // Z, so height plays no part in the distance.
        var numbers = position[(position.IndexOf('(', StringComparison.Ordinal) + 1)..position.IndexOf(')', StringComparison.Ordinal)].Split(',').Select(n => float.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(Vector2.Distance(new Vector2(numbers[0], numbers[2]), new Vector2(TownLayout.AdVehicleSpot.X, TownLayout.AdVehicleSpot.Z)) < 2f, position);
        // The readings come in script order: the first before any kiosk ad, the second after the
        // money ad.
        var money = lines.Where(l => l.Contains("money = ", StringComparison.Ordinal)).Select(l => int.Parse(l[(l.IndexOf("= ", StringComparison.Ordinal) + 2)..].Trim(), CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, money.Length);
        // A street coin or two may fly to the player on the way.
        Assert.InRange(money[1] - money[0], AdsBuilder.MoneyPerAd, AdsBuilder.MoneyPerAd + 20);
    }
}
