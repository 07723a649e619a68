using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Effects;

/// <summary>A sound that grows louder as the player comes near: full at the object, silent and stopped from <see cref="maxDistance"/> on.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class ProximityAudio : Behaviour
{
    public Transform? player;
    public AudioSource? audioSource;
    public float maxDistance = 10f;

    /// <summary>Kept for the scenes that set it; the volume falls to nothing regardless.</summary>
    public float minVolume;
    public float maxVolume = 1f;

    /// <summary>The volume for a player <paramref name="distance"/> away.</summary>
    public float VolumeAt(float distance) => maxVolume * Math.Clamp(1f - (distance / maxDistance), 0f, 1f);

    protected override void OnFrame()
    {
        if (!player.IsAlive() || !audioSource.IsAlive())
        {
            return;
        }

        var volume = VolumeAt(Vector3.Distance(player.Position, Transform.Position));
        audioSource.Volume = volume;
        if (volume > 0f && !audioSource.IsPlaying)
        {
            audioSource.Play();
        }
        else if (volume <= 0f && audioSource.IsPlaying)
        {
            audioSource.Stop();
        }
    }
}
