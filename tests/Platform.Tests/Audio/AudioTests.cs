/*
 * Checks the world's audio bookkeeping without a sound device: which voices start, at what volume,
 * and when they end. Sources and direct calls go through world.Audio, which logs sounds in Played
 * and passes voice commands to an IAudioOutput. FakeOutput writes those commands down as text, so
 * whole call sequences can be compared, including calls that should not be there.
 */
using System.Numerics;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Voice numbers appear in the recorded text, so the expected lists also fix that voices count
    /// up from 1 and that a restart takes a new one. Update is left out of the record because it
    /// would only add noise to the exact comparisons.
    /// </summary>
    private sealed class FakeOutput : IAudioOutput
    {
        public List<string> Calls { get; } = [];

        public void Play(int voice, AudioClip clip, float volume, bool loop) => Calls.Add($"play {voice} {clip.Name} {volume:0.##} {loop}");

        public void Stop(int voice) => Calls.Add($"stop {voice}");

        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume:0.##}");

        public void Update()
        {
        }
    }

    /// <summary>
    /// Silent samples are enough, since only the length matters: 8000 samples a second, so 0.5 s is
    /// 4000 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, 8000, new float[(int)(8000 * seconds)]);

    [Fact]
    public void Is_playing_follows_the_clips_length_in_real_time()
    {
        var world = new World();
        var source = world.CreateObject("Till").Add(new AudioSource { Clip = Clip("chime", 0.5f) });

        source.Play();
        // 0.4 s is short of the clip's 0.5 s, and the two further frames bring it to 0.6 s.
        world.Step(0.1f, 4);
        Assert.True(source.IsPlaying);
        world.Step(0.1f, 2);

        Assert.False(source.IsPlaying);
        Assert.Equal([new PlayedSound("chime", "Till", 1f, false, 0.0)], world.Audio.Played);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_play_restarts_from_the_beginning()
    {
        var world = new World();
        var output = new FakeOutput();
        world.Audio.Output = output;
        var source = world.CreateObject("Radio").Add(new AudioSource { Clip = Clip("tension", 0.2f), Loop = true, Volume = 0.5f });

        source.Play();
        // One second is five times the clip's 0.2 s, so without looping it would have ended long
        // before.
        world.Step(0.1f, 10);
        Assert.True(source.IsPlaying);
        source.Play();
        source.Stop();

        Assert.False(source.IsPlaying);
        // The second Play stops voice 1 before it starts voice 2, so a source does not play its
        // own clip over itself.
        Assert.Equal(["play 1 tension 0.5 True", "stop 1", "play 2 tension 0.5 True", "stop 2"], output.Calls);
    }

    [Fact]
    public void One_shots_overlap_and_stop_with_the_source_when_it_is_disabled()
    {
        var world = new World();
        var output = new FakeOutput();
        world.Audio.Output = output;
        var source = world.CreateObject("Coins").Add(new AudioSource { Volume = 0.8f });
        var coin = Clip("coin", 1f);

        source.PlayOneShot(coin);
        source.PlayOneShot(coin, 0.5f);
        source.Enabled = false;

        // The one-shot's scale multiplies the source's volume, 0.8 * 0.5 = 0.4. No stop comes
        // between the two plays, so they overlap, and disabling the source ends both.
        Assert.Equal(["play 1 coin 0.8 False", "play 2 coin 0.4 False", "stop 1", "stop 2"], output.Calls);
        Assert.Equal(2, world.Audio.Played.Count);
    }

    /// <summary>
    /// Volume is full up to the minimum distance and falls in a straight line to 0 at the maximum:
    /// at 25.5 it is (50 - 25.5) / (50 - 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(25.5f, 0.5f)]
    [InlineData(50f, 0f)]
    [InlineData(80f, 0f)]
    public void A_clip_at_a_point_is_quieter_with_distance_from_the_camera(float distance, float expected)
    {
        var world = new World();
        var camera = world.CreateObject("Camera", new Vector3(0f, 0f, 0f), Quaternion.Identity);
        camera.Tag = Camera.MainTag;
        camera.Add(new Camera());
        // Moved after creation, so the distance must use the camera's position at the time of
        // playing. Measured from the origin, the case at distance 1 would give (50 - 11) / 49 =
        // 0.8 and not 1.
        camera.Transform.Position = new Vector3(10f, 0f, 0f);

        world.Audio.PlayAtPoint(Clip("boom", 1f), new Vector3(10f + distance, 0f, 0f), minDistance: 1f, maxDistance: 50f);

        Assert.Equal(expected, world.Audio.Played[^1].Volume, 0.0001f);
    }

    [Fact]
    public void A_source_playing_on_start_and_a_missing_clip()
    {
        var world = new World();
        world.CreateObject("Rain").Add(new AudioSource { Clip = Clip("rain", 2f), Loop = true, PlayOnStart = true });
        var silent = world.CreateObject("Mute").Add(new AudioSource());

        world.Step(0.02f);
        // Playing without a clip is quietly ignored: it adds nothing to Played, which holds just
        // the rain, and the source does not count as playing.
        silent.Play();

        Assert.Equal("rain", Assert.Single(world.Audio.Played).Clip);
        Assert.False(silent.IsPlaying);
    }

    [Fact]
    public void Finished_voices_are_released_on_the_output()
    {
        var world = new World();
        var output = new FakeOutput();
        world.Audio.Output = output;
        var voice = world.Audio.Play(Clip("click", 0.05f), 2f, loop: false, "ui");

        world.Step(0.1f);

        // The volume of 2 is clamped to 1 on its way out. Nothing in the test stops the voice; the
        // stop is sent because the 0.05 s clip ended within the 0.1 s frame.
        Assert.Equal(["play 1 click 1 False", "stop 1"], output.Calls);
        Assert.False(world.Audio.IsPlaying(voice));
    }
}
