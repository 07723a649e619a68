/*
 * Runs the offline ad network inside a headless world and checks what a player and the game would
 * notice: when loads are answered, how a full-screen ad takes over time and input, and when it
 * pays and closes. NewWorld wires network, settings and scripted input together, and StepUntil
 * drives frames until a load callback has fired. Tests then show the ad, step past its countdown,
 * and read the world's time scale, input and named overlay objects.
 */
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.Ads;

public class OfflineAdNetworkTests
{
    /// <summary>
    /// No latency and a one-second countdown keep the tests short, and a fill rate of 1 means loads
    /// are served. The scripted device replaces the world's own, so key and button presses come
    /// only from the test.
    /// </summary>
    private static (World World, OfflineAdNetwork Ads, ScriptedInput Input) NewWorld(double fill = 1.0)
    {
        var world = new World();
        var ads = new OfflineAdNetwork(world);
        ads.Settings.LatencySeconds = 0;
        ads.Settings.FillRate = fill;
        ads.Settings.CountdownSeconds = 1;
        world.Ads = ads;
        var input = new ScriptedInput();
        world.Input.Device = input;
        return (world, ads, input);
    }

    /// <summary>
    /// Load callbacks arrive while the world is stepped, so the condition steps a frame before it
    /// looks. The ten seconds are real time, not world time; when they run out SpinUntil returns
    /// false and the assertion fails instead of hanging.
    /// </summary>
    private static void StepUntil(World world, Func<bool> done)
    {
        var waited = SpinWait.SpinUntil(() =>
        {
            world.Step(0.02f);
            return done();
        }, TimeSpan.FromSeconds(10));
        Assert.True(waited, "the network answered within 10 s");
    }

    /// <summary>
    /// The error argument is ignored: a failed load leaves the result null, so it shows up as a
    /// timeout in StepUntil. Past that wait the result cannot be null.
    /// </summary>
    private static RewardedAd Load(World world, OfflineAdNetwork ads, string unit = "unit")
    {
        RewardedAd? loaded = null;
        ads.LoadRewardedAd(unit, AdRequest.Default(), (ad, _) => loaded = ad);
        StepUntil(world, () => loaded is not null);
        return loaded!;
    }

    [Fact]
    public void A_rewarded_card_holds_time_and_input_pays_after_its_countdown_and_closes_on_escape_only_then()
    {
        var (world, ads, input) = NewWorld();
        ads.Settings.SetUnitReward("unit", new AdReward(250, "dollars"));
        var ad = Load(world, ads);
        var events = new List<string>();
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.Show(reward => events.Add($"reward {reward.Amount}"));
        world.Step(0.02f);
        // A full-screen ad stops the game by setting the time scale to 0 and suspending its input;
        // both must be undone on closing, which is checked further down.
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(world.Input.Suspended);
        Assert.NotNull(world.FindByName(AdOverlay.ObjectName));

        // Before the countdown ends Esc does nothing, and the game's input never sees it; the
        // buttons under the ad do not take their hotkeys.
        var under = world.CreateObject("Under").Add(new Button { Hotkey = Key.E });
        var clicks = 0;
        under.Clicked.AddListener(() => clicks++);
        input.Tap(Key.Escape);
        input.Tap(Key.E);
        world.Step(0.02f);
        // The tap reached the device, but suspended input reports the key as up to the game. The
        // ad is still showing, so Esc did not close it early either.
        Assert.False(world.Input.GetKey(Key.Escape));
        Assert.Equal(0, clicks);
        Assert.Same(ad, ads.Showing);

        // 25 frames of 0.05 s are 1.25 s, past the countdown of 1 s. The time scale is 0
        // meanwhile, so the countdown has to run on unscaled time.
        world.Step(0.05f, 25);
        Assert.Equal(["reward 250"], events);
        input.Tap(Key.Escape);
        world.Step(0.02f, 2);
        Assert.Null(ads.Showing);
        // The reward comes at the end of the countdown, before the close and not because of it,
        // and is paid once.
        Assert.Equal(["reward 250", "closed"], events);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(world.Input.Suspended);
        Assert.Null(world.FindByName(AdOverlay.ObjectName));
        // A shown ad is used up; showing another takes a new load.
        Assert.False(ad.CanShowAd());
    }

    [Fact]
    public void The_gamepad_B_closes_an_interstitial_after_its_countdown_and_it_pays_nothing()
    {
        var (world, ads, input) = NewWorld();
        InterstitialAd? loaded = null;
        ads.LoadInterstitialAd("unit", AdRequest.Default(), (ad, _) => loaded = ad);
        StepUntil(world, () => loaded is not null);
        var closed = false;
        loaded!.OnAdFullScreenContentClosed += () => closed = true;
        loaded.Show();
        // The button counts only after the countdown, so 1.25 s are stepped before it is tapped.
        world.Step(0.05f, 25);
        input.Tap(GamepadButton.East);
        world.Step(0.02f, 2);
        Assert.True(closed);
    }

    [Fact]
    public void Zero_fill_fails_every_load_with_no_fill()
    {
        var (world, ads, _) = NewWorld(fill: 0);
        AdError? failed = null;
        ads.LoadRewardedAd("unit", AdRequest.Default(), (_, error) => failed = error);
        StepUntil(world, () => failed is not null);
        Assert.Equal(AdError.NoFill, failed!.Code);
    }

    [Fact]
    public void Held_loads_are_answered_once_serving_is_turned_on()
    {
        var (world, ads, _) = NewWorld();
        // With serving off a load is neither answered nor failed but kept, and HeldLoads counts
        // it. Turning serving on answers that same request; the test makes no second one.
        ads.Serving = false;
        RewardedAd? loaded = null;
        ads.LoadRewardedAd("unit", AdRequest.Default(), (ad, _) => loaded = ad);
        world.Step(0.02f, 20);
        Assert.Null(loaded);
        Assert.Equal(1, ads.HeldLoads);
        ads.Serving = true;
        StepUntil(world, () => loaded is not null);
    }

    [Fact]
    public void A_banner_steps_aside_under_a_full_screen_ad_and_leaves_when_destroyed()
    {
        var (world, ads, _) = NewWorld();
        var banner = ads.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        var loaded = false;
        // Subscribed before LoadAd, so the event cannot be missed however soon the answer comes.
        banner.OnBannerAdLoaded += () => loaded = true;
        banner.LoadAd(AdRequest.Default());
        banner.Show();
        StepUntil(world, () => loaded);
        var strip = world.FindByName(AdBannerStrip.ObjectName)!;
        Assert.Equal((640f, 100f), (strip.Get<Panel>()!.Rect.Width, strip.Get<Panel>()!.Rect.Height));

        var ad = Load(world, ads);
        // The strip is hidden within the call to Show and returns within Destroy, with no frame
        // stepped in between. Destroying an ad while it is showing must also give the game its
        // time scale back.
        ad.Show(null);
        Assert.False(strip.ActiveSelf);
        ad.Destroy();
        Assert.True(strip.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);

        banner.Destroy();
        world.Step(0.02f);
        Assert.Null(world.FindByName(AdBannerStrip.ObjectName));
    }

    [Fact]
    public void A_key_held_through_an_ad_is_not_a_fresh_press_when_the_game_gets_its_input_back()
    {
        var (world, ads, input) = NewWorld();
        var ad = Load(world, ads);
        ad.Show(null);
        world.Step(0.05f, 25);
        // Held, not tapped: the key closes the ad and is still down when the game's input resumes.
        // It must then read as down but not as newly pressed, or the key press that closed the ad
        // would also trigger the pause action.
        input.Hold(Key.Escape);
        world.Step(0.02f, 2);
        Assert.Null(ads.Showing);
        world.Step(0.02f);
        Assert.True(world.Input.GetKey(Key.Escape));
        Assert.False(world.Input.GetKeyDown(Key.Escape));
        Assert.False(world.Input.GetActionDown(InputAction.Pause));
    }
}
