using System.Diagnostics.CodeAnalysis;
using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Effects;

/// <summary>A sound that plays from the start while the player stands in this object's trigger volume, and stops when they leave.</summary>
[SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class DynamicAudio : Behaviour
{
    public const string PlayerTag = "Player";

    public AudioSource? audioSource;

    protected override void OnStart() => audioSource ??= GetBehaviour<AudioSource>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is not null && audioSource.IsAlive() && other.SceneObject.CompareTag(PlayerTag))
        {
            audioSource.Play();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is not null && audioSource.IsAlive() && other.SceneObject.CompareTag(PlayerTag))
        {
            audioSource.Stop();
        }
    }
}
