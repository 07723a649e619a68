using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// What every ad network of the game shares: loads are answered by the network (a subclass,
/// from any thread) and every completion, reward and event is posted to the world's main-thread
/// queue, so the game's handlers always run between frames on the frame thread. While a
/// full-screen ad shows, game time stands still (time scale 0) and the player's input is
/// suspended; both come back as they were when it closes.
/// </summary>
public abstract class AdNetwork : IAdNetwork
{
    private static readonly AdCard[] DefaultCards =
    [
        new(AdPicture.Harbor, "The big boat waits at the harbor: carry $10,000,000 aboard!"),
        new(AdPicture.Wells, "Buy a well: bottled water sells itself, every ten seconds."),
        new(AdPicture.Shops, "The town's shops are open: houses, wells and more for sale."),
    ];

    private readonly object _gate = new();
    private float _scaleBefore = 1f;
    private int _nextCard;
    private int _loadRequests;

    protected AdNetwork(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    public bool IsInitialized { get; private set; }

    public FullScreenAd? Showing { get; private set; }

    /// <summary>The cards served in turn.</summary>
    public IReadOnlyList<AdCard> Cards { get; set; } = DefaultCards;

    /// <summary>How many loads were asked for, of every format (for tools and tests).</summary>
    public int LoadRequests => Volatile.Read(ref _loadRequests);

    protected World World { get; }

    public void Initialize(Action<AdInitStatus>? onComplete) => World.MainThread.Post(() =>
    {
        IsInitialized = true;
        onComplete?.Invoke(new AdInitStatus(true));
    });

    public void LoadRewardedAd(string unitId, AdRequest request, Action<RewardedAd?, AdError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Load(AdFormat.Rewarded, unitId, error => onComplete(error is null ? new RewardedAd(this, unitId, NextCard()) : null, error));
    }

    public void LoadInterstitialAd(string unitId, AdRequest request, Action<InterstitialAd?, AdError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Load(AdFormat.Interstitial, unitId, error => onComplete(error is null ? new InterstitialAd(this, unitId, NextCard()) : null, error));
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new(this, unitId ?? string.Empty, size, position);

    internal void LoadBanner(BannerView banner, AdRequest request) => Load(AdFormat.Banner, banner.UnitId, error =>
    {
        if (banner.IsDestroyed)
        {
            return;
        }

        if (error is not null)
        {
            banner.RaiseLoadFailed(error);
            return;
        }

        banner.IsLoaded = true;
        banner.Card = NextCard();
        if (banner.IsShown)
        {
            PresentBanner(banner);
        }

        banner.RaiseLoaded();
    });

    internal void ShowFullScreen(FullScreenAd ad)
    {
        AdError? refusal = ad.IsDestroyed ? new AdError(AdError.Destroyed, "The ad was destroyed.")
            : ad.WasShown ? new AdError(AdError.AlreadyShown, "The ad has already been shown.")
            : Showing is not null ? new AdError(AdError.AnotherAdShowing, "Another ad is showing.")
            : null;
        if (refusal is not null)
        {
            World.MainThread.Post(() => ad.RaiseFailed(refusal));
            return;
        }

        ad.WasShown = true;
        Showing = ad;
        _scaleBefore = World.Time.TimeScale;
        World.Time.TimeScale = 0f;
        World.Input.Suspended = true;
        Present(ad);
        World.MainThread.Post(() =>
        {
            ad.RaiseOpened();
            ad.RaiseImpression();
            ad.RaisePaid(new AdValue(0, "USD"));
        });
    }

    /// <summary>The player watched the rewarded ad to its end: its reward callback runs.</summary>
    protected void GrantReward(RewardedAd ad, AdReward reward)
    {
        ArgumentNullException.ThrowIfNull(ad);
        var callback = ad.RewardCallback;
        if (callback is not null && !ad.IsDestroyed)
        {
            World.MainThread.Post(() => callback(reward));
        }
    }

    /// <summary>The player clicked the ad's picture.</summary>
    protected void Click(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        World.MainThread.Post(ad.RaiseClicked);
    }

    /// <summary>The player closed the ad on screen: it leaves, time and input come back, the closed event follows.</summary>
    protected void Close(FullScreenAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (Showing != ad)
        {
            return;
        }

        TakeDown(ad);
        World.MainThread.Post(ad.RaiseClosed);
    }

    /// <summary>The ad could not be put on screen after all: it leaves and the failed event follows.</summary>
    protected void FailToShow(FullScreenAd ad, AdError error)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (Showing != ad)
        {
            return;
        }

        TakeDown(ad);
        World.MainThread.Post(() => ad.RaiseFailed(error));
    }

    /// <summary>A destroyed ad leaves the screen without events.</summary>
    internal void Dismiss(FullScreenAd ad)
    {
        if (Showing == ad)
        {
            TakeDown(ad);
        }
    }

    /// <summary>Answers a load: fill or fail, now or later, from any thread.</summary>
    protected abstract void BeginLoad(AdLoad load);

    /// <summary>Puts a full-screen ad on screen (the double does nothing).</summary>
    protected abstract void Present(FullScreenAd ad);

    /// <summary>Takes a full-screen ad off the screen.</summary>
    protected abstract void Remove(FullScreenAd ad);

    protected internal abstract void PresentBanner(BannerView banner);

    protected internal abstract void RemoveBanner(BannerView banner);

    private void TakeDown(FullScreenAd ad)
    {
        Showing = null;
        Remove(ad);
        World.Input.Suspended = false;
        World.Time.TimeScale = _scaleBefore;
    }

    private void Load(AdFormat format, string? unitId, Action<AdError?> complete)
    {
        Interlocked.Increment(ref _loadRequests);
        var unit = unitId ?? string.Empty;
        var load = new AdLoad(format, unit, error => World.MainThread.Post(() => complete(error)));
        if (string.IsNullOrWhiteSpace(unit))
        {
            load.Fail(new AdError(AdError.InvalidRequest, "The ad unit identifier is empty."));
            return;
        }

        BeginLoad(load);
    }

    private AdCard NextCard()
    {
        lock (_gate)
        {
            var cards = Cards;
            if (cards.Count == 0)
            {
                cards = DefaultCards;
            }

            var card = cards[_nextCard % cards.Count];
            _nextCard++;
            return card;
        }
    }
}
