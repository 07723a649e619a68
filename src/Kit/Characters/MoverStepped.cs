using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// A figure's moving part (a townsperson's animator, a bird's wings) whose frames the behaviour
/// that moves the figure may take over. That mover sits on the same object and started after
/// this part, so its frame hook runs just after this one. Once handed over, this hook rests and
/// the mover calls <see cref="StepFromMover"/> (or, in a frame nothing draws, <see cref="StepUnseen"/>) first thing in its
/// own frame, which does the same frame's work at the same point: a crowd then costs one frame
/// hook a walker, not two or three.
/// </summary>
public abstract class MoverStepped : Behaviour
{
    private Behaviour? _mover;
    private bool _started;
    private bool _handedOver;
    private long _steppedFrame = -1;
    private Clock? _clock;

    // The mover whose account holds unseen frames this part has yet to catch up on, if any.
    private IUnseenCreditor? _creditor;

    /// <summary>
    /// Whether it is seen this frame, so its parts are posed: a frame that is drawn (the world has
    /// a presenter; one nothing draws leaves them as they were), with the viewer near enough (and,
    /// for a figure with a view angle, in the viewer's sight).
    /// </summary>
    public bool InView { get; protected set; } = true;

    /// <summary>The world's clock, looked up once.</summary>
    protected Clock FrameClock => _clock ??= Time;

    /// <summary>
    /// Lets <paramref name="mover"/> step this part's frames from the next frame on. False
    /// (nothing handed over) if this part has not started yet, as then the mover's hook would
    /// run before its own, or if another mover has them.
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

    /// <summary>Takes the frames back from <paramref name="mover"/> (it is disabled or gone): this part's own hook runs again.</summary>
    public void TakeBackFrom(Behaviour mover)
    {
        if (!ReferenceEquals(_mover, mover))
        {
            return;
        }

        CatchUp();
        _mover = null;
        if (_handedOver)
        {
            _handedOver = false;
            ResumeFrameHook();
        }
    }

    /// <summary>For the mover: this part's frame, when it was handed over; otherwise nothing.</summary>
    public void StepFromMover()
    {
        CatchUp();

        // Not in the frame it was handed over, which its own hook has already done.
        if (_handedOver && IsActiveAndEnabled && _steppedFrame != FrameClock.FrameCount)
        {
            Frame();
        }
    }

    /// <summary>
    /// For the mover, in a frame the world does not draw (given that frame's number and step from
    /// the world's clock): the same as <see cref="StepFromMover"/> then. What goes on every frame
    /// (a walk, a beat) goes on by the frame's step, without reading the clock and the world
    /// again; nothing is posed or seen.
    /// </summary>
    public void StepUnseen(long frame, float dt)
    {
        if (TakeUnseenFrame(frame))
        {
            Advance(dt);
        }
    }

    // Whether this frame (nothing draws it) is the part's to take, as StepFromMover would; then
    // it is marked taken and not seen.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TakeUnseenFrame(long frame)
    {
        if (_creditor is not null)
        {
            CatchUp();
        }

        if (!_handedOver || _steppedFrame == frame || !IsActiveAndEnabled)
        {
            return false;
        }

        _steppedFrame = frame;
        InView = false;
        return true;
    }

    /// <summary>
    /// For <see cref="UnseenCredit.Step"/>: takes frame <paramref name="frame"/> (nothing draws it)
    /// itself, after catching up on what <paramref name="credit"/> owes, and when it was this
    /// part's to take, opens the account again from it.
    /// </summary>
    internal void StepUnseenFor(IUnseenCreditor mover, ref UnseenCredit credit, long frame, float dt)
    {
        CatchUp();
        credit = default;
        if (!TakeUnseenFrame(frame))
        {
            return;
        }

        Advance(dt);
        credit.Open(frame, dt);
        _creditor = mover;
    }

    /// <summary>
    /// Catches up on the frames its mover stepped on credit (see <see cref="UnseenCredit"/>), each
    /// by its own advance, as they would have gone: first thing wherever what they advance is
    /// read or changed.
    /// </summary>
    protected void CatchUp()
    {
        if (_creditor is not { } mover)
        {
            return;
        }

        _creditor = null;
        ref var credit = ref mover.CreditFor(this);
        var owed = credit.Owed;
        var dt = credit.Dt;
        var last = credit.Last;
        credit = default;
        if (owed == 0)
        {
            return;
        }

        _steppedFrame = last;
        AdvanceFrames(dt, owed);
    }

    /// <summary>
    /// The advance of <paramref name="frames"/> frames of <paramref name="dt"/> seconds, one after
    /// another, to the bit as <see cref="Advance"/> frame by frame (a part may do it in a tighter loop).
    /// </summary>
    protected virtual void AdvanceFrames(float dt, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Advance(dt);
        }
    }

    protected override void OnStart() => _started = true;

    // Switched off or destroyed: it catches up on what its mover stepped on credit, as those frames were its own.
    protected override void OnDisabled() => CatchUp();

    protected sealed override void OnFrame() => Frame();

    /// <summary>What goes on every frame, seen or not (a walk, a beat), by a frame of <paramref name="dt"/> seconds.</summary>
    protected abstract void Advance(float dt);

    /// <summary>The frame's seen part, after <see cref="Advance"/>: works out <see cref="InView"/> and poses the parts.</summary>
    protected abstract void Present();

    private void Frame()
    {
        CatchUp();
        var clock = FrameClock;
        _steppedFrame = clock.FrameCount;
        Advance(clock.DeltaTime);

        if (!_handedOver && _mover is { } mover && mover.IsActiveAndEnabled)
        {
            // From the next frame the mover steps this, just before it moves the figure; this
            // hook leaves the frame's list meanwhile, so a crowd's figures cost it nothing.
            _handedOver = true;
            PauseFrameHook();
        }

        Present();
    }
}
