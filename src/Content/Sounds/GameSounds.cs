/*
 * Holds the recipes for the game's effect and loop sounds and hands out the finished clips. A
 * private Lazy wraps the recipe of a sound, giving Synth.Later a name, a length in seconds, the
 * layers to mix and, where noise is used, a seed; the public property beside it reads Value, so
 * the first read builds the clip and later reads return the same object. Starts and lengths of
 * layers are in seconds and have to fit the clip's length.
 */
using FortuneIsland.Platform.Audio;

namespace FortuneIsland.Content.Sounds;

/// <summary>The game's sounds, synthesised once on first use, so the repository holds no recordings.</summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip> MoneyChimeClip = new(() => Synth.Later("money chime", 0.6f, static s => s
        .Tone(0f, 0.6f, 1318.5f, 1318.5f, 0.5f, decay: 0.18f)
        .Tone(0.08f, 0.52f, 1760f, 1760f, 0.5f, decay: 0.2f)
        .Tone(0f, 0.6f, 2637f, 2637f, 0.15f, decay: 0.08f)
        .Normalize(0.8f)));

    private static readonly Lazy<AudioClip> CoinBurstClip = new(() => Synth.Later("coin burst", 0.9f, static s =>
    {
        for (var i = 0; i < 8; i++)
        {
            // Coins start 0.09 s apart, so the last starts at 0.63 s and its 0.25 s tone ends at
            // 0.88 s, just inside the 0.9 s clip. More coins or a wider gap need a longer clip.
            var at = i * 0.09f;
            // The pitch steps through 2000, 2350 and 2700 Hz while the overtone below alternates
            // between two, so a pair recurs only after six coins.
            s.Tone(at, 0.25f, 2000f + (i % 3 * 350f), 2100f + (i % 3 * 350f), 0.4f, decay: 0.05f);
            s.Tone(at, 0.2f, 3200f + (i % 2 * 400f), 3200f + (i % 2 * 400f), 0.15f, decay: 0.03f);
        }

        return s.Normalize(0.8f);
    }, seed: 7));

    private static readonly Lazy<AudioClip> ClickClip = new(() => Synth.Later("click", 0.06f, static s => s
        .Noise(0f, 0.06f, 0.6f, 0.7f, attack: 0.0005f, decay: 0.01f)
        .Tone(0f, 0.04f, 1400f, 900f, 0.5f, attack: 0.0005f, decay: 0.01f)
        .Normalize(0.7f), seed: 3));

    private static readonly Lazy<AudioClip> SirenClip = new(() => Synth.Later("siren", 2f, static s =>
    {
        // The pitch climbs for one second and falls back for the next, ending at the 600 Hz it
        // began with, so the loop has no jump in pitch.
        s.Tone(0f, 1f, 600f, 1100f, 0.6f, wave: Waveform.Triangle);
        s.Tone(1f, 1f, 1100f, 600f, 0.6f, wave: Waveform.Triangle);
        return s.LoopFade().Normalize(0.7f);
    }));

    private static readonly Lazy<AudioClip> TensionClip = new(() => Synth.Later("tension", 4f, static s =>
    {
        // Two bars of a low pulse over a drone: 4 s, made to loop.
        s.Tone(0f, 4f, 55f, 55f, 0.35f, attack: 0.2f, wave: Waveform.Saw);
        s.Tone(0f, 4f, 82.4f, 82.4f, 0.2f, attack: 0.2f);
        for (var beat = 0; beat < 8; beat++)
        {
            s.Tone(beat * 0.5f, 0.3f, 110f, 70f, 0.5f, decay: 0.12f);
            s.Noise((beat * 0.5f) + 0.25f, 0.1f, 0.12f, 0.5f, decay: 0.03f);
        }

        // Only the second bar has this extra low note, which sets it apart from the first.
        s.Tone(2f, 2f, 61.7f, 61.7f, 0.2f, attack: 0.1f, wave: Waveform.Saw);
        return s.LoopFade(0.05f).Normalize(0.6f);
    }, seed: 11));

    /// <summary>
    /// One Lazy holds the whole array, so the first read of Explosions makes all the variants
    /// together.
    /// </summary>
    private static readonly Lazy<AudioClip[]> ExplosionClips = new(() =>
    [
        Explosion("explosion 1", 1.6f, 0.05f, 0.45f, 17),
        Explosion("explosion 2", 2.2f, 0.03f, 0.7f, 23),
        Explosion("explosion 3", 1.2f, 0.09f, 0.3f, 31),
    ]);

    /// <summary>
    /// With no attack the noise starts at full level; a ramp would be heard as a dip at each
    /// repeat.
    /// </summary>
    private static readonly Lazy<AudioClip> RainClip = new(() => Synth.Later("rain", 3f, static s => s
        .Noise(0f, 3f, 0.5f, 0.6f, attack: 0f)
        .Noise(0f, 3f, 0.3f, 0.08f, attack: 0f)
        .LoopFade(0.05f).Normalize(0.5f), seed: 5));

    private static readonly Lazy<AudioClip> EngineClip = new(() => Synth.Later("engine hum", 1f, static s =>
    {
        // A whole number of cycles of every partial in 1 s, so the loop joins seamlessly.
        s.Tone(0f, 1f, 45f, 45f, 0.5f, attack: 0f, wave: Waveform.Saw);
        s.Tone(0f, 1f, 90f, 90f, 0.3f, attack: 0f, wave: Waveform.Square);
        s.Noise(0f, 1f, 0.1f, 0.05f, attack: 0f);
        return s.LoopFade(0.01f).Normalize(0.5f);
    }, seed: 9));

    public static AudioClip MoneyChime => MoneyChimeClip.Value;

    public static AudioClip CoinBurst => CoinBurstClip.Value;

    public static AudioClip Click => ClickClip.Value;

    public static AudioClip Siren => SirenClip.Value;

    /// <summary>Loops.</summary>
    public static AudioClip Tension => TensionClip.Value;

    /// <summary>A few variants, to pick from at random.</summary>
    public static IReadOnlyList<AudioClip> Explosions => ExplosionClips.Value;

    /// <summary>Loops.</summary>
    public static AudioClip Rain => RainClip.Value;

    /// <summary>Loops.</summary>
    public static AudioClip EngineHum => EngineClip.Value;

    /// <summary>
    /// Reading this builds every clip of the class. A new sound has to be added here by hand.
    /// </summary>
    public static IEnumerable<AudioClip> All => [MoneyChime, CoinBurst, Click, Siren, Tension, .. Explosions, Rain, EngineHum];

    /// <summary>
    /// Scales one recipe by length and decay: a decay of 0.45 gives the sharp crack 0.135 and the
    /// falling boom 0.36. The lambda captures these parameters, so it cannot be static like the
    /// others.
    /// </summary>
    private static AudioClip Explosion(string name, float seconds, float attack, float decay, uint seed) => Synth.Later(name, seconds, s => s
        .Noise(0f, seconds, 1f, 0.04f, attack: attack * 0.2f, decay: decay)
        .Noise(0f, seconds * 0.5f, 0.5f, 0.4f, attack: 0.001f, decay: decay * 0.3f)
        .Tone(0f, seconds, 60f, 30f, 0.6f, attack: 0.002f, decay: decay * 0.8f)
        .Normalize(0.95f), seed: seed);
}
