using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Ads;

/// <summary>
/// An ad network answered by hand, for tests: loads wait in <see cref="PendingLoads"/> until
/// completed or failed, a shown ad stays up until rewarded and closed. Answers still reach the
/// game through the main-thread queue, so a test steps a frame after each.
/// </summary>
public sealed class ManualAdNetwork : AdNetwork
{
    private readonly List<AdLoad> _pending = [];
    private readonly List<BannerView> _banners = [];

    public ManualAdNetwork(World world)
        : base(world)
    {
    }

    /// <summary>Loads not answered yet, oldest first.</summary>
    public IReadOnlyList<AdLoad> PendingLoads
    {
        get
        {
            lock (_pending)
            {
                return [.. _pending];
            }
        }
    }

    /// <summary>Banners on screen now.</summary>
    public IReadOnlyList<BannerView> ShownBanners => _banners;

    /// <summary>Fills the oldest pending load (of a format, when given); false when none waits.</summary>
    public bool CompleteLoad(AdFormat? format = null) => Answer(format, null);

    /// <summary>Fails the oldest pending load with a message; false when none waits.</summary>
    public bool FailLoad(string message, AdFormat? format = null) => Answer(format, new AdError(AdError.NoFill, message));

    /// <summary>The player watched the showing rewarded ad to its end and earns <paramref name="amount"/>.</summary>
    public void EarnReward(double amount, string type = "coins")
    {
        if (Showing is RewardedAd ad)
        {
            GrantReward(ad, new AdReward(amount, type));
        }
    }

    /// <summary>The player closes the showing ad.</summary>
    public void CloseAd()
    {
        if (Showing is { } ad)
        {
            Close(ad);
        }
    }

    /// <summary>The showing ad breaks off with an error.</summary>
    public void FailShowing(string message)
    {
        if (Showing is { } ad)
        {
            FailToShow(ad, new AdError(AdError.Internal, message));
        }
    }

    /// <summary>The player clicks the showing ad.</summary>
    public void ClickAd()
    {
        if (Showing is { } ad)
        {
            Click(ad);
        }
    }

    protected override void BeginLoad(AdLoad load)
    {
        lock (_pending)
        {
            _pending.Add(load);
        }
    }

    protected override void Present(FullScreenAd ad)
    {
    }

    protected override void Remove(FullScreenAd ad)
    {
    }

    protected internal override void PresentBanner(BannerView banner)
    {
        if (!_banners.Contains(banner))
        {
            _banners.Add(banner);
        }
    }

    protected internal override void RemoveBanner(BannerView banner) => _banners.Remove(banner);

    private bool Answer(AdFormat? format, AdError? error)
    {
        AdLoad? load = null;
        lock (_pending)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                if (format is null || _pending[i].Format == format)
                {
                    load = _pending[i];
                    _pending.RemoveAt(i);
                    break;
                }
            }
        }

        if (load is null)
        {
            return false;
        }

        if (error is null)
        {
            load.Fill();
        }
        else
        {
            load.Fail(error);
        }

        return true;
    }
}
