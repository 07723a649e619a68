using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Platform.Audio;

/// <summary>One sound started, as recorded for tests and tools.</summary>
public readonly record struct PlayedSound(string Clip, string Source, float Volume, bool Loop, double RealTime);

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
    private readonly List<PlayedSound> _played = [];
    private readonly Dictionary<int, (AudioClip Clip, double Start, bool Loop)> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;

    public AudioSystem(World world) => _world = world;

    public IAudioOutput? Output { get; set; }

    /// <summary>Every sound started, oldest first (the last 4096).</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>Scales every voice.</summary>
    public float MasterVolume { get; set; } = 1f;

    public Vector3 ListenerPosition => Camera.Main(_world)?.Transform.Position ?? Vector3.Zero;

    /// <summary>Starts a voice and returns its handle; 0 when there was no clip.</summary>
    public int Play(AudioClip? clip, float volume, bool loop, string source)
    {
        if (clip is null)
        {
            return 0;
        }

        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        var voice = _nextVoice++;
        _voices[voice] = (clip, _world.Time.RealTime, loop);
        if (_played.Count == 4096)
        {
            _played.RemoveAt(0);
        }

        _played.Add(new PlayedSound(clip.Name, source ?? string.Empty, volume, loop, _world.Time.RealTime));
        Output?.Play(voice, clip, volume * MasterVolume, loop);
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
        if (_voices.ContainsKey(voice))
        {
            Output?.SetVolume(voice, Math.Clamp(volume, 0f, 1f) * MasterVolume);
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
