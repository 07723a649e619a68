using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests;

/// <summary>
/// Draws nothing, but makes every frame of its world a drawn one, as a window does: for what is
/// done only in frames that are drawn (posing figures, placing map icons).
/// </summary>
internal sealed class DrawnFrames : IFramePresenter
{
    public static World On(World world)
    {
        world.Presenter = new DrawnFrames();
        return world;
    }

    public void DrawScene(World world)
    {
    }

    public void FinishFrame(World world)
    {
    }
}
