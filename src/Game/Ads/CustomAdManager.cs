namespace FortuneIsland.Game.Ads;

/// <summary>A store-link panel (see <see cref="StoreLinkPanel"/>).</summary>
public sealed class CustomAdManager : StoreLinkPanel
{
}
