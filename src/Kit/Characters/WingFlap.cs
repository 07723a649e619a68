using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// Flaps a bird's wings: both swing up and down together about the body's long axis, from
/// their joints at the body's sides. Like <see cref="CharacterAnimator"/>, the wings are posed
/// only while the viewer is within <see cref="PoseRange"/>; the beat goes on out of range, so a
/// bird flying back into view is mid-flap, not starting over.
/// </summary>
public sealed class WingFlap : Behaviour
{
    private float _phase;
    private Clock? _clock;
    private Transform? _transform;
    private Behaviour? _mover;
    private bool _started;
    private bool _handedOver;
    private long _steppedFrame = -1;

    /// <summary>The left wing's joint; the wing reaches out along its -X.</summary>
    public Transform? LeftWing { get; set; }

    /// <summary>The right wing's joint; the wing reaches out along its +X.</summary>
    public Transform? RightWing { get; set; }

    /// <summary>Wing beats a second.</summary>
    public float Rate { get; set; } = 2.8f;

    /// <summary>How far each wing swings above and below level, degrees.</summary>
    public float Amplitude { get; set; } = 35f;

    /// <summary>Where in its beat the bird starts, 0 to 1 (so a flock does not beat as one).</summary>
    public float Phase
    {
        get => _phase;
        set => _phase = value - MathF.Floor(value);
    }

    /// <summary>When set with <see cref="PoseRange"/> above 0, the wings are posed only while this viewer (the camera) is that near.</summary>
    public Transform? Viewer { get; set; }

    public float PoseRange { get; set; }

    /// <summary>Whether the wings were posed this frame: a drawn frame, with the viewer in range.</summary>
    public bool InView { get; private set; } = true;

    /// <summary>The wings' angle above level now, degrees.</summary>
    public float Angle => MathF.Sin(_phase * MathF.Tau) * Amplitude;

    /// <summary>
    /// Lets the behaviour that flies this bird (on the same object, started after this, so its
    /// frame hook runs just after this one) step the beat, as <see cref="CharacterAnimator.HandFramesTo"/>
    /// does for a figure: this hook rests, and <paramref name="mover"/> calls
    /// <see cref="StepFromMover"/> first thing in its own. False if this has not started yet.
    /// </summary>
    public bool HandFramesTo(Behaviour mover)
    {
        ArgumentNullException.ThrowIfNull(mover);
        if (!_started || (_mover is not null && !ReferenceEquals(_mover, mover)))
        {
            return false;
        }

        _mover = mover;
        return true;
    }

    /// <summary>Takes the frames back from <paramref name="mover"/> (it is disabled or gone): this hook runs again.</summary>
    public void TakeBackFrom(Behaviour mover)
    {
        if (ReferenceEquals(_mover, mover))
        {
            _mover = null;
            if (_handedOver)
            {
                _handedOver = false;
                ResumeFrameHook();
            }
        }
    }

    /// <summary>For the mover: this frame's beat, when it was handed over; otherwise nothing.</summary>
    public void StepFromMover()
    {
        // Not in the frame it was handed over, which this hook has already done.
        if (_handedOver && IsActiveAndEnabled && _steppedFrame != (_clock ??= Time).FrameCount)
        {
            Frame();
        }
    }

    /// <summary>
    /// For the mover, in a frame the world does not draw (given that frame's number and step from
    /// the world's clock): the same as <see cref="StepFromMover"/> then. The beat goes on; nothing is posed.
    /// </summary>
    public void StepUnseen(long frame, float dt)
    {
        if (!_handedOver || _steppedFrame == frame || !IsActiveAndEnabled)
        {
            return;
        }

        _steppedFrame = frame;
        Beat(dt);
        InView = false;
    }

    protected override void OnStart() => _started = true;

    protected override void OnFrame() => Frame();

    private void Frame()
    {
        var clock = _clock ??= Time;
        _steppedFrame = clock.FrameCount;
        Beat(clock.DeltaTime);

        if (!_handedOver && _mover is { } mover && mover.IsActiveAndEnabled)
        {
            // From the next frame the mover steps this, just before it moves the bird.
            _handedOver = true;
            PauseFrameHook();
        }

        // The wings are only seen: a frame nothing draws leaves them as they were, and the next
        // drawn one poses them from the beat as it is then.
        var viewer = Viewer;
        InView = World.Presenter is not null && (viewer is null || PoseRange <= 0f
            || Vector3.DistanceSquared(viewer.Position, (_transform ??= Transform).Position) <= PoseRange * PoseRange);
        if (!InView)
        {
            return;
        }

        var (s, c) = MathF.SinCos(Angle * (MathF.PI / 360f));
        RightWing?.LocalRotation = new Quaternion(0f, 0f, s, c);
        LeftWing?.LocalRotation = new Quaternion(0f, 0f, -s, c);
    }

    private void Beat(float dt)
    {
        _phase += dt * Rate;
        if (_phase >= 1f)
        {
            _phase -= MathF.Floor(_phase);
        }
    }
}
