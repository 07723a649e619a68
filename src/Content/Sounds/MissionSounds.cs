using FortuneIsland.Platform.Audio;

namespace FortuneIsland.Content.Sounds;

/// <summary>The sounds of the errands and the guidance, synthesised once on first use.</summary>
public static class MissionSounds
{
    private static readonly Lazy<AudioClip> NotificationClip = new(() => Synth.Later("notification", 0.7f, static s => s
        .Tone(0f, 0.35f, 880f, 880f, 0.5f, decay: 0.12f)
        .Tone(0.14f, 0.5f, 1174.7f, 1174.7f, 0.5f, decay: 0.16f)
        .Tone(0.14f, 0.5f, 2349.3f, 2349.3f, 0.12f, decay: 0.08f)
        .Normalize(0.7f)));

    /// <summary>Two rising notes: a panel with news for the player.</summary>
    public static AudioClip Notification => NotificationClip.Value;
}
