using System.Runtime.CompilerServices;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Town;

/// <summary>
/// The walkers of one world, in the order their frame hooks run. Walkers whose hooks stand next
/// to each other in the frame, with no other behaviour's hook between them, make a run: the
/// first of a run that is on steps the whole run in one pass, in that order, and the others'
/// frame hooks rest. Every walker is so stepped at its own hook's place among the frame's other
/// hooks, as if each ran its own: nothing else runs between them either way.
/// </summary>
/// <remarks>
/// Each pass stops where another behaviour's hook comes next in the frame, and there the next
/// walker that is on takes up its hook again and leads the rest; a pass that meets a walker
/// leading a run of its own right after it takes that run in. So a run follows the frame's list
/// as behaviours come, go, rest and wake, one frame at the latest. No walker is stepped twice
/// in a frame, whichever hooks lead.
/// </remarks>
internal sealed class WalkerCrowd
{
    private static readonly ConditionalWeakTable<World, WalkerCrowd> Crowds = [];

    private readonly World _world;
    private CrowdWalker[] _walkers = new CrowdWalker[64];
    private int _count;

    // The walker the running pass is at (for a failure's line).
    private int _at;

    private WalkerCrowd(World world) => _world = world;

    public static WalkerCrowd Of(World world) => Crowds.GetValue(world, static w => new WalkerCrowd(w));

    /// <summary>Takes in a walker that has just started (its hook runs: it leads until a pass takes it in).</summary>
    public void Join(CrowdWalker walker)
    {
        // Almost always the last: hooks started later run later.
        var at = _count;
        while (at > 0 && World.RunsBefore(walker, _walkers[at - 1]))
        {
            at--;
        }

        if (_count == _walkers.Length)
        {
            Array.Resize(ref _walkers, _count * 2);
        }

        Array.Copy(_walkers, at, _walkers, at + 1, _count - at);
        _walkers[at] = walker;
        _count++;
        Renumber(at);
    }

    /// <summary>Lets a destroyed walker go; the walker after it leads in its place.</summary>
    public void Leave(CrowdWalker walker)
    {
        var at = walker.CrowdIndex;
        if ((uint)at >= (uint)_count || !ReferenceEquals(_walkers[at], walker))
        {
            return;
        }

        Array.Copy(_walkers, at + 1, _walkers, at, _count - at - 1);
        _count--;
        _walkers[_count] = null!;
        walker.CrowdIndex = -1;
        Renumber(at);
        LeadFrom(at);
    }

    /// <summary>A walker switched on leads itself, till the pass of a walker just before it takes it in again.</summary>
    public void Enabled(CrowdWalker walker)
    {
        if (walker.CrowdIndex >= 0)
        {
            walker.Lead();
        }
    }

    /// <summary>A walker switched off: the next one that is on leads what followed it.</summary>
    public void Disabled(CrowdWalker walker)
    {
        if (walker.CrowdIndex >= 0)
        {
            LeadFrom(walker.CrowdIndex + 1);
        }
    }

    /// <summary>
    /// The pass of <paramref name="lead"/>'s frame hook: it and the walkers after it, up to the
    /// next hook of another behaviour in the frame.
    /// </summary>
    public void Pass(CrowdWalker lead)
    {
        var from = lead.CrowdIndex;
        if ((uint)from >= (uint)_count || !ReferenceEquals(_walkers[from], lead))
        {
            return;
        }

        var clock = _world.Time;
        var frame = clock.FrameCount;
        var dt = clock.DeltaTime;
        var drawn = _world.Presenter is not null;
        var end = RunEnd(from);
        var i = from;
        while (i < end)
        {
            try
            {
                Run(i, end, frame, dt, drawn);
                break;
            }
            catch (Exception e)
            {
                // A walker's failure is its own: the pass goes on with the next one, as the frame would.
                var failed = _walkers[_at];
                _world.Log.Error($"OnFrame of {failed.GetType().Name} on '{failed.Name}' threw {e.GetType().Name}: {e.Message}", e);
                i = _at + 1;
                end = Math.Min(end, _count);
            }
        }

        // Another behaviour's hook comes next: the walkers after it are led by the first of them that is on.
        if (end < _count)
        {
            LeadFrom(end);
        }
    }

    /// <summary>
    /// Where the run from walker <paramref name="from"/> ends: at the first walker whose hook comes
    /// after the next hook of the frame. A walker leading right after the run has its run joined
    /// to this one (its hook rests from now on).
    /// </summary>
    private int RunEnd(int from)
    {
        while (true)
        {
            if (_world.NextFrameHook is not { } next)
            {
                return _count;
            }

            int low = from + 1, high = _count;
            while (low < high)
            {
                var mid = (low + high) >>> 1;
                if (World.RunsBefore(_walkers[mid], next))
                {
                    low = mid + 1;
                }
                else
                {
                    high = mid;
                }
            }

            if (low < _count && ReferenceEquals(_walkers[low], next))
            {
                _walkers[low].Rest();
                from = low;
                continue;
            }

            return low;
        }
    }

    // The loop of a pass over walkers i to end (the try sits outside it, see Pass).
    private void Run(int i, int end, long frame, float dt, bool drawn)
    {
        var walkers = _walkers;
        for (; i < end; i++)
        {
            var walker = walkers[i];
            if (walker.SteppedFrame != frame && walker.IsActiveAndEnabled)
            {
                walker.SteppedFrame = frame;
                _at = i;
                walker.Step(frame, dt, drawn);
            }
        }
    }

    // The first walker from index i that is on leads from there (its hook runs again, if it rested).
    private void LeadFrom(int i)
    {
        for (; i < _count; i++)
        {
            if (_walkers[i].IsActiveAndEnabled)
            {
                _walkers[i].Lead();
                return;
            }
        }
    }

    private void Renumber(int from)
    {
        for (var i = from; i < _count; i++)
        {
            _walkers[i].CrowdIndex = i;
        }
    }
}
