using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Navigation;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// The body of a townsperson or a criminal: a capsule on a kinematic body (so the player bumps
/// into it and the walkable map leaves it out), moved by a <see cref="NavAgent"/> or a
/// <see cref="Walker"/> on the same object. It measures how fast it goes and tells its
/// <see cref="CharacterAnimator"/>, which bobs and swings the limbs to match.
/// </summary>
public sealed class CharacterBody : Behaviour
{
    private Vector3 _last;
    private bool _hasLast;
    private Transform? _transform;
    private Clock? _clock;
    private CharacterAnimator? _animator;
    // A new body faces the way it goes at its first measured step (no one saw it stand).
    private bool _faceAtOnce = true;
    private bool _poseWhenMeasured;
    private Vector3 _measuredStep;
    private float _measuredHeading;

    public CharacterAnimator? Animator
    {
        get => _animator;
        set
        {
            if (ReferenceEquals(value, _animator))
            {
                return;
            }

            _animator?.ForgetMeasurer(this);
            _animator = value;
            Wake();
        }
    }

    /// <summary>
    /// Turns the animator's body to the way the object moves, for movers that slide their
    /// object without turning it; degrees per second.
    /// </summary>
    public float FaceMotionSpeed { get; set; }

    /// <summary>Horizontal speed over the last frame, metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>Gives an object the body, capsule, walking agent and animator a townsperson needs.</summary>
    public static CharacterBody Setup(SceneObject character, string tag, float height = 1.8f, float radius = 0.35f)
    {
        ArgumentNullException.ThrowIfNull(character);
        character.Tag = tag;
        character.Add(new RigidBody { IsKinematic = true, UseGravity = false });
        character.Add(new CapsuleCollider { Radius = radius, Height = height, Center = new Vector3(0f, height * 0.5f, 0f) });
        var animator = character.Add(new CharacterAnimator());
        return character.Add(new CharacterBody { Animator = animator });
    }

    protected override void OnStart() => Animator ??= SceneObject.Get<CharacterAnimator>();

    protected override void OnLateFrame()
    {
        var animator = Animator;
        if (animator is not null && !animator.InView)
        {
            // Nobody sees the walk (too far, out of sight, or a frame nothing draws): measure
            // again once it is seen. Till then there is nothing to do, so the body rests until the
            // animator wakes it, and then faces the way it goes at once, as no one saw it turn.
            _hasLast = false;
            if (animator.WakeWhenInView(this))
            {
                HooksPaused = true;
            }

            return;
        }

        var here = (_transform ??= Transform).Position;
        if (_hasLast && here == _last && Speed == 0f)
        {
            // Standing as last measured: nothing changes.
            if (animator is not null)
            {
                animator.Speed = 0f;
            }

            PoseIfWoken(animator);
            return;
        }

        var dt = (_clock ??= Time).DeltaTime;
        if (_hasLast && dt > 0f)
        {
            var step = here - _last;
            step.Y = 0f;
            Speed = step.Length() / dt;
            if (FaceMotionSpeed > 0f && animator is not null && Speed > 0.05f)
            {
                Face(step, dt);
                _faceAtOnce = false;
            }
        }

        _last = here;
        _hasLast = true;
        if (animator is not null)
        {
            animator.Speed = Speed;
        }

        PoseIfWoken(animator);
    }

    /// <summary>
    /// Takes up the late-frame work again (its figure is in view). Coming back from a rest, it
    /// measures this frame's step from where the figure stands now, faces the way it goes at
    /// once (no one saw it turn) and then has the animator pose the figure: true when it will,
    /// so the figure is right the first frame it is seen, not a frame later.
    /// </summary>
    internal bool Wake()
    {
        // Its hooks rest only while it waits for its figure to be seen.
        var rested = HooksPaused;
        HooksPaused = false;
        if (!rested)
        {
            return false;
        }

        _last = (_transform ??= Transform).Position;
        _hasLast = true;
        _faceAtOnce = true;
        _poseWhenMeasured = Animator is not null && IsActiveAndEnabled;
        return _poseWhenMeasured;
    }

    private void PoseIfWoken(CharacterAnimator? animator)
    {
        if (_poseWhenMeasured)
        {
            _poseWhenMeasured = false;
            animator?.PoseMeasured();
        }
    }

    private void Face(Vector3 step, float dt)
    {
        // Most movers that need this never turn their object: its local axes are the world's.
        var rotation = _transform!.Rotation;
        var local = rotation.IsIdentity ? step : _transform.InverseTransformDirection(step);
        var wanted = HeadingAlong(local);
        var delta = Wrap(wanted - Animator!.Heading + 540f) - 180f;
        var most = _faceAtOnce ? 180f : FaceMotionSpeed * dt;
        Animator.Heading += Math.Clamp(delta, -most, most);
    }

    /// <summary>
    /// The heading of a step, degrees. A step along the same line as the one last measured
    /// (within a ten-thousandth of a radian, far less than a pixel's turn) keeps that heading, so
    /// a walker going straight takes no arc tangent each frame.
    /// </summary>
    private float HeadingAlong(Vector3 local)
    {
        var last = _measuredStep;
        var dot = (last.X * local.X) + (last.Z * local.Z);
        var cross = (last.X * local.Z) - (last.Z * local.X);
        if (dot > 0f && MathF.Abs(cross) <= 1e-4f * dot)
        {
            return _measuredHeading;
        }

        _measuredStep = local;
        _measuredHeading = QuickTrig.Atan2(local.X, local.Z) * (180f / MathF.PI);
        return _measuredHeading;
    }

    /// <summary>
    /// <paramref name="x"/> modulo 360, exactly as the remainder operator gives it; the common
    /// cases (0 to 1080) by a subtraction, which is exact there, instead of the library's remainder.
    /// </summary>
    private static float Wrap(float x) => x switch
    {
        >= 0f and < 360f => x,
        >= 360f and < 720f => x - 360f,
        >= 720f and < 1080f => x - 720f,
        _ => x % 360f,
    };
}
