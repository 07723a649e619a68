using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Audio;

/// <summary>One sound started, as recorded for tests and tools.</summary>
public readonly record struct PlayedSound(string Clip, string Source, float Volume, bool Loop, double RealTime);

/// <summary>The mix a voice belongs to; each has its own volume under the master volume.</summary>
public enum SoundBus
{
    Effects,
    Music,
}

/// <summary>The sound device a window backend provides.</summary>
public interface IAudioOutput
{
    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once a frame: restarts loops, frees finished voices.</summary>
    void Update();
}

/// <summary>
/// The world's sound: starts and stops voices on the output (none when headless), keeps track
/// of which are playing by their clip's length in real time, and records every sound started.
/// The listener is the main camera.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private const int PlayedKept = 4096;
    private const int VoicesKept = 256;
    private readonly List<PlayedSound> _played = [];
    private readonly Dictionary<int, (AudioClip Clip, double Start, bool Loop, SoundBus Bus, float Volume)> _voices = [];
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;

    public AudioSystem(World world) => _world = world;

    public IAudioOutput? Output { get; set; }

    /// <summary>Every sound started, oldest first (the last 4096).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Scales every voice; playing voices follow at once.</summary>
    public float MasterVolume
    {
        get => _master;
        set => SetBusVolume(ref _master, value);
    }

    /// <summary>Scales the music voices.</summary>
    public float MusicVolume
    {
        get => _music;
        set => SetBusVolume(ref _music, value);
    }

    /// <summary>Scales every other voice: effects, voices, the world's sounds.</summary>
    public float EffectsVolume
    {
        get => _effects;
        set => SetBusVolume(ref _effects, value);
    }

    /// <summary>What a voice of <paramref name="volume"/> on <paramref name="bus"/> is sent to the device at.</summary>
    public float Mixed(float volume, SoundBus bus) => Math.Clamp(volume, 0f, 1f) * _master * (bus == SoundBus.Music ? _music : _effects);

    public Vector3 ListenerPosition => Camera.Main(_world)?.Transform.Position ?? Vector3.Zero;

    /// <summary>Starts a voice and returns its handle; 0 when there was no clip.</summary>
    public int Play(AudioClip? clip, float volume, bool loop, string source) => Play(clip, volume, loop, source, SoundBus.Effects);

    /// <summary>Starts a voice on a bus and returns its handle; 0 when there was no clip.</summary>
    public int Play(AudioClip? clip, float volume, bool loop, string source, SoundBus bus)
    {
        if (clip is null)
        {
            return 0;
        }

        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        var voice = _nextVoice++;
        _voices[voice] = (clip, _world.Time.RealTime, loop, bus, volume);
        if (_played.Count == PlayedKept)
        {
            _played.RemoveAt(0);
        }
        else if (_played.Capacity < PlayedKept)
        {
            // The whole record at the first sound, so it never grows during play; and room for
            // more voices at once than the loudest raid plays.
            _played.Capacity = PlayedKept;
            _voices.EnsureCapacity(VoicesKept);
            _finished.EnsureCapacity(VoicesKept);
        }

        _played.Add(new PlayedSound(clip.Name, source ?? string.Empty, volume, loop, _world.Time.RealTime));
        Output?.Play(voice, clip, Mixed(volume, bus), loop);
        return voice;
    }

    /// <summary>Plays a clip once at a world point, quieter with distance from the listener: full within <paramref name="minDistance"/>, silent from <paramref name="maxDistance"/>.</summary>
    public int PlayAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, float minDistance = 1f, float maxDistance = 50f) =>
        Play(clip, volume * Falloff(Vector3.Distance(position, ListenerPosition), minDistance, maxDistance), loop: false, source: "point");

    /// <summary>Linear falloff between the two distances.</summary>
    public static float Falloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance || maxDistance <= minDistance)
        {
            return 0f;
        }

        return 1f - ((distance - minDistance) / (maxDistance - minDistance));
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice))
        {
            Output?.Stop(voice);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
            _voices[voice] = v with { Volume = volume };
            Output?.SetVolume(voice, Mixed(volume, v.Bus));
        }
    }

    /// <summary>The volume a playing voice is sent to the device at now; 0 when it is not playing.</summary>
    public float MixedVolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? Mixed(v.Volume, v.Bus) : 0f;

    private void SetBusVolume(ref float bus, float value)
    {
        bus = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        foreach (var (voice, v) in _voices)
        {
            Output?.SetVolume(voice, Mixed(v.Volume, v.Bus));
        }
    }

    /// <summary>A looping voice plays until stopped; another for its clip's length.</summary>
    public bool IsPlaying(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        return v.Loop || _world.Time.RealTime - v.Start < v.Clip.Length;
    }

    /// <summary>Once a frame: forgets finished voices and lets the output do its housekeeping.</summary>
    public void Update()
    {
        foreach (var (voice, v) in _voices)
        {
            if (!v.Loop && _world.Time.RealTime - v.Start >= v.Clip.Length)
            {
                _finished.Add(voice);
            }
        }

        foreach (var voice in _finished)
        {
            _voices.Remove(voice);
            Output?.Stop(voice);
        }

        _finished.Clear();
        Output?.Update();
    }
}
