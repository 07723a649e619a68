using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Audio;

/// <summary>
/// Plays clips from its object: <see cref="Play"/> restarts its clip from the beginning,
/// <see cref="PlayOneShot"/> overlaps as many plays as are asked for. A spatial source is
/// quieter the farther it is from the listener. Disabling or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<int> _oneShots = [];
    private int _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnStart { get; set; }

    public bool Spatial { get; set; }

    /// <summary>The mix its sounds go to (music has a volume of its own).</summary>
    public SoundBus Bus { get; set; } = SoundBus.Effects;

    /// <summary>The handle of its own clip's voice while one plays; 0 otherwise.</summary>
    public int Voice => _voice;

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 50f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (_voice != 0)
            {
                World.Audio.SetVolume(_voice, EffectiveVolume(_volume));
            }
        }
    }

    /// <summary>Its own clip is playing (not counting one-shots).</summary>
    public bool IsPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    public void Play()
    {
        Stop(oneShotsToo: false);
        _voice = World.Audio.Play(Clip, EffectiveVolume(_volume), Loop, Name, Bus);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var voice = World.Audio.Play(clip, EffectiveVolume(_volume * volumeScale), loop: false, Name, Bus);
        if (voice != 0)
        {
            // Those that have finished are let go (a loop, not a predicate: nothing made per sound).
            var audio = World.Audio;
            var kept = 0;
            for (var i = 0; i < _oneShots.Count; i++)
            {
                if (audio.IsPlaying(_oneShots[i]))
                {
                    _oneShots[kept++] = _oneShots[i];
                }
            }

            _oneShots.RemoveRange(kept, _oneShots.Count - kept);
            _oneShots.Add(voice);
        }
    }

    /// <summary>Stops its clip and its one-shots.</summary>
    public void Stop() => Stop(oneShotsToo: true);

    protected internal override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();

    private void Stop(bool oneShotsToo)
    {
        if (_voice != 0)
        {
            World.Audio.Stop(_voice);
            _voice = 0;
        }

        if (oneShotsToo)
        {
            foreach (var v in _oneShots)
            {
                World.Audio.Stop(v);
            }

            _oneShots.Clear();
        }
    }

    private float EffectiveVolume(float volume)
    {
        if (!Spatial)
        {
            return volume;
        }

        var distance = System.Numerics.Vector3.Distance(Transform.Position, World.Audio.ListenerPosition);
        return volume * AudioSystem.Falloff(distance, MinDistance, MaxDistance);
    }
}
