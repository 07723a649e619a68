namespace FortuneIsland.Platform.Ads;

/// <summary>
/// What the game asks of an ad network: initialise it, load rewarded and interstitial ads for
/// a unit, make banners. Every completion and event reaches the game on the world's main thread,
/// whatever thread asked.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Whether <see cref="Initialize"/> has completed.</summary>
    bool IsInitialized { get; }

    /// <summary>The full-screen ad on screen now, or null.</summary>
    FullScreenAd? Showing { get; }

    void Initialize(Action<AdInitStatus>? onComplete);

    /// <summary>Loads a rewarded ad; the completion gets the ad, or null and the error.</summary>
    void LoadRewardedAd(string unitId, AdRequest request, Action<RewardedAd?, AdError?> onComplete);

    /// <summary>Loads an interstitial ad; the completion gets the ad, or null and the error.</summary>
    void LoadInterstitialAd(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> onComplete);

    /// <summary>Makes a banner for a unit at a place on screen; it loads and shows when asked.</summary>
    BannerView CreateBanner(string unitId, AdSize size, AdPosition position);
}
