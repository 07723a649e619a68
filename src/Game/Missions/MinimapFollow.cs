using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Missions;

/// <summary>
/// Scrolls a map's picture under its frame so the followed object stays in the frame's centre.
/// The picture's centre is the world origin, as for <see cref="MinimapIcon"/>; the frame clips the rest.
/// </summary>
public sealed class MinimapFollow : Behaviour
{
    public Transform? Followed { get; set; }

    /// <summary>The picture that moves, with the icons inside it.</summary>
    public Widget? Content { get; set; }

    public System.Numerics.Vector2 MapWorldSize { get; set; } = new(400f, 400f);

    public System.Numerics.Vector2 MinimapSize { get; set; } = new(200f, 200f);

    protected override void OnLateFrame()
    {
        if (Followed.IsAlive() && Content.IsAlive())
        {
            Content.AnchoredPosition = -MinimapIcon.MapPosition(Followed.Position, MapWorldSize, MinimapSize);
        }
    }
}
