using FortuneIsland.Platform.Audio;

namespace FortuneIsland.Content.Sounds;

/// <summary>The town's atmosphere: the surf at the harbor and the tune a shop plays, synthesised and made to loop.</summary>
public static class EffectSounds
{
    private static readonly Lazy<AudioClip> WavesClip = new(() => Synth.Later("waves", 9f, static s =>
    {
        // Three swells of surf in 9 s: a dull rumble under each, a hiss as it breaks.
        for (var i = 0; i < 3; i++)
        {
            var at = i * 3f;
            s.Noise(at, 3.2f, 0.35f, 0.02f, attack: 1.2f, decay: 1.1f);
            s.Noise(at + 0.9f, 2f, 0.16f, 0.35f, attack: 0.5f, decay: 0.6f);
        }

        return s.LoopFade(0.1f).Normalize(0.6f);
    }, seed: 41));

    private static readonly Lazy<AudioClip> ShopMusicClip = new(() => Synth.Later("shop music", 8f, static s =>
    {
        // Eight bars of a light tune over a bass line, 120 beats a minute.
        float[] melody = [523.3f, 659.3f, 784f, 659.3f, 587.3f, 698.5f, 880f, 698.5f, 523.3f, 659.3f, 784f, 1046.5f, 987.8f, 784f, 659.3f, 587.3f];
        float[] bass = [130.8f, 174.6f, 130.8f, 196f];
        for (var i = 0; i < melody.Length; i++)
        {
            s.Tone(i * 0.5f, 0.45f, melody[i], melody[i], 0.35f, decay: 0.25f, wave: Waveform.Triangle);
        }

        for (var i = 0; i < 16; i++)
        {
            s.Tone(i * 0.5f, 0.4f, bass[i / 4], bass[i / 4], 0.3f, decay: 0.3f);
        }

        return s.LoopFade(0.02f).Normalize(0.55f);
    }, seed: 5));

    public static AudioClip Waves => WavesClip.Value;

    public static AudioClip ShopMusic => ShopMusicClip.Value;
}
