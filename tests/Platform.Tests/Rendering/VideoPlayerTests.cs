/*
 * Runs a video player on game time with a clip whose painter notes each frame number it is asked
 * for. That list shows which frames were painted, in what order and how often, while counters on
 * Ended show when a pass finishes. Time moves only through World.Step, so each test picks its step
 * count against the clip's length of one second.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Platform.Tests.Rendering;

public class VideoPlayerTests
{
    // Ten frames at ten a second: one second long; each frame paints its number into the first pixel.
    private static VideoClip Clip(List<int> painted) => new("Test", 4, 2, 10f, 10, (i, t) =>
    {
        // Recorded on each call, so a frame painted twice would appear twice in the list.
        painted.Add(i);
        t.SetPixel(0, 0, new Color(i / 10f, 0f, 0f));
    });

    [Fact]
    public void A_clip_plays_its_frames_in_order_on_game_time_and_ends_once_leaving_its_last_frame()
    {
        var world = new World();
        var painted = new List<int>();
        var image = world.CreateObject("Screen").Add(new Image());
        // Hidden beforehand, so that the active check further down proves Play switched it on.
        image.SceneObject.SetActive(false);
        var player = world.CreateObject("Player").Add(new VideoPlayer { Clip = Clip(painted), Target = image });
        var ends = 0;
        player.Ended += _ => ends++;
        world.Step(0.05f);
        player.Play();
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Same(player.Picture, image.Texture);

        // Ten steps are 0.5 s, half the clip.
        world.Step(0.05f, 10);
        Assert.Equal(0, ends);
        Assert.True(player.IsPlaying);

        // A pause holds it.
        world.Time.TimeScale = 0f;
        // Five seconds' worth of steps, five times the clip, must not move it while the time scale
        // is 0.
        world.Step(0.05f, 100);
        Assert.Equal(0, ends);
        world.Time.TimeScale = 1f;

        world.Step(0.05f, 40);
        Assert.Equal(1, ends);
        Assert.False(player.IsPlaying);
        // Steps of 0.05 s fall on each frame about twice, yet each one is painted once.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9], painted);
        Assert.Equal(9, player.Frame);
    }

    [Fact]
    public void A_looping_clip_ends_once_a_pass_and_a_handler_may_leave_during_the_call()
    {
        var world = new World();
        var player = world.CreateObject("Player").Add(new VideoPlayer { Clip = Clip([]), IsLooping = true });
        var first = 0;
        var second = 0;
        void Once(VideoPlayer vp)
        {
            first++;
            // Removes itself while Ended is being raised; the other handler must still get its
            // call for this pass and for later ones.
            vp.Ended -= Once;
        }

        player.Ended += Once;
        player.Ended += _ => second++;
        player.Play();
        // 61 steps are 3.05 s: three passes, plus one step so that rounding cannot hold back the
        // third end.
        world.Step(0.05f, 61);
        Assert.Equal(1, first);
        Assert.Equal(3, second);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Hide_when_done_hides_the_screen_and_play_after_the_end_starts_again()
    {
        var world = new World();
        var screen = world.CreateObject("Frame");
        // The picture is a child of the screen object, and it is the screen that gets shown and
        // hidden.
        var image = world.CreateObject("Picture", screen.Transform).Add(new Image());
        screen.SetActive(false);
        var painted = new List<int>();
        var player = world.CreateObject("Player").Add(new VideoPlayer { Clip = Clip(painted), Target = image, Screen = screen, HideWhenDone = true });
        player.Play();
        Assert.True(screen.ActiveSelf);
        world.Step(0.1f, 12);
        Assert.False(screen.ActiveSelf);
        // Emptied so that the list holds only what the second Play paints: frame 0, at once and
        // without a step.
        painted.Clear();
        player.Play();
        Assert.Equal([0], painted);
    }

    [Fact]
    public void Playing_without_a_clip_says_so_and_a_bad_clip_is_refused()
    {
        var world = new World();
        var player = world.CreateObject("Player").Add(new VideoPlayer());
        // A missing clip is not an exception: the player stays stopped and logs a warning.
        player.Play();
        Assert.False(player.IsPlaying);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no clip", StringComparison.Ordinal));
        // A rate of 0 frames a second is refused here, and a clip of 0 frames next.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 4, 4, 0f, 1, (_, _) => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VideoClip("x", 4, 4, 10f, 0, (_, _) => { }));
    }
}
