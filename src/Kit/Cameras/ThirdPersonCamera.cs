using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Input;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Cameras;

/// <summary>
/// Orbits its object (the camera) around a target with the mouse or the right stick, follows
/// the target, and pulls in when a building stands between the target and the wanted place
/// (a ray from the pivot above the target outwards). With <see cref="AlignBehind"/> it swings
/// back behind the target's heading by itself, as a driving camera does.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    private float _yaw;
    private float _pitch = 15f;

    public Transform? Target { get; set; }

    /// <summary>Distance from the pivot when nothing is in the way.</summary>
    public float Distance { get; set; } = 5f;

    /// <summary>The pivot's height above the target's origin.</summary>
    public float PivotHeight { get; set; } = 1.6f;

    public float MinPitch { get; set; } = -30f;

    public float MaxPitch { get; set; } = 70f;

    /// <summary>How far in front of a wall the camera stays.</summary>
    public float WallMargin { get; set; } = 0.25f;

    /// <summary>When set, the mouse orbits only while this button is held (the stick always does).</summary>
    public MouseButton? MouseOrbitButton { get; set; }

    /// <summary>Swing back behind the target's heading when the player is not turning the view.</summary>
    public bool AlignBehind { get; set; }

    /// <summary>How fast the swing-back closes, per second.</summary>
    public float AlignSharpness { get; set; } = 3f;

    /// <summary>Degrees about the vertical; 0 looks along +z.</summary>
    public float Yaw
    {
        get => _yaw;
        set => _yaw = Wrap(value);
    }

    /// <summary>Degrees above the horizontal the camera looks down from.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, MinPitch, MaxPitch);
    }

    /// <summary>Whether a wall pulled the camera in on the last frame.</summary>
    public bool IsBlocked { get; private set; }

    /// <summary>Follows a new target, keeping the view's turn; <paramref name="distance"/> replaces the distance when given.</summary>
    public void Follow(Transform? target, float? distance = null, bool? alignBehind = null)
    {
        Target = target;
        if (distance is { } d)
        {
            Distance = d;
        }

        if (alignBehind is { } a)
        {
            AlignBehind = a;
        }
    }

    protected override void OnLateFrame()
    {
        var target = Target;
        if (!target.IsAlive())
        {
            return;
        }

        var input = World.Input;
        var look = input.StickLook(Time.UnscaledDeltaTime);
        // The frame the orbit button goes down only starts the drag: the pointer may have
        // jumped there (a click somewhere else on the screen), which must not swing the view.
        // A captured cursor turns the view with every move, no button needed (with a window,
        // only once the window has really caught it).
        if ((World.Window?.CursorCaptured ?? input.CursorCaptured) || MouseOrbitButton is not { } button || (input.GetMouseButton(button) && !input.GetMouseButtonDown(button)))
        {
            look += input.MouseLook;
        }

        _yaw = Wrap(_yaw + look.X);
        _pitch = Math.Clamp(_pitch - look.Y, MinPitch, MaxPitch);
        if (AlignBehind && look.LengthSquared() < 1e-6f)
        {
            var heading = target.Forward with { Y = 0f };
            if (heading.LengthSquared() > 1e-6f)
            {
                var wantYaw = MathF.Atan2(heading.X, heading.Z) * (180f / MathF.PI);
                var k = 1f - MathF.Exp(-AlignSharpness * Time.UnscaledDeltaTime);
                _yaw = Wrap(_yaw + (Wrap(wantYaw - _yaw) * k));
            }
        }

        Place(target);
    }

    /// <summary>Puts the camera where it belongs now (also used to snap it at start).</summary>
    public void Place(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var pivot = target.Position + new Vector3(0f, PivotHeight, 0f);
        var yaw = _yaw * (MathF.PI / 180f);
        var pitch = _pitch * (MathF.PI / 180f);
        var look = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        var distance = MathF.Max(Distance, 0f);
        IsBlocked = false;
        if (World.Physics is PhysicsWorld physics
            && physics.Raycast(pivot, -look, out var hit, distance + WallMargin, ignore: target.Root.SceneObject))
        {
            distance = MathF.Max(hit.Distance - WallMargin, 0.1f);
            IsBlocked = true;
        }

        Transform.Position = pivot - (look * distance);
        Transform.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
    }
}
