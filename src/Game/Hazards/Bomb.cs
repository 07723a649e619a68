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

    // Who wakes this bomb shortly before its time is up (its dropper); meanwhile it is not called each frame.
    private BombDropper? _waker;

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
        _waker = null;
        Arming++;
        ResumeFrameHook();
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

    /// <summary>Counts the times it was armed, so a wake-up meant for an earlier drop is told apart.</summary>
    internal int Arming { get; private set; }

    /// <summary>When it is taken away unexploded (infinity: never).</summary>
    internal double RemoveAt => _removeAt;

    /// <summary>
    /// As <see cref="Arm(float)"/>, for a bomb whose dropper wakes it <paramref name="waker"/>'s lead
    /// before its lifetime is up: until then it waits without being called each frame.
    /// </summary>
    internal void Arm(float lifetime, BombDropper waker)
    {
        Arm(lifetime);
        _waker = waker;
    }

    /// <summary>Called each frame again from now on (its time is near, or its dropper stopped keeping it).</summary>
    internal void Wake(bool keptByWaker)
    {
        if (!keptByWaker)
        {
            _waker = null;
        }

        ResumeFrameHook();
    }

    protected override void OnFrame()
    {
        // Lying on a roof or a car for its whole lifetime: taken away unexploded.
        if (!HasExploded && Time.Time >= _removeAt)
        {
            Expire();
            return;
        }

        // Falling, or lying with time to go: nothing to do until its dropper wakes it near the end.
        if (HasExploded || double.IsPositiveInfinity(_removeAt) ||
            (_waker is { IsActiveAndEnabled: true } && _removeAt - Time.Time > BombDropper.WakeLead))
        {
            PauseFrameHook();
        }
    }

    /// <summary>Takes it away unexploded: its lifetime is up.</summary>
    internal void Expire()
    {
        _removeAt = double.PositiveInfinity;
        TemplatePool.Release(SceneObject);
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
