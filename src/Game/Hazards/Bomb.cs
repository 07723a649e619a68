using FortuneIsland.Platform.Audio;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Game.Hazards;

/// <summary>
/// A raid bomb: on touching the player, an enemy or the ground it plays one of its explosion
/// sounds and effects where it is and is removed. Touching anything else it keeps falling or lying.
/// A bomb from a pool is put back there instead of destroyed, and armed again when dropped anew.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "field names fixed by the scene interface")]
public sealed class Bomb : Behaviour
{
    private double _removeAt = double.PositiveInfinity;

    public Template[]? explosions;
    public AudioClip[]? explosionSounds;

    /// <summary>True once it went off (a bomb touching two things in one step explodes once).</summary>
    public bool HasExploded { get; private set; }

    /// <summary>
    /// Makes it a live bomb again (as dropped anew): not exploded, at rest, and removed unexploded
    /// after <paramref name="lifetime"/> seconds when that is above 0.
    /// </summary>
    public void Arm(float lifetime)
    {
        HasExploded = false;
        _removeAt = lifetime > 0f ? Time.Time + lifetime : double.PositiveInfinity;
        var body = SceneObject.Get<RigidBody>();
        if (body is not null)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.WakeUp();
        }
    }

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

    protected override void OnFrame()
    {
        // Lying on a roof or a car for its whole lifetime: taken away unexploded.
        if (!HasExploded && Time.Time >= _removeAt)
        {
            _removeAt = double.PositiveInfinity;
            TemplatePool.Release(SceneObject);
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
        _removeAt = double.PositiveInfinity;
        var position = Transform.Position;
        var effects = explosions;
        var sounds = explosionSounds;
        if (effects is null || effects.Length == 0 || sounds is null || sounds.Length == 0)
        {
            Log.Error($"[Bomb] '{Name}' has no explosion effects or sounds; removed without exploding");
            TemplatePool.Release(SceneObject);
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
            EffectPlayer.Play(World, effect, position);
        }

        TemplatePool.Release(SceneObject);
    }
}
