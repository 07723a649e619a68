/*
 * Pins down when a World calls the hooks of its behaviours, and in what order, as objects are
 * created, enabled, activated, re-parented and destroyed. Recorder behaviours append "label.Hook"
 * entries to one shared journal, and the tests compare that journal exactly, so an extra, missing
 * or misplaced hook fails them. Many tests clear the journal midway to look only at what the next
 * action adds. A second class checks how the ExecutionOrder attribute sorts behaviours within one
 * kind of hook.
 */
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class LifecycleTests
{
    private readonly World _world = new();
    /// <summary>
    /// Shared by the recorders of a test, so the entries of different behaviours show their order
    /// relative to each other.
    /// </summary>
    private readonly List<string> _journal = [];

    private Recorder Add(SceneObject o, string label) => o.Add(new Recorder(_journal, label));

    [Fact]
    public void Creation_runs_at_once_start_waits_for_the_next_frame_then_frames_follow()
    {
        var o = _world.CreateObject("A");
        Add(o, "a");
        // Both hooks have run inside Add, before any step.
        Assert.Equal(["a.OnCreate", "a.OnEnabled"], _journal);

        _world.Step(0.01f);
        Assert.Equal(["a.OnCreate", "a.OnEnabled", "a.OnStart", "a.OnFrame", "a.OnLateFrame"], _journal);
        _journal.Clear();

        _world.Step(0.01f);
        Assert.Equal(["a.OnFrame", "a.OnLateFrame"], _journal);
        WorldAssert.NoErrors(_world);
    }

    [Fact]
    public void Settings_from_an_object_initializer_are_in_place_when_the_creation_hook_runs()
    {
        var o = _world.CreateObject("A");
        string? seen = null;
        // The initializer runs before Add receives the recorder, and Add is what calls OnCreate;
        // creation code may therefore rely on properties set this way.
        o.Add(new Recorder(_journal, "a") { OnCreateDo = r => seen = r.Label });
        Assert.Equal("a", seen);
    }

    [Fact]
    public void A_behaviour_added_during_a_frame_starts_on_the_next_one()
    {
        var host = _world.CreateObject("Host");
        // Guards against adding another object on the second frame, which would put extra entries
        // in the journal.
        var added = false;
        Add(host, "host").OnFrameDo = r =>
        {
            if (!added)
            {
                added = true;
                Add(_world.CreateObject("Late"), "late");
            }
        };

        _world.Step(0.01f);
        // The newcomer is created at once, in the middle of the host's frame hook, but gets
        // neither OnStart nor a frame or late-frame hook in this step.
        Assert.Equal(["host.OnCreate", "host.OnEnabled", "host.OnStart", "host.OnFrame", "late.OnCreate", "late.OnEnabled", "host.OnLateFrame"], _journal);
        _journal.Clear();

        _world.Step(0.01f);
        // Start hooks run ahead of the frame hooks, so "late" starts before the host's second
        // frame.
        Assert.Equal(["late.OnStart", "host.OnFrame", "late.OnFrame", "host.OnLateFrame", "late.OnLateFrame"], _journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_hooks_and_starts_only_when_enabled()
    {
        var o = _world.CreateObject("A");
        var r = o.Add(new Recorder(_journal, "a") { Enabled = false });
        _world.Step(0.01f, 3);
        // Being disabled holds back OnEnabled and OnStart but not OnCreate, since the object
        // itself is active.
        Assert.Equal(["a.OnCreate"], _journal);
        Assert.False(r.IsActiveAndEnabled);

        r.Enabled = true;
        _world.Step(0.01f);
        Assert.Equal(["a.OnCreate", "a.OnEnabled", "a.OnStart", "a.OnFrame", "a.OnLateFrame"], _journal);
        _journal.Clear();

        r.Enabled = false;
        _world.Step(0.01f);
        r.Enabled = true;
        _world.Step(0.01f);
        // OnStart is missing here on purpose: it runs once in the life of a behaviour, however
        // often it is enabled again.
        Assert.Equal(["a.OnDisabled", "a.OnEnabled", "a.OnFrame", "a.OnLateFrame"], _journal);
    }

    [Fact]
    public void An_inactive_object_gets_no_hooks_until_activated_and_then_creation_comes_first()
    {
        var parent = _world.CreateObject("Parent");
        // Deactivated before the child exists, so the child is never active in the hierarchy until
        // the parent is switched on.
        parent.SetActive(false);
        var child = _world.CreateObject("Child", parent.Transform);
        Add(child, "child");
        _world.Step(0.01f, 2);
        // Unlike a disabled behaviour, one on an inactive object does not even get OnCreate.
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent; activity in the hierarchy needs both.
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(["child.OnCreate", "child.OnEnabled"], _journal);
        _world.Step(0.01f);
        Assert.Equal(["child.OnCreate", "child.OnEnabled", "child.OnStart", "child.OnFrame", "child.OnLateFrame"], _journal);
        _journal.Clear();

        parent.SetActive(false);
        _world.Step(0.01f);
        Assert.Equal(["child.OnDisabled"], _journal);
    }

    [Fact]
    public void Deactivating_a_child_under_an_active_parent_touches_only_that_branch()
    {
        var parent = _world.CreateObject("Parent");
        var child = _world.CreateObject("Child", parent.Transform);
        var grandchild = _world.CreateObject("Grandchild", child.Transform);
        Add(parent, "p");
        Add(grandchild, "g");
        _journal.Clear();

        child.SetActive(false);
        // The parent's recorder is silent because its own state did not change; only the
        // grandchild lost its activity.
        Assert.Equal(["g.OnDisabled"], _journal);
        Assert.True(parent.ActiveInHierarchy);
        Assert.False(grandchild.ActiveInHierarchy);

        // Re-parenting under an active object brings the branch back.
        _journal.Clear();
        // The grandchild leaves the inactive child for the active parent, so it is enabled within
        // SetParent, with no step needed.
        grandchild.Transform.SetParent(parent.Transform);
        Assert.Equal(["g.OnEnabled"], _journal);
    }

    [Fact]
    public void Destroy_is_at_once_runs_the_destroy_hook_once_and_takes_the_children()
    {
        var root = _world.CreateObject("Root");
        var child = _world.CreateObject("Child", root.Transform);
        var r = Add(root, "root");
        var c = Add(child, "child");
        _world.Step(0.01f);
        _journal.Clear();

        _world.Destroy(root);
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(r.IsAlive());
        Assert.False(c.IsAlive());
        Assert.Null(_world.FindFirst<Recorder>());
        // The root finishes both of its hooks before the child begins, and each is disabled before
        // it is destroyed.
        Assert.Equal(["root.OnDisabled", "root.OnDestroyed", "child.OnDisabled", "child.OnDestroyed"], _journal);

        // Destroying again must do nothing: the count of OnDestroyed entries stays at 2, one for
        // the root and one for the child.
        _world.Destroy(root);
        _world.Step(0.01f, 2);
        Assert.Equal(2, _journal.Count(l => l.EndsWith("OnDestroyed", StringComparison.Ordinal)));
        Assert.DoesNotContain(_journal, l => l.EndsWith("OnFrame", StringComparison.Ordinal));
        Assert.DoesNotContain(root, _world.Objects);
    }

    [Fact]
    public void An_object_destroyed_during_the_frame_gets_no_further_hooks_that_frame()
    {
        var first = _world.CreateObject("First");
        var second = _world.CreateObject("Second");
        // First was added earlier, so its frame hook runs before Second's turn in the same frame.
        Add(first, "first").OnFrameDo = _ => _world.Destroy(second);
        Add(second, "second");
        _world.Step(0.01f);
        Assert.DoesNotContain("second.OnFrame", _journal);
        Assert.DoesNotContain("second.OnLateFrame", _journal);
        Assert.Contains("second.OnDestroyed", _journal);
    }

    [Fact]
    public void A_delayed_destroy_counts_scaled_seconds()
    {
        var o = _world.CreateObject("Temporary");
        Add(o, "t");
        _world.Destroy(o, 1f);
        // Three steps of 0.25 s make 0.75 s, short of the 1 s delay.
        _world.Step(0.25f, 3);
        Assert.True(o.IsAlive());

        _world.Time.TimeScale = 0f;
        // At a time scale of 0 these ten steps add nothing to the delay, though 2.5 s of unscaled
        // time go by.
        _world.Step(0.25f, 10);
        Assert.True(o.IsAlive());

        _world.Time.TimeScale = 1f;
        // The fourth scaled quarter second brings the sum to 1 s and the object goes.
        _world.Step(0.25f);
        Assert.False(o.IsAlive());
        Assert.Single(_journal, "t.OnDestroyed");
    }

    [Fact]
    public void Destroying_one_behaviour_leaves_the_object_and_its_other_behaviours()
    {
        var o = _world.CreateObject("A");
        var a = Add(o, "a");
        var b = Add(o, "b");
        _world.Step(0.01f);
        _journal.Clear();

        _world.Destroy(a);
        _world.Step(0.01f);
        Assert.True(o.IsAlive());
        Assert.False(a.IsAlive());
        // Get passes over the destroyed recorder and finds the remaining one of the same type.
        Assert.Same(b, o.Get<Recorder>());
        Assert.Equal(["a.OnDisabled", "a.OnDestroyed", "b.OnFrame", "b.OnLateFrame"], _journal);
    }

    [Fact]
    public void A_behaviour_never_created_gets_no_destroy_hook()
    {
        var o = _world.CreateObject("A");
        o.SetActive(false);
        Add(o, "a");
        _world.Destroy(o);
        // The destroy hook pairs with OnCreate: the object was inactive when the recorder was
        // added, so neither has run.
        Assert.Empty(_journal);
    }

    [Fact]
    public void Adding_to_a_destroyed_object_writes_an_error_and_runs_nothing()
    {
        var o = _world.CreateObject("Gone");
        _world.Destroy(o);
        // Add does not throw here; it hands back a behaviour that is not alive and logs one error.
        var r = Add(o, "late");
        Assert.False(r.IsAlive());
        Assert.Empty(_journal);
        Assert.Equal(["Cannot add Recorder to 'Gone': the object is destroyed"], WorldAssert.Errors(_world));
    }

    [Fact]
    public void A_behaviour_belongs_to_one_object()
    {
        var r = Add(_world.CreateObject("A"), "a");
        // Moving a behaviour to another object is refused with an exception, not a logged error.
        Assert.Throws<InvalidOperationException>(() => _world.CreateObject("B").Add(r));
    }
}

public class ExecutionOrderTests
{
    /// <summary>
    /// Lower numbers run first, and a behaviour without the attribute falls between -10 and 5.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class Early(List<string> journal) : Recorder(journal, "early");

    [ExecutionOrder(5)]
    private sealed class Late(List<string> journal) : Recorder(journal, "late");

    [Fact]
    public void Start_and_frame_hooks_follow_the_execution_order_then_the_order_of_readiness()
    {
        var world = new World();
        var journal = new List<string>();
        // Added in an order that differs from the expected one, so that a pass cannot come from
        // insertion order alone.
        world.CreateObject("1").Add(new Late(journal));
        world.CreateObject("2").Add(new Recorder(journal, "plain1"));
        world.CreateObject("3").Add(new Early(journal));
        world.CreateObject("4").Add(new Recorder(journal, "plain2"));
        journal.Clear();

        world.Step(0.01f);
        // Equal orders keep the order in which they were added: plain1 before plain2.
        Assert.Equal(
            ["early.OnStart", "plain1.OnStart", "plain2.OnStart", "late.OnStart"],
            journal.Where(l => l.EndsWith("OnStart", StringComparison.Ordinal)));
        Assert.Equal(
            ["early.OnFrame", "plain1.OnFrame", "plain2.OnFrame", "late.OnFrame"],
            journal.Where(l => l.EndsWith("OnFrame", StringComparison.Ordinal)));

        // One made later with an early order still runs first among the frame hooks.
        world.CreateObject("5").Add(new Early(journal));
        journal.Clear();
        world.Step(0.01f);
        // The new Early joins the old one ahead of both plain recorders, although it was added
        // last.
        Assert.Equal(
            ["early.OnFrame", "early.OnFrame", "plain1.OnFrame", "plain2.OnFrame", "late.OnFrame"],
            journal.Where(l => l.EndsWith("OnFrame", StringComparison.Ordinal)));
    }
}
