using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// The desktop game's ad network. It reaches no server: it serves the game's own promotional
/// cards, full screen with a countdown and a close button, or as a banner at the bottom. A load
/// is answered after <see cref="OfflineAdSettings.LatencySeconds"/> of the world's real time, at
/// the start of a frame, so no frame waits for it and the same frames get the same answers;
/// whether it fills follows <see cref="OfflineAdSettings.FillRate"/>.
/// </summary>
public sealed class OfflineAdNetwork : AdNetwork
{
    private readonly Random _random = new(20_26);
    private readonly Dictionary<AdPicture, Texture> _pictures = [];
    private readonly Dictionary<BannerView, SceneObject> _banners = [];
    private readonly Dictionary<FullScreenAd, SceneObject> _overlays = [];
    private readonly List<AdLoad> _held = [];
    private readonly AdWorker _worker;
    private bool _serving = true;

    public OfflineAdNetwork(World world)
        : base(world)
    {
        _worker = new AdWorker(world);
    }

    public OfflineAdSettings Settings { get; } = new();

    /// <summary>
    /// Whether loads are answered. A headless run holds them (no ad, no failure, the same run
    /// every time) until it turns serving on, which answers the held loads.
    /// </summary>
    public bool Serving
    {
        get => _serving;
        set
        {
            AdLoad[] release;
            lock (_held)
            {
                _serving = value;
                if (!value)
                {
                    return;
                }

                release = [.. _held];
                _held.Clear();
            }

            foreach (var load in release)
            {
                Answer(load);
            }
        }
    }

    /// <summary>Loads held while not serving.</summary>
    public int HeldLoads
    {
        get
        {
            lock (_held)
            {
                return _held.Count;
            }
        }
    }

    /// <summary>The overlay of the ad on screen, or null.</summary>
    public SceneObject? Overlay => Showing is { } ad && _overlays.TryGetValue(ad, out var o) ? o : null;

    internal Texture Picture(AdPicture picture)
    {
        if (!_pictures.TryGetValue(picture, out var texture))
        {
            texture = AdPictures.Draw(picture);
            _pictures[picture] = texture;
        }

        return texture;
    }

    internal void Finish(FullScreenAd ad) => Close(ad);

    internal void Earned(RewardedAd ad) => GrantReward(ad, Settings.RewardFor(ad.UnitId));

    internal void Clicked(FullScreenAd ad) => Click(ad);

    /// <summary>The overlay went away without being closed (its scene was unloaded): the ad counts as closed.</summary>
    internal void OverlayGone(FullScreenAd ad)
    {
        _overlays.Remove(ad);
        Close(ad);
    }

    protected override void BeginLoad(AdLoad load)
    {
        lock (_held)
        {
            if (!_serving)
            {
                _held.Add(load);
                return;
            }
        }

        Answer(load);
    }

    private void Answer(AdLoad load)
    {
        double roll;
        lock (_random)
        {
            roll = _random.NextDouble();
        }

        var fill = roll < Settings.FillRate;
        _worker.Enqueue(Settings.LatencySeconds, () =>
        {
            if (fill)
            {
                load.Fill();
            }
            else
            {
                load.Fail(new AdError(AdError.NoFill, "No fill: the network has no ad for this request."));
            }
        });
    }

    protected override void Present(FullScreenAd ad)
    {
        // Banners stay under a full-screen ad: they step aside while it shows.
        ShowBanners(false);
        _overlays[ad] = AdOverlay.Build(World, this, ad, (float)Settings.CountdownSeconds);
    }

    protected override void Remove(FullScreenAd ad)
    {
        if (_overlays.Remove(ad, out var overlay) && overlay.IsAlive())
        {
            World.Destroy(overlay);
        }

        ShowBanners(true);
    }

    protected internal override void PresentBanner(BannerView banner)
    {
        if (!_banners.TryGetValue(banner, out var o) || !o.IsAlive())
        {
            o = AdBannerStrip.Build(World, this, banner);
            _banners[banner] = o;
        }

        o.SetActive(Showing is null);
    }

    private void ShowBanners(bool shown)
    {
        foreach (var strip in _banners.Values)
        {
            if (strip.IsAlive())
            {
                strip.SetActive(shown);
            }
        }
    }

    protected internal override void RemoveBanner(BannerView banner)
    {
        if (_banners.Remove(banner, out var o) && o.IsAlive())
        {
            World.Destroy(o);
        }
    }
}
