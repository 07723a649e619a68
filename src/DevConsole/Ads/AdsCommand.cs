/*
 * Shows ads from the console and tunes the offline ad network. The registry calls Check first and
 * calls Run only when Check returns null, so Run and Show index the words without counting them
 * again. Showing works through whichever network the world has, while on, off, fill and latency
 * need an OfflineAdNetwork and are refused otherwise.
 */
using System.Globalization;
using FortuneIsland.Game.Ads;
using FortuneIsland.Platform.Ads;

namespace FortuneIsland.DevConsole;

/// <summary>
/// <c>ads show rewarded [money|object|vehicle]</c>, <c>ads show interstitial</c>, <c>ads fill RATE</c>,
/// <c>ads latency S</c>: show ads and tune the offline ad network.
/// </summary>
public sealed class AdsCommand : ConsoleCommand
{
    public AdsCommand()
        : base("ads", "ads show rewarded [money|object|vehicle] | ads show interstitial | ads fill RATE | ads latency S | ads on | ads off", "show an ad; set the offline network's fill rate (0..1) and load latency (seconds, 0..30); turn its serving on or off (headless runs start off)")
    {
    }

    public override IReadOnlyList<string> FirstWords => ["show", "fill", "latency", "on", "off"];

    /// <summary>
    /// Returns null for an acceptable line, otherwise the reason. Words are compared exactly, so
    /// "Show" gets the usage text. Only the words are judged here; the state of the world is left
    /// to Run.
    /// </summary>
    public override string? Check(CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            return UsageError();
        }

        switch (args[0])
        {
            case "show" when args.Count == 2 && args[1] == "interstitial":
            case "on" or "off" when args.Count == 1:
                return null;
            case "show" when args.Count is 2 or 3 && args[1] == "rewarded":
                return args.Count == 2 || args[2] is "money" or "object" or "vehicle" ? null : $"no rewarded ad for '{args[2]}' (money, object or vehicle)";
            case "fill" when args.Count == 2:
                // The range is tested only after the parse succeeds, and both ends count: 0 and 1
                // pass, 1.5 is refused.
                return Number(args[1], out var rate) && rate is >= 0 and <= 1 ? null : $"the fill rate is a number from 0 to 1, not '{args[1]}'";
            case "latency" when args.Count == 2:
                return Number(args[1], out var s) && s is >= 0 and <= 30 ? null : $"the latency is seconds from 0 to 30, not '{args[1]}'";
            default:
                return UsageError();
        }
    }

    public override void Run(CommandContext context, CommandArgs args)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(args);
        var world = context.World;
        // Handled before the network's type is tested, because showing an ad does not depend on
        // the offline settings.
        if (args[0] == "show")
        {
            Show(context, args);
            return;
        }

        if (world.Ads is not OfflineAdNetwork offline)
        {
            context.Fail("ads: this world's ad network is not the offline one");
            return;
        }

        if (args[0] is "on" or "off")
        {
            offline.Serving = args[0] == "on";
            context.Print(offline.Serving ? "ads: the network serves ads" : "ads: the network holds every load");
            return;
        }

        // The result can be ignored: only fill and latency reach this line, and Check has already
        // parsed the same word.
        Number(args[1], out var value);
        if (args[0] == "fill")
        {
            offline.Settings.FillRate = value;
            context.Print(string.Create(CultureInfo.InvariantCulture, $"ads: fill rate {offline.Settings.FillRate:0.##}"));
        }
        else
        {
            offline.Settings.LatencySeconds = value;
            context.Print(string.Create(CultureInfo.InvariantCulture, $"ads: loads answered after {offline.Settings.LatencySeconds:0.##} s"));
        }
    }

    private static void Show(CommandContext context, CommandArgs args)
    {
        var world = context.World;
        if (world.Ads.Showing is not null)
        {
            context.Fail("ads: an ad is already on screen");
            return;
        }

        if (args[1] == "interstitial")
        {
            // The callback may run after this command has returned, so it uses nothing but its own
            // parameters. The close handler is attached before Show, so that the ad is destroyed
            // however soon it closes. A failed load shows nothing.
            world.Ads.LoadInterstitialAd(IklanInterstitialOpen.TestUnit, AdRequest.Default(), static (ad, error) =>
            {
                if (ad is not null && error is null)
                {
                    ad.OnAdFullScreenContentClosed += ad.Destroy;
                    ad.Show();
                }
            });
            context.Print("ads: an interstitial is requested; it shows when it has loaded");
            return;
        }

        var rewarded = world.FindFirst<AdmobRewarded>();
        if (rewarded is null)
        {
            context.Fail("ads: this scene has no rewarded ads");
            return;
        }

        // With two words the reward is money. Check has limited a third word to the three known
        // kinds, so the default case below can only mean money.
        var kind = args.Count == 3 ? args[2] : "money";
        switch (kind)
        {
            case "object":
                rewarded.ShowRewardedAdForObject();
                break;
            case "vehicle":
                rewarded.ShowRewardedAdForVehicle();
                break;
            default:
                rewarded.ShowRewardedAdForMoney();
                break;
        }

        // The outcome is read from the network, not from the calls above. Nothing was showing when
        // this method began, so an ad on screen now means the request took effect.
        context.Print(world.Ads.Showing is null ? "ads: the rewarded ad is not ready yet" : $"ads: a rewarded ad for {kind} is showing");
    }

    /// <summary>
    /// Accepts signs and exponents, with a point as the decimal mark in every locale. The finite
    /// test turns away NaN and infinity, which TryParse can accept.
    /// </summary>
    private static bool Number(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
