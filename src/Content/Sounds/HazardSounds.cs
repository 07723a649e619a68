using FortuneIsland.Platform.Audio;

namespace FortuneIsland.Content.Sounds;

/// <summary>The sounds of the hazards, synthesised once on first use: the raid's wail, a falling bomb's whistle, a car going up.</summary>
public static class HazardSounds
{
    private static readonly Lazy<AudioClip> RaidSirenClip = new(() => Synth.Later("raid siren", 4f, static s =>
    {
        // An air-raid wail: two slow rises and falls over 4 s, a fifth above for the shrill edge.
        for (var i = 0; i < 2; i++)
        {
            var at = i * 2f;
            s.Tone(at, 1.1f, 380f, 920f, 0.55f, attack: 0.15f, wave: Waveform.Triangle);
            s.Tone(at + 1.1f, 0.9f, 920f, 420f, 0.55f, attack: 0.01f, wave: Waveform.Triangle);
            s.Tone(at, 1.1f, 570f, 1380f, 0.2f, attack: 0.15f, wave: Waveform.Square);
            s.Tone(at + 1.1f, 0.9f, 1380f, 630f, 0.2f, attack: 0.01f, wave: Waveform.Square);
        }

        return s.Normalize(0.75f);
    }, seed: 41));

    private static readonly Lazy<AudioClip> WhistleClip = new(() => Synth.Later("bomb whistle", 2.5f, static s => s
        .Tone(0f, 2.5f, 2200f, 700f, 0.4f, attack: 0.3f)
        .Noise(0f, 2.5f, 0.08f, 0.9f, attack: 0.4f)
        .Normalize(0.6f), seed: 43));

    private static readonly Lazy<AudioClip> CarBlastClip = new(() => Synth.Later("car blast", 2.8f, static s => s
        .Noise(0f, 2.8f, 1f, 0.05f, attack: 0.002f, decay: 0.7f)
        .Noise(0f, 0.6f, 0.6f, 0.5f, attack: 0.001f, decay: 0.12f)
        .Tone(0f, 2f, 70f, 28f, 0.7f, attack: 0.002f, decay: 0.5f)
        .Tone(0.05f, 0.5f, 420f, 380f, 0.15f, decay: 0.12f, wave: Waveform.Square)
        .Tone(0.3f, 0.4f, 610f, 590f, 0.1f, decay: 0.1f, wave: Waveform.Square)
        .Normalize(0.95f), seed: 47));

    private static readonly Lazy<AudioClip[]> BigBlastClips = new(() =>
    [
        Blast("big blast 1", 2.6f, 0.9f, 51),
        Blast("big blast 2", 3.2f, 1.2f, 53),
    ]);

    /// <summary>About 4 s: it sounds once while the warning blinks.</summary>
    public static AudioClip RaidSiren => RaidSirenClip.Value;

    public static AudioClip Whistle => WhistleClip.Value;

    public static AudioClip CarBlast => CarBlastClip.Value;

    /// <summary>The heavy blasts of the air drops, deeper and longer than the raid's.</summary>
    public static IReadOnlyList<AudioClip> BigBlasts => BigBlastClips.Value;

    public static IEnumerable<AudioClip> All => [RaidSiren, Whistle, CarBlast, .. BigBlasts];

    private static AudioClip Blast(string name, float seconds, float decay, uint seed) => Synth.Later(name, seconds, s => s
        .Noise(0f, seconds, 1f, 0.03f, attack: 0.003f, decay: decay)
        .Noise(0f, seconds * 0.4f, 0.7f, 0.35f, attack: 0.001f, decay: decay * 0.2f)
        .Tone(0f, seconds, 48f, 22f, 0.8f, attack: 0.002f, decay: decay * 0.9f)
        .Normalize(0.98f), seed: seed);
}
