using System.Numerics;
using FortuneIsland.Kit.Characters;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// A townsperson, boat or bird that walks its waypoints every frame (<see cref="NPCWaypoint"/>,
/// <see cref="WaypointMaster"/>). The walkers of a world are stepped together by their
/// <see cref="WalkerCrowd"/>: each at its own frame hook's place, but many in one call. A
/// walker also steps the frames of its figure (a <see cref="CharacterAnimator"/> or a bird's
/// <see cref="WingFlap"/> on its object, started before it), which hand them over, so a
/// townsperson costs the frame no hook of its own.
/// </summary>
public abstract class CrowdWalker : Behaviour, IUnseenCreditor
{
    private WalkerCrowd? _crowd;
    private CharacterAnimator? _figure;
    private WingFlap? _wings;

    // The figure's (or else the wings') frames nothing draws, stepped on credit.
    private UnseenCredit _credit;

    // The last waypoint read, where it was then, and its stamp then.
    private Transform? _goalOf;
    private Vector3 _goal;
    private int _goalStamp;

    /// <summary>Where it stands in its crowd's list.</summary>
    internal int CrowdIndex { get; set; } = -1;

    /// <summary>The last frame it was stepped in.</summary>
    internal long SteppedFrame { get; set; } = -1;

    protected sealed override void OnStart()
    {
        _crowd = WalkerCrowd.Of(World);
        _crowd.Join(this);
        if (SceneObject.Get<CharacterAnimator>() is { } figure && figure.HandFramesTo(this))
        {
            _figure = figure;
        }

        if (SceneObject.Get<WingFlap>() is { } wings && wings.HandFramesTo(this))
        {
            _wings = wings;
        }

        StartWalking();
    }

    protected sealed override void OnEnabled()
    {
        _crowd?.Enabled(this);
        if (_figure is { } figure && !figure.HandFramesTo(this))
        {
            _figure = null;
        }

        if (_wings is { } wings && !wings.HandFramesTo(this))
        {
            _wings = null;
        }
    }

    protected sealed override void OnDisabled()
    {
        _crowd?.Disabled(this);
        _figure?.TakeBackFrom(this);
        _wings?.TakeBackFrom(this);
    }

    protected sealed override void OnDestroyed()
    {
        _crowd?.Leave(this);
        _crowd = null;
    }

    protected sealed override void OnFrame()
    {
        if (_crowd is { } crowd)
        {
            crowd.Pass(this);
        }
    }

    /// <summary>
    /// One frame (the crowd's pass calls it, at most once a frame, with the world clock's frame
    /// and step, and whether the world draws): the figure's own frame first, when it handed it
    /// over (its hook would have run just before this one), then the walk.
    /// </summary>
    internal void Step(long frame, float dt, bool drawn)
    {
        if (drawn)
        {
            _figure?.StepFromMover();
            _wings?.StepFromMover();
        }
        else
        {
            // Counted here while the step stays the same; the figure catches up when it is next
            // looked at or changed, so the crowd need not touch it in these frames.
            if (_figure is { } figure)
            {
                _credit.Step(figure, this, frame, dt);
                _wings?.StepUnseen(frame, dt);
            }
            else if (_wings is { } wings)
            {
                _credit.Step(wings, this, frame, dt);
            }
        }

        Walk(dt);
    }

    /// <summary>The account of the figure's (or, without one, the wings') frames stepped on credit.</summary>
    ref UnseenCredit IUnseenCreditor.CreditFor(MoverStepped part) => ref _credit;

    /// <summary>One frame's walk, of <paramref name="dt"/> seconds (the world clock's).</summary>
    internal abstract void Walk(float dt);

    /// <summary>Its start, once it has joined the crowd and taken its figure's frames.</summary>
    protected virtual void StartWalking()
    {
    }

    /// <summary>
    /// Where a waypoint is in the world: what it gave last time, while it has not moved since
    /// (a walker reads the same one frame after frame).
    /// </summary>
    protected Vector3 PlaceOf(Transform waypoint)
    {
        if (ReferenceEquals(waypoint, _goalOf) && waypoint.PlacementStamp == _goalStamp)
        {
            return _goal;
        }

        _goal = waypoint.GetPosition(out _goalStamp);
        _goalOf = waypoint;
        return _goal;
    }

    /// <summary>For the crowd: its frame hook rests, as another walker's pass steps it.</summary>
    internal void Rest() => PauseFrameHook();

    /// <summary>For the crowd: its frame hook runs again, and it leads a pass of its own.</summary>
    internal void Lead() => ResumeFrameHook();
}
