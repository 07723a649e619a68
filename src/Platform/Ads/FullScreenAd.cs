namespace FortuneIsland.Platform.Ads;

/// <summary>
/// A loaded full-screen ad. It can be shown once; its events arrive on the main thread. Destroying
/// it takes it off the screen if it shows, without further events.
/// </summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(AdNetwork network, AdFormat format, string unitId, AdCard card)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
        Card = card;
    }

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>The card the ad shows.</summary>
    public AdCard Card { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether it was shown (it cannot be shown again).</summary>
    public bool WasShown { get; internal set; }

    /// <summary>Whether it is on screen now.</summary>
    public bool IsShowing => Network.Showing == this;

    private protected AdNetwork Network { get; }

    /// <summary>Whether it can be shown now: not destroyed, not shown before, and no other ad on screen.</summary>
    public bool CanShowAd() => !IsDestroyed && !WasShown && Network.Showing is null;

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Network.Dismiss(this);
    }

    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);

    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaiseClicked() => OnAdClicked?.Invoke();

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();

    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
}

/// <summary>A rewarded ad: watched to its end, it grants the unit's reward through the show's callback.</summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(AdNetwork network, string unitId, AdCard card)
        : base(network, AdFormat.Rewarded, unitId, card)
    {
    }

    internal Action<AdReward>? RewardCallback { get; private set; }

    /// <summary>Shows it; <paramref name="onReward"/> runs when the player has earned the reward.</summary>
    public void Show(Action<AdReward>? onReward)
    {
        RewardCallback = onReward;
        Network.ShowFullScreen(this);
    }
}

/// <summary>An interstitial ad: shown between moments of play, closable after its countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string unitId, AdCard card)
        : base(network, AdFormat.Interstitial, unitId, card)
    {
    }

    public void Show() => Network.ShowFullScreen(this);
}
