using System.Runtime.CompilerServices;

namespace FortuneIsland.Kit.Characters;

/// <summary>
/// A mover's account of the frames nothing draws in which it stepped its figure's moving part
/// (a <see cref="MoverStepped"/>) on credit: once the part has taken one such frame itself, the
/// next ones of the same step are only counted here, in the mover, without the part being
/// touched. The part catches up on them, one frame's advance at a time as it would have gone,
/// the moment anything looks at or changes what they advance (a drawn frame, its speed, a
/// trigger, switching it off), so what anyone sees of it is the same to the bit.
/// </summary>
/// <remarks>Kept in a field of the mover, which hands it out by <see cref="IUnseenCreditor.CreditFor"/>.</remarks>
public struct UnseenCredit
{
    /// <summary>
    /// At most this many frames are owed (about 200 days of frames); then the part catches up.
    /// Catching up costs about a nanosecond a frame, so even an hour of frames nothing drew is
    /// caught up in a fraction of a millisecond.
    /// </summary>
    public const int MaxOwed = 1 << 30;

    // Kept small, as it sits among the mover's own hot fields: the step's bits, the frames
    // taken since it opened (0: not open; 1 + the frames owed), the last frame taken.
    private int _dtBits;
    private int _taken;
    private long _last;

    /// <summary>Frames stepped on credit and not yet caught up on.</summary>
    public readonly int Owed => _taken > 0 ? _taken - 1 : 0;

    /// <summary>The step of the frames on credit.</summary>
    internal readonly float Dt => BitConverter.Int32BitsToSingle(_dtBits);

    /// <summary>The last frame the part took (itself or on credit).</summary>
    internal readonly long Last => _last;

    /// <summary>
    /// The mover's step of <paramref name="part"/> in frame <paramref name="frame"/>, which the world
    /// does not draw, of <paramref name="dt"/> seconds (the world clock's): the same as the part's
    /// <see cref="MoverStepped.StepUnseen"/> then. Counted on credit while the step is the same as the one the part last
    /// took itself; otherwise the part takes the frame itself (catching up first).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Step(MoverStepped part, IUnseenCreditor mover, long frame, float dt)
    {
        if ((uint)(_taken - 1) < MaxOwed && BitConverter.SingleToInt32Bits(dt) == _dtBits)
        {
            // Once a frame, as the part takes its frames.
            if (frame != _last)
            {
                _taken++;
                _last = frame;
            }

            return;
        }

        part.StepUnseenFor(mover, ref this, frame, dt);
    }

    /// <summary>Opens the account: the part has just taken frame <paramref name="frame"/> of <paramref name="dt"/> seconds itself.</summary>
    internal void Open(long frame, float dt)
    {
        _dtBits = BitConverter.SingleToInt32Bits(dt);
        _taken = 1;
        _last = frame;
    }
}
