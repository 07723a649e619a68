/*
 * Turns the hooks a behaviour receives into text lines of the form label.hook, so that tests can
 * compare the order of calls with a plain list. Recorders given the same list share one journal,
 * and callbacks let a test act from inside a hook. WorldAssert reads the world's error lines,
 * either to demand that there are none or to hand them to the test for comparison.
 */
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// The list is kept by reference, not copied, so the caller sees new entries in it and may
    /// clear it between frames.
    /// </summary>
    public Recorder(List<string> journal, string label)
    {
        Journal = journal;
        Label = label;
    }

    public List<string> Journal { get; }

    public string Label { get; }

    /// <summary>Physics steps come and go with the accumulated time; most tests leave them out.</summary>
    public bool RecordPhysics { get; set; }

    public Action<Recorder>? OnFrameDo { get; set; }

    public Action<Recorder>? OnCreateDo { get; set; }

    public Action<Recorder>? OnStartDo { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}.{hook}");

    protected internal override void OnCreate()
    {
        Note("OnCreate");
        // Runs after the note, so anything the callback adds to the journal follows this hook's
        // line.
        OnCreateDo?.Invoke(this);
    }

    protected internal override void OnEnabled() => Note("OnEnabled");

    protected internal override void OnDisabled() => Note("OnDisabled");

    protected internal override void OnStart()
    {
        Note("OnStart");
        OnStartDo?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Note("OnFrame");
        OnFrameDo?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Note("OnLateFrame");

    protected internal override void OnPhysicsStep()
    {
        // Read at each physics step, so a test can switch recording on or off midway.
        if (RecordPhysics)
        {
            Note("OnPhysicsStep");
        }
    }

    protected internal override void OnTriggerEnter(Collider other) => Note("OnTriggerEnter");

    protected internal override void OnTriggerExit(Collider other) => Note("OnTriggerExit");

    protected internal override void OnContact(Contact contact) => Note("OnContact");

    protected internal override void OnOverlay() => Note("OnOverlay");

    protected internal override void OnBecameInvisible() => Note("OnBecameInvisible");

    protected internal override void OnDestroyed() => Note("OnDestroyed");

    /// <summary>A method for scheduled calls to find.</summary>
    public void Ping() => Note("Ping");

    private void Hidden() => Note("Hidden");

    public int Answer() => 42;

    public void WithArgument(int value) => Note($"WithArgument({value})");

    /// <summary>
    /// Nothing is noted until the iterator is first advanced. The end line appears only if it is
    /// resumed after the wait, so a routine stopped while waiting leaves just the begin line.
    /// </summary>
    public IEnumerator<Wait> Waiting(Wait wait, string name)
    {
        Note($"{name}:begin");
        yield return wait;
        Note($"{name}:end");
    }
}

/// <summary>A collider with no shape, for sending events.</summary>
internal sealed class TestCollider : Collider
{
}

internal static class WorldAssert
{
    /// <summary>Fails when the world logged an error the test did not expect.</summary>
    public static void NoErrors(World world)
    {
        var errors = world.Log.Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, "Unexpected errors:\n" + string.Join("\n", errors));
    }

    /// <summary>
    /// For tests that expect errors and compare them line by line.
    /// </summary>
    public static List<string> Errors(World world) => world.Log.Lines(LogLevel.Error).ToList();
}
