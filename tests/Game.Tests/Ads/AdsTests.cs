/*
 * Drives the ad behaviours frame by frame against a ManualAdNetwork, where the test itself decides
 * when a load succeeds or fails, when a reward is earned and when an ad closes. Results reach the
 * behaviours on a later world step, so nearly every network call here is followed by a Step before
 * anything is asserted. Rewarded ads share the Rewarded and Watch helpers; interstitials, banners
 * and the store link build their own small worlds. One test uses OfflineAdNetwork instead, to
 * check its latency.
 */
using System.Numerics;
using FortuneIsland.Game.Ads;
using FortuneIsland.Game.Hazards;
using FortuneIsland.Game.Money;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Ads;

public class AdsTests
{
    /// <summary>
    /// The network is put in place before any behaviour exists, so the first load a behaviour asks
    /// for already goes to the manual network and waits there for the test.
    /// </summary>
    private static (World World, ManualAdNetwork Ads) NewWorld()
    {
        var world = new World();
        world.MakeCurrent();
        var ads = new ManualAdNetwork(world);
        world.Ads = ads;
        return (world, ads);
    }

    /// <summary>
    /// Returns a kiosk whose first ad is ready to show. Two steps let the behaviour start and ask
    /// for its load, CompleteLoad returns true only if that request is waiting, and the last step
    /// delivers the ad.
    /// </summary>
    private static (World World, ManualAdNetwork Ads, AdmobRewarded Rewarded, PlayerStats Stats, Label Progress) Rewarded()
    {
        var (world, ads) = NewWorld();
        var stats = world.CreateObject("Player").Add(new PlayerStats());
        var label = world.CreateObject("Progress").Add(new Label { Text = "scene text" });
        var car = new Template("Car", w => w.CreateObject("Reward car"));
        var spot = world.CreateObject("Spot", new Vector3(5f, 0f, 5f), Quaternion.Identity);
        var rewarded = world.CreateObject("Kiosk").Add(new AdmobRewarded { rewardedID = "unit", rewardVehicle = car, spawnLocationVehicle = spot.Transform, progressText = label });
        world.Step(0.02f, 2);
        Assert.True(ads.CompleteLoad());
        world.Step(0.02f);
        return (world, ads, rewarded, stats, label);
    }

    /// <summary>
    /// Plays one whole ad: show, optionally earn, close, then load the next. The step after each
    /// event lets its callback run before the next event. It needs a loaded ad on entry and leaves
    /// a new one loaded, so calls can follow one another in a loop.
    /// </summary>
    private static void Watch(World world, ManualAdNetwork ads, Action show, double amount = 10, bool earn = true)
    {
        show();
        world.Step(0.02f);
        if (earn)
        {
            ads.EarnReward(amount);
        }

        world.Step(0.02f);
        ads.CloseAd();
        world.Step(0.02f);
        // Doubles as a check in every test that uses this helper: it fails if closing the ad did
        // not ask for another load.
        Assert.True(ads.CompleteLoad(), "the next ad is loaded after a close");
        world.Step(0.02f);
    }

    /// <summary>
    /// The fraction is dropped, so 12.5 pays 12. Negative, NaN and infinite amounts pay nothing,
    /// and 1e12, which is beyond an int, pays int.MaxValue rather than wrapping round.
    /// </summary>
    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(0, 0)]
    [InlineData(-5, 0)]
    [InlineData(double.NaN, 0)]
    [InlineData(double.PositiveInfinity, 0)]
    [InlineData(1e12, int.MaxValue)]
    public void Money_ad_pays_the_whole_part_of_a_sound_amount(double amount, int paid)
    {
        var (world, ads, rewarded, stats, _) = Rewarded();
        Watch(world, ads, rewarded.ShowRewardedAdForMoney, amount);
        Assert.Equal(paid, stats.totalMoney);
        Assert.Contains("Info: Rewarded ad completed. Player received money.", TestLog.All(world));
    }

    /// <summary>
    /// The count goes back to 0 at the fifth ad but the label keeps "5/5" until the next one, so
    /// the player sees the full count; a sixth ad then shows "1/5".
    /// </summary>
    [Fact]
    public void Fifth_vehicle_ad_spawns_the_car_and_the_label_counts_round()
    {
        var (world, ads, rewarded, _, label) = Rewarded();
        Assert.Equal("scene text", label.Text);
        for (var i = 1; i <= 5; i++)
        {
            // Checked before each ad, the fifth included, so a car that spawns one ad early fails
            // here.
            Assert.Null(world.FindByName("Reward car"));
            Watch(world, ads, rewarded.ShowRewardedAdForVehicle);
            Assert.Equal($"Progress: {i}/5", label.Text);
        }

        Assert.NotNull(world.FindByName("Reward car"));
        Assert.Equal(0, rewarded.adsWatched);
        Watch(world, ads, rewarded.ShowRewardedAdForVehicle);
        Assert.Equal("Progress: 1/5", label.Text);
    }

    /// <summary>
    /// The count moves on the reward and not on the close, so leaving an ad early keeps both the
    /// count and the scene's own label text.
    /// </summary>
    [Fact]
    public void Closing_without_the_reward_pays_nothing_but_loads_the_next_ad()
    {
        var (world, ads, rewarded, _, label) = Rewarded();
        Watch(world, ads, rewarded.ShowRewardedAdForVehicle, earn: false);
        Assert.Equal(0, rewarded.adsWatched);
        Assert.Equal("scene text", label.Text);
        Assert.Contains("Info: Rewarded ad full screen content closed.", TestLog.All(world));
    }

    [Fact]
    public void Failed_load_is_not_retried_and_every_show_warns()
    {
        var (world, ads) = NewWorld();
        var rewarded = world.CreateObject("Kiosk").Add(new AdmobRewarded { rewardedID = "unit" });
        world.Step(0.02f, 2);
        Assert.True(ads.FailLoad("No fill."));
        // Ten further frames give a retry the chance to show up as a pending load before the test
        // says there is none.
        world.Step(0.02f, 10);
        Assert.Empty(ads.PendingLoads);
        rewarded.ShowRewardedAdForMoney();
        var log = TestLog.All(world);
        Assert.Contains("Error: Rewarded ad failed to load an ad with error: No fill.", log);
        Assert.Equal("Warning: Rewarded ad is not ready yet.", log[^1]);
        Assert.Equal(1, ads.LoadRequests);
    }

    [Fact]
    public void Empty_rewarded_unit_writes_a_line_and_requests_nothing()
    {
        var (world, ads) = NewWorld();
        world.CreateObject("Kiosk").Add(new AdmobRewarded());
        world.Step(0.02f, 3);
        Assert.Equal(0, ads.LoadRequests);
        Assert.Contains("Error: " + AdmobRewarded.NoUnitLine, TestLog.All(world));
    }

    /// <summary>
    /// The load is both asked for and completed on the other thread. Join guarantees that this work
    /// is over, so the null check shows that the answer is held for the next step rather than run
    /// where it was completed.
    /// </summary>
    [Fact]
    public void A_load_asked_from_another_thread_answers_on_the_frame_thread()
    {
        var (world, ads) = NewWorld();
        var frameThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        var other = new Thread(() =>
        {
            world.Ads.LoadRewardedAd("unit", AdRequest.Default(), (_, _) => answeredOn = Environment.CurrentManagedThreadId);
            ads.CompleteLoad();
        });
        other.Start();
        other.Join();
        Assert.Null(answeredOn);
        world.Step(0.02f);
        Assert.Equal(frameThread, answeredOn);
    }

    /// <summary>
    /// Latency is counted in frames: with 0.02 s steps and 0.05 s of latency, three steps leave the
    /// load open and the fourth answers it.
    /// </summary>
    [Fact]
    public void Offline_network_answers_a_load_once_its_latency_of_frames_has_passed_on_the_frame_thread()
    {
        var world = new World();
        var offline = new OfflineAdNetwork(world);
        offline.Settings.LatencySeconds = 0.05;
        world.Ads = offline;
        var frameThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        // A load answered without an ad records -1, so the final thread check also proves that an
        // ad came.
        world.Ads.LoadInterstitialAd("unit", AdRequest.Default(), (ad, _) => answeredOn = ad is null ? -1 : Environment.CurrentManagedThreadId);

        // The wall clock does not answer it: only frames do, so every run answers in the same frame.
        Thread.Sleep(150);
        world.Step(0.02f, 3);
        Assert.Null(answeredOn);
        world.Step(0.02f);
        Assert.Equal(frameThread, answeredOn);
    }

    /// <summary>
    /// The ad shows itself as soon as its load is delivered, with no call from the test. Time scale
    /// and input are restored at the close, and a later request to show it only logs a warning.
    /// </summary>
    [Fact]
    public void Opening_interstitial_shows_once_and_stills_time_and_input_while_up()
    {
        var (world, ads) = NewWorld();
        var opener = world.CreateObject("Opener").Add(new IklanInterstitialOpen());
        world.Step(0.02f, 2);
        Assert.True(ads.CompleteLoad(AdFormat.Interstitial));
        world.Step(0.02f);
        Assert.NotNull(ads.Showing);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.True(world.Input.Suspended);
        ads.CloseAd();
        world.Step(0.02f);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(world.Input.Suspended);
        opener.ShowInterstitialAd();
        Assert.Equal("Warning: Interstitial ad is not ready or has already been shown.", TestLog.All(world)[^1]);
        Assert.Contains("Info: Interstitial Ad closed.", TestLog.All(world));
    }

    [Fact]
    public void Death_panel_opens_at_death_and_its_buttons_move_on()
    {
        var (world, ads) = NewWorld();
        world.Scenes.Register("Level", w => w.CreateObject("Level object"));
        world.Scenes.Register("Next", w => w.CreateObject("Next object"));
        // The scene is loaded before the objects are made, so that they belong to it and go away
        // when the restart loads it again.
        world.Scenes.Load("Level");
        world.Step(0.02f);
        var health = world.CreateObject("Player").Add(new HealthComponent());
        var panel = world.CreateObject("Panel");
        var next = world.CreateObject("Next").Add(new Button());
        var restart = world.CreateObject("Restart").Add(new Button());
        var exit = world.CreateObject("Exit").Add(new Button());
        var handler = world.CreateObject("Handler").Add(new IklanColliderHandler { uiPanel = panel, nextLevelButton = next, restartButton = restart, exitButton = exit, playerHealth = health });
        world.Step(0.02f, 2);
        Assert.False(panel.ActiveSelf);
        Assert.True(ads.CompleteLoad(AdFormat.Interstitial));
        world.Step(0.02f);
        Assert.True(handler.IsAdReady);

        health.DoDamage(1000f, Vector3.Zero);
        world.Run(1f);
        Assert.True(panel.ActiveSelf);

        // No next level name was given to the handler, so this click must log an error and leave
        // the scene alone.
        next.Click();
        Assert.Equal("Error: Next level name is not set in the Inspector!", TestLog.All(world)[^1]);

        exit.Click();
        Assert.True(((HeadlessApplication)world.Application).QuitRequested);

        restart.Click();
        Assert.NotNull(ads.Showing);
        // The first click used up the loaded ad, so a second one while it is up finds none ready.
        restart.Click();
        Assert.Equal("Warning: Interstitial ad not ready.", TestLog.All(world)[^1]);
        // Three seconds pass with the ad still open and no restart follows. The wait begins at the
        // close, and the restart comes within 2.2 s of it.
        world.Run(3f);
        Assert.DoesNotContain("Info: Restarting level now...", TestLog.All(world));
        ads.CloseAd();
        world.Run(2.2f);
        Assert.Contains("Info: Restarting level now...", TestLog.All(world));
        Assert.NotNull(world.FindByName("Level object"));
        // This is the proof of the reload: "Level object" exists both before and after, but the
        // handler was added by hand and the scene does not rebuild it.
        Assert.Null(world.FindByName("Handler"));
    }

    /// <summary>
    /// The banner is tied to the life of its scene object: destroying the object takes the banner
    /// off the screen by the next step.
    /// </summary>
    [Fact]
    public void Banner_shows_once_loaded_and_goes_with_its_behaviour()
    {
        var (world, ads) = NewWorld();
        var banner = world.CreateObject("Banner").Add(new BannerAdScript());
        world.Step(0.02f, 2);
        Assert.Empty(ads.ShownBanners);
        Assert.True(ads.CompleteLoad(AdFormat.Banner));
        world.Step(0.02f);
        Assert.Single(ads.ShownBanners);
        Assert.Contains("Info: Banner 320x50 berhasil dimuat.", TestLog.All(world));
        world.Destroy(banner.SceneObject);
        world.Step(0.02f);
        Assert.Empty(ads.ShownBanners);
        Assert.Contains("Info: Menghancurkan Banner 320x50.", TestLog.All(world));
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.example.game", true)]
    [InlineData("http://play.google.com/store/apps/details?id=x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    public void Store_link_opens_only_absolute_https_links(string url, bool opened)
    {
        var (world, _) = NewWorld();
        var panel = world.CreateObject("Panel");
        // Hidden first, so that finding it active after one step shows the manager opened it.
        panel.SetActive(false);
        var button = world.CreateObject("Ads button").Add(new Button());
        var label = world.CreateObject("Label").Add(new Label());
        world.CreateObject("Store").Add(new CustomAdManager { adPanel = panel, adButton = button, adLabel = label, appURL = url });
        world.Step(0.02f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(("Ads", 20f), (label.Text, label.FontSize));
        button.Click();
        button.Click();
        var app = (HeadlessApplication)world.Application;
        // Two clicks must open an accepted link twice, so the button keeps working after its first
        // use.
        Assert.Equal(opened ? 2 : 0, app.OpenedUrls.Count);
    }
}
