/*
 * Tests small scene effects one at a time: glitching images, blinking lights, sounds tied to
 * distance, triggers or buttons, the frame-rate readout, floating objects, billboards, renderer
 * switches and the cover flag. Each test builds a bare world with just the objects its effect
 * needs, steps it at a fixed 1/60 s and reads the components back. Fixed steps make the timings
 * countable in frames: 30 frames are half a second. World physics is switched on in the tests that
 * need triggers or bodies.
 */
using System.Numerics;
using FortuneIsland.Game.Effects;
using FortuneIsland.Kit.Cover;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;
using FortuneIsland.Platform.UI;

namespace FortuneIsland.Game.Tests.Effects;

public class EffectsTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The samples are all zero, because the tests look at the clip's name, the volume and the
    /// playing state, not at what would be heard.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", 8000, new float[8000]);

    [Fact]
    public void The_glitch_jitters_every_tenth_of_a_second_and_each_jitter_settles_after_its_duration()
    {
        var world = new World();
        var image = world.CreateObject("TV image").Add(new Image());
        var glitch = world.CreateObject("TV").Add(new GlitchEffect { tvImage = image, glitchFrequency = 0.5f, glitchDuration = 0.2f });
        world.Step(Dt);
        Assert.False(image.SceneObject.ActiveSelf);

        // The second call comes while the glitch is already running and must not add a second
        // schedule of jitters.
        glitch.StartGlitch();
        glitch.StartGlitch();
        Assert.True(image.SceneObject.ActiveSelf);
        world.Step(Dt);
        Assert.NotEqual(Color.White, image.Color);
        Assert.NotEqual(Vector2.Zero, image.AnchoredPosition);
        Assert.InRange(image.AnchoredPosition.X, -5f, 5f);
        Assert.InRange(image.Color.R, 0.9f, 1.1f);

        // Settled after 0.2 s, and jittered again at 0.5 s: one schedule, not two.
        world.Step(Dt, 15);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(Vector2.Zero, image.AnchoredPosition);
        // By now 16 frames, about 0.27 s, have passed since the start: past the 0.2 s duration but
        // short of the next jitter. Another 16 bring it to about 0.53 s, just after the jitter due
        // at 0.5 s.
        world.Step(Dt, 16);
        Assert.NotEqual(Color.White, image.Color);
        var jitters = 0;
        var last = image.Color;
        // Counts changes to a new colour other than white, so settling back is not counted, nor is
        // the jitter already showing in last. 120 frames are 2 s, which at one jitter per 0.5 s
        // gives 4.
        for (var i = 0; i < 120; i++)
        {
            world.Step(Dt);
            if (image.Color != last && image.Color != Color.White)
            {
                jitters++;
            }

            last = image.Color;
        }

        Assert.Equal(4, jitters);

        // The last jitter came a moment ago and has not settled yet, so stopping must itself put
        // the white colour back.
        glitch.StopGlitch();
        Assert.False(glitch.isGlitching);
        Assert.False(image.SceneObject.ActiveSelf);
        Assert.Equal(Color.White, image.Color);
    }

    /// <summary>
    /// Equal minimum and maximum take the randomness out, so the gap between toggles can be worked
    /// out.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    public void A_blinking_light_toggles_on_the_first_frame_at_or_after_its_interval(float min, float max)
    {
        var world = new World();
        var o = world.CreateObject("Lamp");
        var light = o.Add(new PointLight());
        var blink = o.Add(new RandomBlinkLight { minInterval = min, maxInterval = max });
        var toggles = new List<long>();
        var was = light.Enabled;
        for (var i = 0; i < 130; i++)
        {
            world.Step(Dt);
            if (light.Enabled != was)
            {
                toggles.Add(world.Time.FrameCount);
                was = light.Enabled;
            }
        }

        // nextBlinkTime holds the length of the interval, not a moment on the clock.
        Assert.Equal(min, blink.nextBlinkTime);

        // Frame time accumulates from the first frame hook (the second frame counts the first step).
        var every = (int)MathF.Ceiling((min / Dt) - 0.001f);
        // An interval of 0.5 s gives 30 frames and 0.25 s gives 15; taking off 0.001 stops a
        // rounding error just above 30 from becoming 31. At least two toggles are required, as
        // otherwise the loop below would compare nothing and pass.
        Assert.True(toggles.Count >= 2);
        for (var i = 1; i < toggles.Count; i++)
        {
            Assert.InRange(toggles[i] - toggles[i - 1], every, every + 1);
        }
    }

    [Fact]
    public void A_blinking_light_with_no_light_says_so_and_does_nothing()
    {
        var world = new World();
        world.CreateObject("Lamp").Add(new RandomBlinkLight());
        world.Step(Dt, 5);
        // The list must match exactly, so five frames write the error once, not five times.
        Assert.Equal(["Tidak ada komponen Light yang terhubung ke script!"], world.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Volume falls in a straight line over the default range of 10 units: 5 away gives 1 - 5/10 =
    /// 0.5, and 9.9 away gives 0.01. At 10 the source stops, and beyond that the volume stays at 0
    /// instead of going negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(5f, 0.5f, true)]
    [InlineData(9.9f, 0.01f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(25f, 0f, false)]
    public void Proximity_sound_is_full_at_the_object_and_silent_and_stopped_from_the_distance_on(float distance, float volume, bool playing)
    {
        var world = new World();
        var player = world.CreateObject("Player", new Vector3(distance, 0f, 0f), Quaternion.Identity);
        var o = world.CreateObject("Radio");
        // The source is not started here, so playing is the doing of ProximityAudio. Looping keeps
        // the clip from ending by itself.
        var source = o.Add(new AudioSource { Clip = Tune, Loop = true });
        o.Add(new ProximityAudio { player = player.Transform, audioSource = source });
        world.Step(Dt, 2);
        Assert.Equal(volume, source.Volume, 3);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void Proximity_sound_stops_at_the_edge_and_starts_again_a_little_nearer()
    {
        var world = new World();
        var player = world.CreateObject("Player", new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var o = world.CreateObject("Radio");
        var source = o.Add(new AudioSource { Clip = Tune, Loop = true });
        o.Add(new ProximityAudio { player = player.Transform, audioSource = source });
        world.Step(Dt);
        Assert.True(source.IsPlaying);
        // Exactly 10 units already counts as out of range. Coming back to 9.95 must start the
        // stopped source again, not merely raise its volume.
        player.Transform.Position = new Vector3(10f, 0f, 0f);
        world.Step(Dt);
        Assert.False(source.IsPlaying);
        player.Transform.Position = new Vector3(9.95f, 0f, 0f);
        world.Step(Dt);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Entering_the_volume_plays_from_the_start_and_leaving_it_stops()
    {
        var world = new World();
        world.UsePhysics();
        var zone = world.CreateObject("Surf");
        // The box reaches 2 units to each side of the origin, so the player's sphere at 20 is well
        // outside it and at the origin well inside.
        zone.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(4f, 4f, 4f) });
        var source = zone.Add(new AudioSource { Clip = Tune, Loop = true });
        zone.Add(new DynamicAudio());
        var player = world.CreateObject("Player", new Vector3(20f, 0f, 0f), Quaternion.Identity);
        // DynamicAudio is given no reference to the player; the test marks the visitor with this
        // tag and a collider.
        player.Tag = "Player";
        player.Add(new SphereCollider { Radius = 0.5f });
        world.Step(Dt, 3);
        Assert.False(source.IsPlaying);
        player.Transform.Position = Vector3.Zero;
        world.Step(Dt, 3);
        Assert.True(source.IsPlaying);
        player.Transform.Position = new Vector3(20f, 0f, 0f);
        world.Step(Dt, 3);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_button_sound_clicks_for_every_button_while_it_is_enabled()
    {
        var world = new World();
        var o = world.CreateObject("Clicks");
        var sound = o.Add(new ButtonSound { audioSource = o.Add(new AudioSource()), buttonClickSound = Tune, EveryButton = true });
        // Both buttons are made after the sound component and are not handed to it, yet their
        // clicks must be heard. One click on A and two on B make 3, and the count stays at 3 once
        // the component is disabled.
        var a = world.CreateObject("A").Add(new Button());
        var b = world.CreateObject("B").Add(new Button());
        world.Step(Dt);
        a.Click();
        b.Click();
        b.Click();
        Assert.Equal(3, world.Audio.Played.Count(p => p.Clip == "tune"));
        sound.Enabled = false;
        a.Click();
        Assert.Equal(3, world.Audio.Played.Count(p => p.Clip == "tune"));
    }

    [Fact]
    public void The_frame_rate_readout_measures_real_time_so_a_paused_game_reads_true()
    {
        var world = new World();
        var fps = world.CreateObject("FPS").Add(new FPSDisplay());
        // Game time stands still, so a readout fed by scaled time would not arrive at 1/60 s. That
        // value is 16.67 ms, shown as 16.7 ms and 60 fps.
        world.Time.TimeScale = 0f;
        world.Step(1f / 60f, 200);
        Assert.Equal(1f / 60f, fps.deltaTime, 4);
        Assert.Equal("16.7 ms (60 fps)", FPSDisplay.Format(fps.deltaTime));
        // The sizes fit 2% of the screen height with the fraction dropped: 21.6 becomes 21 and
        // 14.4 becomes 14.
        Assert.Equal(21, FPSDisplay.FontSizeFor(1080));
        Assert.Equal(14, FPSDisplay.FontSizeFor(720));
    }

    [Fact]
    public void Water_float_lifts_a_sunk_object_to_the_water_and_leaves_higher_ones_alone()
    {
        var world = new World();
        var low = world.CreateObject("Low", new Vector3(3f, 10f, 4f), Quaternion.Identity).Add(new WaterFloat());
        var high = world.CreateObject("High", new Vector3(0f, 20f, 0f), Quaternion.Identity).Add(new WaterFloat());
        world.Step(Dt);
        // Without a height of its own the component uses 15.5. Only Y changes: the low object
        // rises from 10 to 15.5 and keeps X and Z, while the one at 20 stays.
        Assert.Equal(new Vector3(3f, 15.5f, 4f), low.Transform.Position);
        Assert.Equal(20f, high.Transform.Position.Y);
    }

    [Fact]
    public void A_dinghy_dropped_in_the_water_floats_at_its_level_and_falls_asleep_there_until_pushed()
    {
        var world = new World();
        world.UsePhysics();
        var dinghy = world.CreateObject("Dinghy", new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var body = dinghy.Add(new RigidBody { Mass = 80f, Drag = 3f, FreezeRotation = true });
        dinghy.Add(new WaterFloat { WaterHeight = -0.75f });
        world.Step(Dt, 240);

        Assert.Equal(-0.75f, dinghy.Transform.Position.Y, 3);
        // The body must come to rest afloat rather than being lifted again every frame; the
        // further second shows that it does not sink while asleep.
        Assert.True(body.IsSleeping, $"still moving at {body.Velocity}");
        world.Step(Dt, 60);
        Assert.Equal(-0.75f, dinghy.Transform.Position.Y, 3);

        // A push sends it across the water, still afloat.
        body.AddForce(new Vector3(400f, 0f, 0f), ForceMode.Impulse);
        // An impulse of 400 on a mass of 80 gives 5 units per second, or 2.5 units in these 30
        // frames without drag. The check asks for more than 1, which leaves room for the drag of
        // 3.
        world.Step(Dt, 30);
        Assert.True(dinghy.Transform.Position.X > 1f, $"at {dinghy.Transform.Position}");
        Assert.Equal(-0.75f, dinghy.Transform.Position.Y, 3);
    }

    [Fact]
    public void Billboards_face_the_way_the_camera_looks()
    {
        var world = new World();
        var camera = world.CreateObject("Camera", new Vector3(0f, 2f, -10f), Rotations.Euler(0f, 90f, 0f));
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera());
        // The signs stand in different places, so turning towards the camera's position would give
        // two different directions. Both must instead match the camera's forward direction.
        var a = world.CreateObject("Sign A", new Vector3(5f, 0f, 5f), Quaternion.Identity).Add(new Billboard());
        var b = world.CreateObject("Sign B", new Vector3(-5f, 0f, 5f), Quaternion.Identity).Add(new Billboard12());
        world.Step(Dt);
        var forward = camera.Transform.Forward;
        Assert.True(Vector3.Distance(forward, a.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(forward, b.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Disable_renderer_hides_the_mesh_and_keeps_the_object_and_force_visible_brings_one_back()
    {
        var world = new World();
        var wall = world.CreateObject("Wall");
        var renderer = wall.Add(new MeshRenderer(PrimitiveShape.Box, Color.White));
        var collider = wall.Add(new BoxCollider());
        wall.Add(new DisableRenderer());
        world.Step(Dt);
        Assert.False(renderer.Enabled);
        Assert.True(wall.ActiveSelf);
        Assert.True(collider.Enabled);

        var camera = world.CreateObject("Camera", new Vector3(0f, 0f, -10f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        var cam = camera.Add(new Camera());
        var boat = world.CreateObject("Boat");
        var hull = boat.Add(new MeshRenderer(PrimitiveShape.Box, Color.White));
        boat.Add(new ForceVisible());
        world.Step(Dt);
        // Visibility is updated by hand here. The second update, after the hull is switched off,
        // must switch it on again.
        world.Visibility.Update(cam);
        Assert.True(hull.IsVisible);
        hull.Enabled = false;
        world.Visibility.Update(cam);
        Assert.True(hull.Enabled);
    }

    [Fact]
    public void The_cover_button_sets_the_flag_while_held_and_a_new_handler_starts_it_cleared()
    {
        // The flag is read through the world, not the handler, so handlers in one world share it.
        var world = new World();
        var handler = world.CreateObject("Cover").Add(new CoverButtonHandler());
        world.Step(Dt);
        handler.OnCoverButtonPress();
        Assert.True(CoverFlag.In(world).IsCoverButtonPressed);
        world.Step(Dt, 5);
        Assert.True(handler.IsCoverButtonPressed);
        handler.OnCoverButtonRelease();
        Assert.False(CoverFlag.In(world).IsCoverButtonPressed);

        // A press left over from the last scene does not carry into the next one.
        handler.OnCoverButtonPress();
        // No release is sent before the second handler arrives, so the flag can only be cleared by
        // that handler starting up in the next step.
        world.CreateObject("Next scene's cover").Add(new CoverButtonHandler());
        world.Step(Dt);
        Assert.False(CoverFlag.In(world).IsCoverButtonPressed);
    }
}
