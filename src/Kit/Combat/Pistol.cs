using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;
using FortuneIsland.Platform.Rendering;

namespace FortuneIsland.Kit.Combat;

/// <summary>
/// A pistol: it aims where the camera looks (the centre of the screen) and fires a ray from
/// the muzzle to that point; the first solid thing on the way takes the bullet.
/// </summary>
public sealed class Pistol : Weapon
{
    private readonly Vector3[] _tracer = new Vector3[2];
    private double _tracerUntil;

    public Pistol()
    {
        Damage = 25f;
        Cooldown = 0.3f;
        DisplayName = "Pistol";
    }

    public float Range { get; set; } = 80f;

    /// <summary>The muzzle's height above the character's feet.</summary>
    public float MuzzleHeight { get; set; } = 1.35f;

    /// <summary>The view the pistol aims along; when not set, the main camera.</summary>
    public Transform? Aim { get; set; }

    /// <summary>
    /// A point to shoot at instead of where the view looks (a character's brain knows where it
    /// aims); cleared by setting null. Saves the view's own ray.
    /// </summary>
    public Vector3? AimPoint { get; set; }

    /// <summary>A line that flashes along the shot; optional.</summary>
    public LineRenderer? Tracer { get; set; }

    /// <summary>How long the tracer stays, seconds.</summary>
    public float TracerTime { get; set; } = 0.06f;

    public Vector3 LastShotFrom { get; private set; }

    public Vector3 LastShotTo { get; private set; }

    /// <summary>What the last shot met (a wall, a target), or null when it went into the air.</summary>
    public Collider? LastShotCollider { get; private set; }

    protected override void Fire()
    {
        BeginUse();
        var owner = Owner.Transform;
        var muzzle = owner.Position + new Vector3(0f, MuzzleHeight, 0f) + (owner.Forward * 0.4f);
        var aim = Aim;
        if (!aim.IsAlive())
        {
            aim = Camera.Main(World)?.Transform;
        }

        var physics = World.Physics as PhysicsWorld;

        // The aim point: where the view's centre meets the world, else far along it.
        Vector3 target;
        if (AimPoint is Vector3 point)
        {
            target = point;
        }
        else if (aim is null)
        {
            target = muzzle + (owner.Forward * Range);
        }
        else if (physics is not null && physics.Raycast(aim.Position, aim.Forward, out var aimHit, Range, ignore: Owner))
        {
            target = aimHit.Point;
        }
        else
        {
            target = aim.Position + (aim.Forward * Range);
        }

        var direction = target - muzzle;
        if (direction.LengthSquared() < 1e-6f || Vector3.Dot(direction, owner.Forward) < 0f)
        {
            // The view looks behind the character (the camera turned round): shoot straight ahead.
            direction = owner.Forward;
        }

        direction = Vector3.Normalize(direction);
        LastShotFrom = muzzle;
        LastShotCollider = null;
        if (physics is not null && physics.Raycast(muzzle, direction, out var hit, Range, ignore: Owner))
        {
            LastShotTo = hit.Point;
            LastShotCollider = hit.Collider;
            Strike(hit.Collider, hit.Point);
        }
        else
        {
            LastShotTo = muzzle + (direction * Range);
        }

        ShowTracer();
    }

    protected override void OnFrame()
    {
        var tracer = Tracer;
        if (tracer is not null && tracer.Enabled && Time.Time >= _tracerUntil)
        {
            tracer.Enabled = false;
        }
    }

    private void ShowTracer()
    {
        var tracer = Tracer;
        if (tracer is null)
        {
            return;
        }

        _tracer[0] = LastShotFrom;
        _tracer[1] = LastShotTo;
        tracer.SetPositions(_tracer);
        tracer.Enabled = true;
        _tracerUntil = Time.Time + TracerTime;
    }
}
