namespace FortuneIsland.Platform.Core;

/// <summary>
/// What draws a world: the window backend. The world calls it in step 8 of a frame, and runs
/// the overlay hooks between the scene and the end of the frame.
/// </summary>
public interface IFramePresenter
{
    void DrawScene(World world);

    void FinishFrame(World world);
}
