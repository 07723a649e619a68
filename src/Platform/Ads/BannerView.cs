namespace FortuneIsland.Platform.Ads;

/// <summary>A banner at a place on screen: load it, then show it; destroy it to take it away for good.</summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;

    internal BannerView(AdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public string UnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsShown { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The card it shows once loaded.</summary>
    public AdCard? Card { get; internal set; }

    public void LoadAd(AdRequest request)
    {
        if (!IsDestroyed)
        {
            _network.LoadBanner(this, request);
        }
    }

    /// <summary>Puts a loaded banner on screen; before it has loaded, it shows when the load completes.</summary>
    public void Show()
    {
        if (IsDestroyed || IsShown)
        {
            return;
        }

        IsShown = true;
        if (IsLoaded)
        {
            _network.PresentBanner(this);
        }
    }

    public void Hide()
    {
        if (IsDestroyed || !IsShown)
        {
            return;
        }

        IsShown = false;
        _network.RemoveBanner(this);
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsShown = false;
        IsDestroyed = true;
        _network.RemoveBanner(this);
    }

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();

    internal void RaiseLoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);
}
