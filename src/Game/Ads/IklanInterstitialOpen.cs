/*
 * Loads an interstitial when the scene starts and shows it on arrival. The network's initialise
 * callback calls LoadInterstitialAd, whose result goes to Loaded; that keeps the ad, attaches its
 * handlers and calls ShowInterstitialAd. A close or a display failure passes the ad to Drop for
 * release. Once _hasAdBeenShown is set it is not reset, so a later load is kept but not shown.
 */
using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Ads;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Ads;

/// <summary>Shows one interstitial as soon as one has loaded after the scene starts, and never a second in its lifetime.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class IklanInterstitialOpen : Behaviour
{
    /// <summary>The ad network's public test interstitial unit.</summary>
    public const string TestUnit = "ca-app-pub-3940256099942544/1033173712";

    /// <summary>The interstitial unit; a setting, the test unit by default.</summary>
    public string adUnitId = TestUnit;

    private InterstitialAd? _interstitialAd;
    private bool _hasAdBeenShown;

    public bool HasAdBeenShown => _hasAdBeenShown;

    public void LoadInterstitialAd()
    {
        Log.Info("Requesting to load interstitial ad...");
        // The old ad is released before the request, so until the new result arrives
        // ShowInterstitialAd has nothing to show and only warns.
        if (_interstitialAd is not null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }

        World.Ads.LoadInterstitialAd(adUnitId, AdRequest.Default(), Loaded);
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd is null || !_interstitialAd.CanShowAd() || _hasAdBeenShown)
        {
            Log.Warning("Interstitial ad is not ready or has already been shown.");
            return;
        }

        Log.Info("Showing interstitial ad.");
        _interstitialAd.Show();
        // Set as soon as Show returns, so an ad that later reports a display failure still uses up
        // the one showing.
        _hasAdBeenShown = true;
    }

    protected override void OnStart() => World.Ads.Initialize(_ =>
    {
        if (IsDestroyed)
        {
            return;
        }

        Log.Info("Mobile Ads SDK Initialized");
        LoadInterstitialAd();
    });

    protected override void OnDestroyed()
    {
        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }

    private void Loaded(InterstitialAd? ad, AdError? error)
    {
        if (IsDestroyed)
        {
            ad?.Destroy();
            return;
        }

        // An ad that arrives together with an error counts as failed and is destroyed, since no
        // field will hold it.
        if (ad is null || error is not null)
        {
            Log.Error("Failed to load interstitial ad: " + (error?.ToString() ?? string.Empty));
            ad?.Destroy();
            return;
        }

        _interstitialAd = ad;
        RegisterEventHandlers(ad);
        Log.Info("Interstitial ad successfully loaded.");
        ShowInterstitialAd();
    }

    private void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Interstitial Ad closed.");
            Drop(ad);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Interstitial ad failed to show full screen content: " + error);
            Drop(ad);
        };
    }

    private void Drop(InterstitialAd ad)
    {
        ad.Destroy();
        // The field is cleared only if it still holds this ad; a newer one stored by a later load
        // stays in place.
        if (_interstitialAd == ad)
        {
            _interstitialAd = null;
        }
    }
}
