using FortuneIsland.Platform.Ads;

namespace FortuneIsland.Platform.Core;

// The ad network the world's behaviours talk to.
public sealed partial class World
{
    private IAdNetwork? _ads;

    /// <summary>The ad network: the offline one unless a test or the app sets another.</summary>
    public IAdNetwork Ads
    {
        get => _ads ??= new OfflineAdNetwork(this);
        set => _ads = value;
    }
}
