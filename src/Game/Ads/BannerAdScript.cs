/*
 * Puts one banner on screen and takes it down again. OnStart initialises the ad network, whose
 * callback calls RequestBanner; that creates the view, subscribes to its events and loads it, and
 * the loaded event shows it. The view is kept in _bannerView, which RequestBanner and OnDestroyed
 * both clear through DestroyAd.
 */
using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Ads;

/// <summary>A standard 320 × 50 banner at the bottom of the screen, requested once the network is ready; it goes with its behaviour.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class BannerAdScript : Behaviour
{
    /// <summary>The banner unit by default: the network's public test banner unit.</summary>
    public const string DefaultUnit = "ca-app-pub-3940256099942544/6300978111";

    /// <summary>The banner unit; a setting.</summary>
    public string adUnitId = DefaultUnit;

    private BannerView? _bannerView;

    public BannerView? Banner => _bannerView;

    public void RequestBanner()
    {
        if (_bannerView is not null)
        {
            DestroyAd();
        }

        var banner = World.Ads.CreateBanner(adUnitId, AdSize.Banner, AdPosition.Bottom);
        _bannerView = banner;
        // The handlers are attached before LoadAd, so a result reported during that call is still
        // heard.
        ListenToAdEvents(banner);
        banner.LoadAd(AdRequest.Default());
        Log.Info("Banner 320x50 sedang dimuat.");
    }

    public void DestroyAd()
    {
        if (_bannerView is null)
        {
            return;
        }

        Log.Info("Menghancurkan Banner 320x50.");
        _bannerView.Destroy();
        _bannerView = null;
    }

    protected override void OnStart() => World.Ads.Initialize(_ =>
    {
        // The callback may come after OnDestroyed has run; a banner created then would have
        // nothing left to destroy it.
        if (IsDestroyed)
        {
            return;
        }

        Log.Info("SDK Mobile Ads telah diinisialisasi.");
        RequestBanner();
    });

    protected override void OnDestroyed() => DestroyAd();

    private void ListenToAdEvents(BannerView banner)
    {
        banner.OnBannerAdLoaded += () =>
        {
            Log.Info("Banner 320x50 berhasil dimuat.");
            banner.Show();
        };
        banner.OnBannerAdLoadFailed += error => Log.Error("Banner 320x50 gagal dimuat dengan error: " + error);
    }
}
