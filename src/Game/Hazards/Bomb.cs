using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// A raid bomb: on touching the player, an enemy or the ground it plays one of its explosion
/// sounds and effects where it is and is removed. Touching anything else it keeps falling or lying.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Bomb : Behaviour
{
    public Template[]? explosions;
    public AudioClip[]? explosionSounds;

    /// <summary>True once it went off (a bomb touching two things in one step explodes once).</summary>
    public bool HasExploded { get; private set; }

    protected override void OnContact(Contact contact)
    {
        if (HasExploded || !contact.Other.IsAlive())
        {
            return;
        }

        var other = contact.Other.SceneObject;
        if (other.CompareTag("Player") || other.CompareTag("Enemy") || other.CompareTag("Terrain"))
        {
            Explode();
        }
    }

    /// <summary>The sound and effect at the bomb's position, and the bomb's removal.</summary>
    public void Explode()
    {
        if (HasExploded)
        {
            return;
        }

        HasExploded = true;
        var position = Transform.Position;
        var effects = explosions;
        var sounds = explosionSounds;
        if (effects is null || effects.Length == 0 || sounds is null || sounds.Length == 0)
        {
            Log.Error($"[Bomb] '{Name}' has no explosion effects or sounds; removed without exploding");
            Destroy(SceneObject);
            return;
        }

        var effect = effects[World.Random.Range(0, effects.Length)];
        var clip = sounds[World.Random.Range(0, sounds.Length)];
        if (clip is not null)
        {
            World.Audio.PlayAtPoint(clip, position, 1f, 5f, 150f);
        }

        if (effect is not null)
        {
            Spawn(effect, position, System.Numerics.Quaternion.Identity);
        }

        Destroy(SceneObject);
    }
}
