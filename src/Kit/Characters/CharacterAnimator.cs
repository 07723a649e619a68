using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// A procedural animation controller for townspeople and criminals. It bobs the body while
/// it walks (from <see cref="Speed"/>) and plays named triggers for a moment: "Talk" nods the
/// head and waves a hand, "Wave" raises and waves the right arm, "Turn" spins the body once,
/// "Hit" flinches, "Punch" swings the right arm forward. Unknown names are logged and ignored.
/// </summary>
public sealed class CharacterAnimator : MoverStepped
{
    public const string Talk = "Talk";
    public const string Wave = "Wave";
    public const string Turn = "Turn";
    public const string Hit = "Hit";
    public const string Punch = "Punch";

    private string? _playing;
    private float _elapsed;
    private float _duration;
    private float _walkPhase;
    private bool _posedAtRest;
    private float _restHeading;

    // What the walking pose last wrote, so a part that would get the same value is left alone.
    private float _bodyYaw = float.NaN;
    private bool _headTurned = true;
    private float _viewCos;
    private float _viewApexBack;
    private float _viewAngle;
    private float _viewMargin;
    private float _speed;
    private Transform? _transform;
    private Transform? _body;
    private Transform? _head;
    private CharacterBody? _resting;

    /// <summary>The child holding the body meshes (bobbed and turned).</summary>
    public Transform? Body
    {
        get => _body;
        set
        {
            _body = value;
            _bodyYaw = float.NaN;
            _posedAtRest = false;
        }
    }

    public Transform? Head
    {
        get => _head;
        set
        {
            _head = value;
            _headTurned = true;
            _posedAtRest = false;
        }
    }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    /// <summary>Legs swing opposite to the arms while walking.</summary>
    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    /// <summary>
    /// When set with <see cref="PoseRange"/> above 0, the parts are posed only while this viewer
    /// (the camera) is within the range: a crowd far away keeps its walk phase but costs no pose.
    /// </summary>
    public Transform? Viewer { get; set; }

    public float PoseRange { get; set; }

    /// <summary>
    /// Half the angle the viewer sees across, in degrees (0: all round). With it, a figure within
    /// range but out of the viewer's sight (behind or beside the camera, further than
    /// <see cref="ViewMargin"/> from what it sees) is not posed either; it keeps walking.
    /// </summary>
    public float ViewAngle
    {
        get => _viewAngle;
        set
        {
            _viewAngle = value;
            UpdateViewCone();
        }
    }

    /// <summary>How far out of the viewer's sight a figure is still posed (its limbs, its shadow), metres.</summary>
    public float ViewMargin
    {
        get => _viewMargin;
        set
        {
            _viewMargin = value;
            UpdateViewCone();
        }
    }

    /// <summary>Whether the viewer was within <see cref="PoseRange"/> (or no range is set) at the last drawn frame.</summary>
    public bool InRange { get; private set; } = true;

    /// <summary>Degrees the body is turned about its up axis, on top of the object's own facing.</summary>
    public float Heading { get; set; }

    /// <summary>Walking speed, metres per second; the body that moves the character sets it.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            CatchUp();
            _speed = value;
        }
    }

    /// <summary>The trigger playing now, or null.</summary>
    public string? Playing
    {
        get
        {
            CatchUp();
            return _playing;
        }
    }

    /// <summary>0 to 1 through the trigger playing.</summary>
    public float Progress
    {
        get
        {
            CatchUp();
            return _playing is null || _duration <= 0f ? 0f : Math.Clamp(_elapsed / _duration, 0f, 1f);
        }
    }

    /// <summary>Plays a named trigger from its start; false (and a warning) for a name it does not know.</summary>
    public bool SetTrigger(string name)
    {
        var known = Known(name);
        if (known is null)
        {
            Log.Warning($"{this}: no animation named '{name}'");
            return false;
        }

        CatchUp();
        _playing = known;
        _elapsed = 0f;
        _duration = DurationOf(known);
        return true;
    }

    /// <summary>Stops the trigger playing and puts the parts back.</summary>
    public void ResetTrigger()
    {
        CatchUp();
        _playing = null;
        _elapsed = 0f;
    }

    protected override void OnStart()
    {
        base.OnStart();

        // Figures first seen together do not stride in step: each starts its stride at a point
        // of its own, taken from where it starts (not from the world's random numbers).
        var at = Transform.Position;
        var seed = 1.7f + (at.X * 12.9898f) + (at.Z * 78.233f);
        var phase = seed - (MathF.Floor(seed / MathF.Tau) * MathF.Tau);
        _walkPhase = float.IsFinite(phase) ? phase : 0f;
    }

    // Its body measures and turns it only while it is in view.
    protected override void Present()
    {
        // The parts are only seen: a frame nothing draws leaves them as last posed, and the next
        // drawn one poses them from the walk and the trigger as they are then. Nor is the walk
        // measured and turned for a figure out of sight (its body rests meanwhile).
        if (World.Presenter is null)
        {
            InView = false;
            return;
        }

        var viewer = Viewer;
        if (viewer is null || PoseRange <= 0f)
        {
            InRange = true;
            InView = true;
        }
        else
        {
            var eye = viewer.Position;
            var to = (_transform ??= Transform).Position - eye;
            InRange = to.LengthSquared() <= PoseRange * PoseRange;
            InView = InRange && (_viewCos <= 0f || InSight(viewer, to));
        }

        if (!InView)
        {
            return;
        }

        if (_resting is { } resting)
        {
            _resting = null;
            if (resting.Wake())
            {
                // Its body poses it in the late frame, once it has measured this frame's step.
                return;
            }
        }

        Pose();
    }

    // The walk phase and the trigger playing go on by a frame of dt.
    protected override void Advance(float dt)
    {
        _walkPhase += dt * MathF.Min(_speed, 8f) * 3.2f;
        if (_playing is not null)
        {
            _elapsed += dt;
            if (_elapsed >= _duration)
            {
                _playing = null;
                _elapsed = 0f;
            }
        }
    }

    // While no trigger plays, every frame adds the same step to the walk phase: added here one
    // frame at a time, as the frames would have, without the rest of each frame's work.
    protected override void AdvanceFrames(float dt, int frames)
    {
        var i = 0;
        for (; i < frames && _playing is not null; i++)
        {
            Advance(dt);
        }

        var step = dt * MathF.Min(_speed, 8f) * 3.2f;
        var phase = _walkPhase;
        for (; i < frames; i++)
        {
            phase += step;
        }

        _walkPhase = phase;
    }

    /// <summary>For the body that woke: poses the figure from the walk it has just measured.</summary>
    internal void PoseMeasured()
    {
        CatchUp();
        if (InView)
        {
            Pose();
        }
    }

    /// <summary>
    /// Wakes <paramref name="body"/> the first frame the figure is in view again; false when
    /// another body already waits on this animator (that one is woken, this one keeps measuring).
    /// </summary>
    internal bool WakeWhenInView(CharacterBody body)
    {
        if (_resting is not null && !ReferenceEquals(_resting, body))
        {
            return false;
        }

        _resting = body;
        return true;
    }

    /// <summary>Drops a resting body that no longer measures for this animator.</summary>
    internal void ForgetMeasurer(CharacterBody body)
    {
        if (ReferenceEquals(_resting, body))
        {
            _resting = null;
        }
    }

    /// <summary>
    /// Whether a point <paramref name="to"/> from the viewer lies within <see cref="ViewMargin"/>
    /// of its cone of sight: inside the same cone with its tip moved back far enough to take in
    /// that margin all round.
    /// </summary>
    private bool InSight(Transform viewer, Vector3 to)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, viewer.Rotation);
        var fromApex = to + (forward * _viewApexBack);
        var along = Vector3.Dot(fromApex, forward);
        return along > 0f && along * along >= _viewCos * _viewCos * fromApex.LengthSquared();
    }

    private void UpdateViewCone()
    {
        if (_viewAngle <= 0f || _viewAngle >= 90f)
        {
            _viewCos = 0f;
            return;
        }

        var (sin, cos) = MathF.SinCos(_viewAngle * (MathF.PI / 180f));
        _viewCos = cos;
        _viewApexBack = MathF.Max(_viewMargin, 0f) / sin;
    }

    private void Pose()
    {
        var walk = Math.Clamp(Speed / 4f, 0f, 1f);
        if (_playing is null && walk == 0f && _posedAtRest && Heading == _restHeading)
        {
            // Standing still as last posed: nothing to move.
            return;
        }

        if (_playing is null)
        {
            PoseWalking(walk);
            return;
        }

        _posedAtRest = false;
        _bodyYaw = float.NaN;
        _headTurned = true;
        var t = Progress;
        var bob = MathF.Abs(MathF.Sin(_walkPhase)) * 0.08f * walk;
        var swing = MathF.Sin(_walkPhase) * 35f * walk;
        var bodyYaw = Heading;
        var bodyPitch = 0f;
        var headPitch = 0f;
        var left = new Vector3(swing, 0f, 0f);
        var right = new Vector3(-swing, 0f, 0f);
        var legSwing = swing * 0.9f;
        switch (_playing)
        {
            case Talk:
                headPitch = MathF.Sin(t * MathF.PI * 6f) * 12f;
                right = new Vector3(-60f, 0f, -20f + (MathF.Sin(t * MathF.PI * 4f) * 20f));
                break;
            case Wave:
                right = new Vector3(0f, 0f, -150f + (MathF.Sin(t * MathF.PI * 8f) * 25f));
                break;
            case Turn:
                bodyYaw += t * 360f;
                break;
            case Hit:
                bodyPitch = -MathF.Sin(t * MathF.PI) * 20f;
                break;
            case Punch:
                right = new Vector3(-90f * MathF.Sin(t * MathF.PI), 0f, 0f);
                break;
        }

        Body?.LocalPosition = new Vector3(0f, bob, 0f);
        Body?.LocalRotation = Rotations.Euler(bodyPitch, bodyYaw, 0f);
        Head?.LocalRotation = AboutX(headPitch);
        LeftArm?.LocalRotation = Rotations.Euler(left);
        RightArm?.LocalRotation = Rotations.Euler(right);
        LeftLeg?.LocalRotation = AboutX(-legSwing);
        RightLeg?.LocalRotation = AboutX(legSwing);
    }

    /// <summary>The common pose, walking or standing: one turn of the body and one swing each for arms and legs.</summary>
    private void PoseWalking(float walk)
    {
        var (sin, _) = MathF.SinCos(_walkPhase);
        var bob = MathF.Abs(sin) * 0.08f * walk;
        var swing = sin * 35f * walk;
        Body?.LocalPosition = new Vector3(0f, bob, 0f);
        if (Heading != _bodyYaw)
        {
            Body?.LocalRotation = AboutY(Heading);
            _bodyYaw = Heading;
        }

        if (_headTurned)
        {
            Head?.LocalRotation = Quaternion.Identity;
            _headTurned = false;
        }

        var arm = AboutX(swing);
        LeftArm?.LocalRotation = arm;
        RightArm?.LocalRotation = Quaternion.Conjugate(arm);
        var leg = AboutX(swing * 0.9f);
        RightLeg?.LocalRotation = leg;
        LeftLeg?.LocalRotation = Quaternion.Conjugate(leg);
        _posedAtRest = walk == 0f;
        _restHeading = Heading;
    }

    private static Quaternion AboutX(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 360f));
        return new Quaternion(s, 0f, 0f, c);
    }

    private static Quaternion AboutY(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 360f));
        return new Quaternion(0f, s, 0f, c);
    }

    private static string? Known(string? name) => name switch
    {
        Talk => Talk,
        Wave => Wave,
        Turn => Turn,
        Hit => Hit,
        Punch => Punch,
        _ => null,
    };

    private static float DurationOf(string name) => name switch
    {
        Talk => 2f,
        Wave => 1.5f,
        Turn => 1f,
        Hit => 0.35f,
        _ => 0.4f,
    };
}
