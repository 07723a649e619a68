using System.Numerics;

namespace FortuneIsland.Content.Town;

// The places of the cutscenes.
public static partial class TownLayout
{
    /// <summary>The land end of the pier: walking onto it starts the fly-over of the harbor.</summary>
    public static readonly Vector3 HarborFlyOverTrigger = HarborPier + new Vector3(0f, 1f, 4f);

    /// <summary>The news screen on the square; walking up to it plays the island's news once.</summary>
    public static readonly Vector3 NewsScreen = SquareBlock.Centre + new Vector3(0f, 0f, -14f);
}
