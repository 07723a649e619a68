/*
 * Checks when overlay hooks run within a frame. Hud draws one label from its hook, and
 * RecordingPresenter notes how many commands are waiting at the scene and at the end of the frame.
 * Without a presenter the hook must leave no commands behind.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.UI;

public class OverlayTests
{
    private sealed class Hud : Behaviour
    {
        protected internal override void OnOverlay() => World.Overlay.Label(new UiRect(10f, 10f, 300f, 40f), "FPS 60", 24f, Color.White);
    }

    private sealed class RecordingPresenter : IFramePresenter
    {
        public List<string> Seen { get; } = [];

        public void DrawScene(World world) => Seen.Add($"scene {world.Overlay.Commands.Count}");

        public void FinishFrame(World world)
        {
            Seen.Add($"finish {world.Overlay.Commands.Count} {world.Overlay.Commands[0].Text}");
            // Clearing here is what lets the second frame start with "scene 0"; otherwise the
            // label from the first would still be counted.
            world.Overlay.Clear();
        }
    }

    [Fact]
    public void Overlay_hooks_draw_between_the_scene_and_the_end_of_the_frame_and_only_with_a_backend()
    {
        var world = new World();
        world.CreateObject("Hud").Add(new Hud());
        world.Step(0.02f);
        Assert.Empty(world.Overlay.Commands);

        var presenter = new RecordingPresenter();
        world.Presenter = presenter;
        world.Step(0.02f, 2);

        Assert.Equal(["scene 0", "finish 1 FPS 60", "scene 0", "finish 1 FPS 60"], presenter.Seen);
    }
}
