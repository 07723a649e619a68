namespace FortuneIsland.Platform.Core;

/// <summary>A running routine: started by a behaviour, stopped by it or by its object's end.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait>? body)
    {
        Owner = owner;
        Body = body;
        IsRunning = body is not null;
    }

    public Behaviour Owner { get; }

    /// <summary>False once the routine has run to its end or was stopped.</summary>
    public bool IsRunning { get; private set; }

    internal IEnumerator<Wait>? Body { get; private set; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal long YieldFrame { get; set; }

    /// <summary>The routine waiting for this one to end, resumed in the same pass when it does.</summary>
    internal Routine? Waiter { get; set; }

    /// <summary>In the world's list of routines (until the pass after it ends lets go of it).</summary>
    internal bool Listed { get; set; }

    /// <summary>Over and let go of by the world: it may be started again with a new body.</summary>
    internal bool CanRestart => !IsRunning && !Listed && Waiter is null;

    internal void Restart(IEnumerator<Wait> body)
    {
        Body = body;
        IsRunning = true;
        Current = default;
        ResumeAt = 0;
        YieldFrame = 0;
        Waiter = null;
    }

    /// <summary>Ends the routine; it does not resume again.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        var body = Body;
        Body = null;
        try
        {
            body?.Dispose();
        }
        catch (Exception e)
        {
            // A finally block in the routine threw; the routine is over either way.
            if (Owner.IsAttached)
            {
                Owner.World.Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}' threw {e.GetType().Name} while stopping: {e.Message}", e);
            }
        }
    }
}
