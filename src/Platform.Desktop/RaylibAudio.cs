/*
 * Plays clips through raylib under voice numbers chosen by the caller. TryOpen is the way in,
 * since it opens the device before it hands out an instance. Play turns a clip into a raylib sound
 * through SoundOf on first use, then starts an alias of it and files that under the voice number,
 * where Stop, SetVolume and Update find it. Update has to be called regularly, because looping
 * happens there and not in raylib.
 */
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using Raylib_cs;

namespace FortuneIsland.Platform.Desktop;

/// <summary>
/// The sound device through raylib: each clip is uploaded once, each voice plays an alias of it
/// so plays overlap, and looping voices restart when they run out.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// Keyed by reference, so two clip objects with equal contents get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A voice that has run out keeps its entry, and its alias, until Stop or Dispose.
    /// </summary>
    private readonly Dictionary<int, (Sound Alias, bool Loop)> _voices = [];

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default sound device; without one, writes one warning and returns null (the game runs silent).</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        // Has to come before InitAudioDevice, the call that goes to the system's sound library.
        AlsaQuiet.Apply();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened; the game runs silent");
            return null;
        }

        return new RaylibAudio();
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        _voices[voice] = (alias, loop);
    }

    public void Stop(int voice)
    {
        // An unknown voice number is ignored, so stopping twice does no harm.
        if (_voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Alias, volume);
        }
    }

    public void Update()
    {
        foreach (var (_, v) in _voices)
        {
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias))
            {
                Raylib.PlaySound(v.Alias);
            }
        }
    }

    public void Dispose()
    {
        // Aliases go before the sounds, because an alias shares the sample data of the sound it
        // was made from.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }

        foreach (var s in _sounds.Values)
        {
            Raylib.UnloadSound(s);
        }

        _voices.Clear();
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud samples from overflowing the short: 0.5 becomes 16383, and
            // 1.5 is cut to 1 and becomes 32767.
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        // The array is pinned so that the pointer in the wave stays good while raylib reads it.
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The sound keeps its own converted copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = sound;
        return sound;
    }
}
