using System.Diagnostics.CodeAnalysis;

namespace FortuneIsland.Game.Ads;

/// <summary>A store-link panel (see <see cref="StoreLinkPanel"/>); the same design under the name some scenes use.</summary>
#pragma warning disable CS8981 // The class name is the one the scenes use.
[SuppressMessage("Style", "IDE1006", Justification = "class name fixed by the scene interface")]
public sealed class iklannativepribadi : StoreLinkPanel
{
}
#pragma warning restore CS8981
