/*
 * Drives the trigger-started cutscene and the trigger-started video, first in a bare physics world
 * and then in the built town. Field sets up a trigger and a distant body, and Enter moves that
 * body out and back in so that each call is a new entry. The body's tag decides whether the entry
 * counts as the player's. The town test moves the real player onto the triggers instead and
 * watches the main camera and the news picture.
 */
using System.Numerics;
using FortuneIsland.Content.Town;
using FortuneIsland.Game.Scenes;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Game.Tests.Scenes;

public class CutsceneTests
{
    /// <summary>
    /// The box reaches 1 unit from its centre and the body starts 10 units away with a radius of
    /// 0.4, so nothing touches until Enter moves it.
    /// </summary>
    private static (World World, SceneObject Body, SceneObject Trigger) Field()
    {
        var world = new World();
        world.UsePhysics();
        var trigger = world.CreateObject("Trigger");
        trigger.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
        var body = world.CreateObject("Body", new Vector3(10f, 0f, 0f), Quaternion.Identity);
        body.Add(new SphereCollider { Radius = 0.4f });
        body.Add(new RigidBody { IsKinematic = true });
        return (world, body, trigger);
    }

    /// <summary>
    /// The two frames outside let physics register the exit; without them a second call would find
    /// the body still inside and raise no new entry. One call takes 4 × 0.05 = 0.2 seconds of game
    /// time.
    /// </summary>
    private static void Enter(World world, SceneObject body)
    {
        body.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(0.05f, 2);
        body.Transform.Position = Vector3.Zero;
        world.Step(0.05f, 2);
    }

    [Fact]
    public void The_sequence_shows_the_second_camera_for_sixteen_seconds_of_game_time_once()
    {
        var (world, body, trigger) = Field();
        var cam1 = world.CreateObject("Cam1");
        var cam2 = world.CreateObject("Cam2");
        var sequence = trigger.Add(new SceneSequence { Cam1 = cam1, Cam2 = cam2 });
        // One frame lets the sequence set its starting state, first camera on and second off.
        world.Step(0.05f);
        Assert.True(cam1.ActiveSelf);
        Assert.False(cam2.ActiveSelf);

        body.Tag = "Player";
        Enter(world, body);
        Assert.True(sequence.sequenceStarted);
        Assert.True(cam2.ActiveSelf);
        Assert.False(cam1.ActiveSelf);

        // A pause holds the cutscene camera; entering again changes nothing.
        world.Time.TimeScale = 0f;
        // 300 frames of 0.1 are 30 seconds, well past the sixteen, so a sequence counting unscaled
        // time would have ended here.
        world.Step(0.1f, 300);
        Assert.True(cam2.ActiveSelf);
        world.Time.TimeScale = 1f;
        Enter(world, body);
        // About 0.3 seconds have already run since the first entry, so 15 more reach roughly 15.3,
        // and the next 0.8 carry the total just past 16.
        world.Step(0.1f, 150);
        Assert.True(cam2.ActiveSelf);
        world.Step(0.1f, 8);
        Assert.True(cam1.ActiveSelf);
        Assert.False(cam2.ActiveSelf);

        // The sequence has finished by now, and a further entry must not start it again.
        Enter(world, body);
        Assert.True(cam1.ActiveSelf);
    }

    [Fact]
    public void The_video_trigger_ignores_others_plays_once_for_the_player_and_its_end_fires_once()
    {
        var (world, body, trigger) = Field();
        var player = world.CreateObject("Video").Add(new VideoPlayer { Clip = new VideoClip("Clip", 2, 2, 10f, 5, static (_, _) => { }) });
        var once = trigger.Add(new PlayVideoOnce { videoPlayer = player });
        body.Tag = "Vehicle";
        Enter(world, body);
        Assert.False(once.hasPlayed);
        Assert.False(player.IsPlaying);

        body.Tag = "Player";
        Enter(world, body);
        Assert.True(once.hasPlayed);
        Assert.True(player.IsPlaying);
        Enter(world, body);
        world.Step(0.1f, 20);
        Assert.False(player.IsPlaying);

        // Played again by something else: the handler left after the first end.
        player.Play();
        world.Step(0.1f, 20);
        // The list is the whole log in order: the vehicle's entry, the player's first entry, the
        // player's second entry and the first end of the video. The second playback ends too but
        // adds no line.
        Assert.Equal(
            [
                "Bukan player atau video sudah pernah dimainkan.",
                "Player menyentuh trigger, video dimulai!",
                "Bukan player atau video sudah pernah dimainkan.",
                "Video selesai, lanjutkan gameplay!",
            ],
            world.Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void In_the_town_the_pier_flies_the_harbor_camera_and_the_square_plays_the_news()
    {
        using var game = new SceneWorld(stores: false);
        game.Load(TownScene.Name);
        var player = game.World.FindWithTag("Player")!;
        player.Transform.Position = game.World.FindByName(ScenesBuilder.FlyOverTriggerName)!.Transform.Position;
        game.Run(0.3f);
        Assert.Equal(ScenesBuilder.FlyOverCameraName, Camera.Main(game.World)!.Name);
        // The 0.3 seconds already run come on top of Duration, which puts this check past the end
        // of the shot.
        game.Run(SceneSequence.Duration);
        Assert.NotEqual(ScenesBuilder.FlyOverCameraName, Camera.Main(game.World)!.Name);

        player.Transform.Position = game.World.FindByName("News trigger")!.Transform.Position;
        game.Run(0.3f);
        Assert.True(game.World.FindByName("News picture frame")!.ActiveSelf);
        game.Run(7f);
        // The frame is expected to be hidden by now, so the lookup has to include inactive
        // objects.
        Assert.False(game.World.FindByName("News picture frame", includeInactive: true)!.ActiveSelf);
        Assert.Contains(game.World.Log.Entries, e => e.Text == "Video selesai, lanjutkan gameplay!");
    }
}
