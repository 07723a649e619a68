using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// Flaps a bird's wings: both swing up and down together about the body's long axis, from
/// their joints at the body's sides. Like <see cref="CharacterAnimator"/>, the wings are posed
/// only while the viewer is within <see cref="PoseRange"/>; the beat goes on out of range, so a
/// bird flying back into view is mid-flap, not starting over.
/// </summary>
public sealed class WingFlap : MoverStepped
{
    private float _phase;
    private float _rate = 2.8f;
    private Transform? _transform;

    /// <summary>The left wing's joint; the wing reaches out along its -X.</summary>
    public Transform? LeftWing { get; set; }

    /// <summary>The right wing's joint; the wing reaches out along its +X.</summary>
    public Transform? RightWing { get; set; }

    /// <summary>Wing beats a second.</summary>
    public float Rate
    {
        get => _rate;
        set
        {
            CatchUp();
            _rate = value;
        }
    }

    /// <summary>How far each wing swings above and below level, degrees.</summary>
    public float Amplitude { get; set; } = 35f;

    /// <summary>Where in its beat the bird starts, 0 to 1 (so a flock does not beat as one).</summary>
    public float Phase
    {
        get
        {
            CatchUp();
            return _phase;
        }

        set
        {
            CatchUp();
            _phase = value - MathF.Floor(value);
        }
    }

    /// <summary>When set with <see cref="PoseRange"/> above 0, the wings are posed only while this viewer (the camera) is that near.</summary>
    public Transform? Viewer { get; set; }

    public float PoseRange { get; set; }

    /// <summary>The wings' angle above level now, degrees.</summary>
    public float Angle
    {
        get
        {
            CatchUp();
            return MathF.Sin(_phase * MathF.Tau) * Amplitude;
        }
    }

    protected override void Present()
    {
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

    // Frame after frame of the same step, in a tight loop.
    protected override void AdvanceFrames(float dt, int frames)
    {
        var step = dt * _rate;
        var phase = _phase;
        for (var i = 0; i < frames; i++)
        {
            phase += step;
            if (phase >= 1f)
            {
                phase -= MathF.Floor(phase);
            }
        }

        _phase = phase;
    }

    // The beat goes on by a frame of dt.
    protected override void Advance(float dt)
    {
        _phase += dt * _rate;
        if (_phase >= 1f)
        {
            _phase -= MathF.Floor(_phase);
        }
    }
}
