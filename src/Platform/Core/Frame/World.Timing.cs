/*
 * Resumes iterator-based routines and runs methods scheduled by name, with waits and due times
 * measured on the world's clock. StartRoutine runs a body up to its first wait and lists it;
 * RunRoutines later asks IsDue about each listed routine, moves due ones on through Advance and
 * hands over to waiters through ResumeWaiters. Schedule puts calls in a queue ordered by due time,
 * which RunScheduledCalls empties as far as the current time. Stopping or cancelling mostly marks
 * an entry, and a later pass or a queue rebuild takes it out.
 */
using System.Reflection;

namespace FortuneIsland.Platform.Core;

// Routines and scheduled calls, both resumed in step 6 of a frame.
public sealed partial class World
{
    /// <summary>
    /// Runs the body's first stretch before returning, so the routine handed back may already have
    /// ended. An ended routine of the same owner is used again if it can restart. For an inactive
    /// or destroyed owner the body is disposed unrun, and the caller still gets a routine, not
    /// null.
    /// </summary>
    internal Routine StartRoutine(Behaviour owner, IEnumerator<Wait> body, Routine? ended = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var reuse = ended is not null && ended.Owner == owner && ended.CanRestart;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine of {owner.GetType().Name} not started: '{owner.SceneObject.Name}' is inactive or destroyed");
            body.Dispose();
            return reuse ? ended! : new Routine(owner, null);
        }

        Routine routine;
        if (reuse)
        {
            routine = ended!;
            routine.Restart(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }

        (owner.Routines ??= []).Add(routine);
        // Stays true while the routine is in _routines; RunRoutines clears it when it drops the
        // entry.
        routine.Listed = true;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Leaves the stopped routines in _routines; the next RunRoutines pass finds them not running
    /// and drops them.
    /// </summary>
    internal void StopRoutines(Behaviour owner)
    {
        var list = owner.Routines;
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            list[i].Stop();
        }
    }

    /// <summary>
    /// Moves the body to its next yield and records what it waits for. A body that finishes or
    /// throws is stopped, so callers must check IsRunning afterwards.
    /// </summary>
    private void Advance(Routine routine)
    {
        var body = routine.Body!;
        Wait wait;
        try
        {
            if (!body.MoveNext())
            {
                routine.Stop();
                return;
            }

            wait = body.Current;
        }
        catch (Exception e)
        {
            ReportHookError(routine.Owner, "A routine", e);
            routine.Stop();
            return;
        }

        routine.Current = wait;
        // IsDue demands a later frame than this one, so a routine that yields in frame 10 is
        // resumed in frame 11 at the earliest, even for a wait of 0 seconds.
        routine.YieldFrame = Time.FrameCount;
        // Time waits become an absolute moment: 0.5 seconds asked for at 12.0 gives 12.5. The
        // other kinds don't read ResumeAt.
        routine.ResumeAt = wait.Kind switch
        {
            WaitKind.Seconds => Time.Time + wait.Amount,
            WaitKind.RealSeconds => Time.RealTime + wait.Amount,
            _ => 0,
        };
        if (wait.Kind == WaitKind.Routine)
        {
            // There is room for one waiter. If a second routine waits for the same one it takes
            // the place, and the first still resumes through the check in IsDue.
            wait.Other!.Waiter = routine;
        }
    }

    /// <summary>A routine waiting for one that just ended goes on at once, as if the two were one.</summary>
    private void ResumeWaiters(Routine ended)
    {
        var waiter = ended.Waiter;
        ended.Waiter = null;
        // The waiter may have been stopped or have moved on to another wait since it registered,
        // so the link alone is not enough. The frame check keeps it from advancing twice in one
        // frame.
        while (waiter is not null && waiter.IsRunning && waiter.Current.Kind == WaitKind.Routine && waiter.Current.Other == ended && waiter.YieldFrame < Time.FrameCount)
        {
            Advance(waiter);
            if (waiter.IsRunning)
            {
                return;
            }

            // The waiter ended too, so its own waiter is next: if A waits for B and B for C, the
            // end of C can finish B and resume A in one frame.
            ended = waiter;
            waiter = ended.Waiter;
            ended.Waiter = null;
        }
    }

    private bool IsDue(Routine routine)
    {
        if (routine.YieldFrame >= Time.FrameCount)
        {
            return false;
        }

        var wait = routine.Current;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                // The small tolerance keeps a rounding error in the summed time from costing an
                // extra frame.
                return Time.Time + Clock.Epsilon >= routine.ResumeAt;
            case WaitKind.RealSeconds:
                return Time.RealTime + Clock.Epsilon >= routine.ResumeAt;
            case WaitKind.Routine:
                return !wait.Other!.IsRunning;
            default:
                try
                {
                    // Until resumes once the condition gives true; the other condition kind
                    // resumes once it gives false.
                    return wait.Condition!() == (wait.Kind == WaitKind.Until);
                }
                catch (Exception e)
                {
                    ReportHookError(routine.Owner, "A routine's wait condition", e);
                    routine.Stop();
                    return false;
                }
        }
    }

    private void RunRoutines()
    {
        // The count is fixed here because routines started during the pass are appended, and they
        // have already had their first advance. Survivors are moved down over the gaps in place,
        // which keeps their order.
        var count = _routines.Count;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && IsDue(routine))
            {
                if (StepTimes?.Hooks is { } hookTimes)
                {
                    var byteMark = hookTimes.ByteMark();
                    var begin = System.Diagnostics.Stopwatch.GetTimestamp();
                    Advance(routine);
                    var end = System.Diagnostics.Stopwatch.GetTimestamp();
                    hookTimes.Add(routine.Owner.GetType(), "a routine", end - begin, byteMark);
                }
                else
                {
                    Advance(routine);
                }

                if (!routine.IsRunning)
                {
                    ResumeWaiters(routine);
                }
            }

            // Asked again because the advance, or a condition that threw in IsDue, may have ended
            // the routine.
            if (routine.IsRunning)
            {
                _routines[kept++] = routine;
            }
            else
            {
                routine.Listed = false;
                routine.Owner.Routines?.Remove(routine);
            }
        }

        // Routines started while these ran were appended after them; keep them in order.
        for (var i = count; i < _routines.Count; i++)
        {
            _routines[kept++] = _routines[i];
        }

        // With three routines at the start, one ended and one added, kept is 3 and the single
        // leftover slot at the end is cut off.
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    internal void Schedule(Behaviour owner, string methodName, float delay, float interval, bool repeating)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (owner.IsDestroyed)
        {
            return;
        }

        var type = owner.GetType();
        var method = Methods.GetOrAdd((type, methodName), static key => FindMethod(key.Type, key.Name));
        if (method is null)
        {
            Log.Error($"Scheduled call '{methodName}' not found: {type.Name} has no parameterless method of that name");
            return;
        }

        // An interval of 0 would leave Due in place and keep RunScheduledCalls looping forever.
        // Written this way, the test refuses NaN as well.
        if (repeating && !(interval > 0f))
        {
            Log.Error($"Scheduled call '{methodName}' of {type.Name} not made: the repeat interval must be above 0, not {interval}");
            return;
        }

        var due = Time.Time + (delay > 0f ? delay : 0f);
        var call = _spareCalls.Count > 0 ? _spareCalls.Pop() : new ScheduledCall();
        call.Set(owner, methodName, ActionOf(owner, method), due, interval, repeating, _nextCallSequence++);
        (owner.ScheduledCalls ??= []).Add(call);
        Enqueue(call);
    }

    /// <summary>
    /// Each behaviour keeps one delegate per method, so scheduling the same method again makes no
    /// new one.
    /// </summary>
    private static Action ActionOf(Behaviour owner, MethodInfo method)
    {
        var actions = owner.CallActions ??= [];
        for (var i = 0; i < actions.Count; i++)
        {
            if (actions[i].Method == method)
            {
                return actions[i].Action;
            }
        }

        var action = method.CreateDelegate<Action>(owner);
        actions.Add((method, action));
        return action;
    }

    /// <summary>A call that is over for good (run once, or cancelled and out of the queue) is kept for the next.</summary>
    private void Recycle(ScheduledCall call)
    {
        // By now the call must be out of the queue and out of its owner's list, because Schedule
        // hands the same object to another behaviour.
        call.Clear();
        _spareCalls.Push(call);
    }

    private void Enqueue(ScheduledCall call)
    {
        call.Queued = true;
        // The priority queue promises no order for equal priorities, so the sequence number makes
        // calls due at the same time run in the order they were made.
        _calls.Enqueue(call, (call.Due, call.Sequence));
    }

    private ScheduledCall Dequeue()
    {
        var call = _calls.Dequeue();
        call.Queued = false;
        if (call.Cancelled)
        {
            _cancelledCallsQueued--;
        }

        return call;
    }

    /// <summary>
    /// Callers take the call off its owner's list first. One that is not queued has been set aside
    /// by RunScheduledCalls, which recycles it at the end of its pass.
    /// </summary>
    private void Cancel(ScheduledCall call)
    {
        if (call.Cancelled)
        {
            return;
        }

        call.Cancelled = true;
        if (!call.Queued)
        {
            return;
        }

        // A cancelled call waits in the queue until it would have been due, holding its
        // behaviour; once they are the greater part of the queue, it is rebuilt without them.
        _cancelledCallsQueued++;
        // With 5 queued, the third cancellation triggers the rebuild (6 > 5); 2 out of 4 does not
        // (4 > 4 fails).
        if (_cancelledCallsQueued * 2 > _calls.Count)
        {
            RebuildCallQueue();
        }
    }

    private void RebuildCallQueue()
    {
        _callScratch.Clear();
        foreach (var (call, _) in _calls.UnorderedItems)
        {
            if (!call.Cancelled)
            {
                _callScratch.Add(call);
            }
            else
            {
                call.Queued = false;
                Recycle(call);
            }
        }

        _calls.Clear();
        _cancelledCallsQueued = 0;
        foreach (var call in _callScratch)
        {
            // Queued is still true for these, and their keys are unchanged, so the running order
            // stays the same.
            _calls.Enqueue(call, (call.Due, call.Sequence));
        }

        _callScratch.Clear();
    }

    internal void CancelSchedule(Behaviour owner, string? methodName)
    {
        var list = owner.ScheduledCalls;
        if (list is null)
        {
            return;
        }

        // Goes backwards so that RemoveAt doesn't shift entries still to be visited. A null name
        // cancels all of the owner's calls.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (methodName is null || string.Equals(list[i].Name, methodName, StringComparison.Ordinal))
            {
                var call = list[i];
                list.RemoveAt(i);
                Cancel(call);
            }
        }
    }

    /// <summary>
    /// A call that runs once has left the list before its method starts, so from inside that method
    /// it no longer counts; a repeating one does.
    /// </summary>
    internal bool IsScheduled(Behaviour owner, string? methodName)
    {
        var list = owner.ScheduledCalls;
        if (list is null)
        {
            return false;
        }

        foreach (var call in list)
        {
            if (methodName is null || string.Equals(call.Name, methodName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private void RunScheduledCalls()
    {
        var now = Time.Time + Clock.Epsilon;

        // A call made while these run waits for the next frame, so one that schedules
        // itself with no delay cannot hold the frame forever.
        var limit = _nextCallSequence;
        while (_calls.TryPeek(out _, out var key) && key.Due <= now)
        {
            var call = Dequeue();
            if (call.Cancelled)
            {
                Recycle(call);
                continue;
            }

            if (call.Sequence >= limit)
            {
                // Set aside until the loop ends, since putting it back now would bring it straight
                // to the front again.
                _deferredCalls.Add(call);
                continue;
            }

            // A repeating call goes back in before it runs, so its method can cancel it. It keeps
            // its sequence number and so passes the limit again: due at 1.0 with interval 0.1 and
            // now at 1.25, it runs for 1.0, 1.1 and 1.2, then waits for 1.3.
            if (call.Repeating)
            {
                // A frame longer than the interval makes up the calls it spans.
                call.Due += call.Interval;
                Enqueue(call);
            }
            else
            {
                call.Cancelled = true;
                call.Owner.ScheduledCalls?.Remove(call);
            }

            try
            {
                if (StepTimes?.Hooks is { } hookTimes)
                {
                    var byteMark = hookTimes.ByteMark();
                    var begin = System.Diagnostics.Stopwatch.GetTimestamp();
                    call.Action();
                    var end = System.Diagnostics.Stopwatch.GetTimestamp();
                    hookTimes.Add(call.Owner.GetType(), call.Name, end - begin, byteMark);
                }
                else
                {
                    call.Action();
                }
            }
            catch (Exception e)
            {
                ReportHookError(call.Owner, call.Name, e);
            }

            if (!call.Repeating)
            {
                Recycle(call);
            }
        }

        foreach (var call in _deferredCalls)
        {
            // One cancelled while it waited here is over already.
            if (call.Cancelled)
            {
                Recycle(call);
            }
            else
            {
                Enqueue(call);
            }
        }

        _deferredCalls.Clear();
    }

    /// <summary>Calls waiting in the queue, cancelled ones included (for tests).</summary>
    internal int QueuedCalls => _calls.Count;

    /// <summary>
    /// Searches one class at a time from the most derived up, because reflection on a derived type
    /// doesn't return private methods of its bases. Methods of object are left out, as are those an
    /// Action can't be made from here: ones that return a value or have open type parameters.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void) && !method.ContainsGenericParameters)
            {
                return method;
            }
        }

        return null;
    }
}
