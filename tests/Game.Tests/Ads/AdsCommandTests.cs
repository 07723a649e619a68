/*
 * Runs ads console lines through a ConsoleWorld and checks both the reply text and the state left
 * behind. Refused lines must answer with exactly one message, while accepted ones must change the
 * settings of the world's offline ad network.
 */
using FortuneIsland.Game.Tests.DevConsole;
using FortuneIsland.Platform.Ads;

namespace FortuneIsland.Game.Tests.Ads;

public class AdsCommandTests
{
    /// <summary>
    /// NaN has a row of its own because it compares false with both ends of a range, so a plain
    /// below-0-or-above-1 test would let it through.
    /// </summary>
    [Theory]
    [InlineData("ads", "ads: usage: ads show rewarded [money|object|vehicle] | ads show interstitial | ads fill RATE | ads latency S | ads on | ads off")]
    [InlineData("ads fill 1.5", "ads: the fill rate is a number from 0 to 1, not '1.5'")]
    [InlineData("ads fill NaN", "ads: the fill rate is a number from 0 to 1, not 'NaN'")]
    [InlineData("ads latency -1", "ads: the latency is seconds from 0 to 30, not '-1'")]
    [InlineData("ads show rewarded car", "ads: no rewarded ad for 'car' (money, object or vehicle)")]
    [InlineData("ads show rewarded", "ads: this scene has no rewarded ads")]
    public void Bad_ads_commands_are_refused_with_one_line(string line, string message)
    {
        using var w = new ConsoleWorld();
        var reply = w.Run(line);
        Assert.False(reply.Ok);
        Assert.Equal([message], reply.Lines);
    }

    [Fact]
    public void Fill_latency_and_serving_set_the_offline_network()
    {
        using var w = new ConsoleWorld();
        // The cast holds only while a ConsoleWorld is given the offline network, and it reaches
        // the same object the commands change.
        var ads = (OfflineAdNetwork)w.World.Ads;
        Assert.Equal(["ads: fill rate 0.25"], w.Run("ads fill 0.25").Lines);
        Assert.Equal(["ads: loads answered after 2 s"], w.Run("ads latency 2").Lines);
        Assert.Equal(["ads: the network holds every load"], w.Run("ads off").Lines);
        // Read after "ads off" and before "ads on", so the one tuple shows that switching serving
        // off leaves the rate and latency as they were set.
        Assert.Equal((0.25, 2.0, false), (ads.Settings.FillRate, ads.Settings.LatencySeconds, ads.Serving));
        Assert.Equal(["ads: the network serves ads"], w.Run("ads on").Lines);
        Assert.True(ads.Serving);
    }
}
