/*
 * Tests World.Spawn, which runs a Template's build function, places the root and then runs the
 * creation hooks before it returns. Hooks are held back during the build, so behaviours can be
 * wired to each other first; a nested spawn waits for the outermost one. Behaviours report to
 * _journal, whose exact order the tests compare.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class SpawnTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    private sealed class Sibling(List<string> journal) : Behaviour
    {
        public Sibling? Other { get; set; }

        /// <summary>
        /// The partner counts only if it is alive and has a parent. Root's partner is the child,
        /// which has one, so Root reports it; Child's partner is the parentless root, so Child
        /// reports "nothing" even though it is wired.
        /// </summary>
        protected internal override void OnCreate() => journal.Add($"{Name}.OnCreate sees {(Other.IsAlive() && Other.SceneObject.Transform.Parent is not null ? "its wired partner" : "nothing")}");
    }

    private Template Pair() => new("Pair", w =>
    {
        var root = w.CreateObject("Root");
        var child = w.CreateObject("Child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var a = root.Add(new Sibling(_journal));
        var b = child.Add(new Sibling(_journal));
        // The links are set after both Add calls, so OnCreate can see them only because hooks wait
        // for the build to end.
        a.Other = b;
        b.Other = a;
        return root;
    });

    [Fact]
    public void A_spawn_builds_the_tree_places_it_and_runs_creation_hooks_before_returning()
    {
        var rotation = Rotations.Euler(0f, 90f, 0f);
        var root = _world.Spawn(Pair(), new Vector3(10f, 0f, 0f), rotation)!;
        Assert.Equal(["Root.OnCreate sees its wired partner", "Child.OnCreate sees nothing"], _journal);
        Assert.Equal(new Vector3(10f, 0f, 0f), root.Transform.Position);
        var child = root.Transform.Find("Child")!;
        // The child's offset lies along the Y axis, so the turn leaves it alone and only the
        // position is added: (10, 0, 0) + (0, 1, 0). The tolerance absorbs rounding in the
        // rotation.
        Assert.Equal(new Vector3(10f, 1f, 0f), child.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(2, _world.FindAll<Sibling>().Count);
    }

    [Fact]
    public void Spawning_by_name_uses_the_registry_and_an_unknown_name_writes_an_error()
    {
        _world.Templates.Register(Pair());
        Assert.NotNull(_world.Spawn("Pair", default, Quaternion.Identity));
        Assert.Null(_world.Spawn("Nothing", default, Quaternion.Identity));
        // The cast chooses the Template overload, since a bare null would also fit the one taking
        // a name.
        Assert.Null(_world.Spawn((Template?)null, default, Quaternion.Identity));
        Assert.Equal(["Cannot spawn 'Nothing': no template of that name is registered", "Cannot spawn: no template was given"], WorldAssert.Errors(_world));
    }

    [Fact]
    public void A_build_that_throws_leaves_nothing_behind_and_runs_no_hooks()
    {
        var broken = new Template("Broken", w =>
        {
            w.CreateObject("Half").Add(new Recorder(_journal, "half"));
            throw new InvalidOperationException("missing part");
        });
        Assert.Null(_world.Spawn(broken, default, Quaternion.Identity));
        Assert.Empty(_journal);
        Assert.Empty(_world.Objects);
        Assert.Equal(["Template 'Broken' threw InvalidOperationException: missing part"], WorldAssert.Errors(_world));
        // A further step shows that the dropped object's hooks were discarded, not just postponed.
        _world.Step(0.1f);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_spawn_inside_a_spawn_completes_with_the_outer_one()
    {
        var inner = new Template("Inner", w =>
        {
            var o = w.CreateObject("Inner");
            o.Add(new Recorder(_journal, "inner"));
            return o;
        });
        var outer = new Template("Outer", w =>
        {
            var o = w.CreateObject("Outer");
            w.Spawn(inner, default, Quaternion.Identity, o.Transform);
            _journal.Add("outer built");
            o.Add(new Recorder(_journal, "outer"));
            return o;
        });
        _world.Spawn(outer, default, Quaternion.Identity);
        // "outer built" comes first because the inner spawn's hooks wait for the outer build.
        // Inner's behaviour was added before Outer's, and its hooks run first.
        Assert.Equal(["outer built", "inner.OnCreate", "inner.OnEnabled", "outer.OnCreate", "outer.OnEnabled"], _journal);
    }

    [Fact]
    public void A_spawned_object_starts_on_the_next_frame()
    {
        var template = new Template("One", w =>
        {
            var o = w.CreateObject("One");
            o.Add(new Recorder(_journal, "one"));
            return o;
        });
        _world.CreateObject("Spawner").Add(new Recorder([], "spawner")).OnFrameDo = r =>
        {
            // Limits the spawn to frame 1, in the middle of the frame hooks. Creation hooks run
            // there at once; OnStart and the frame hooks wait for frame 2.
            if (_world.Time.FrameCount == 1)
            {
                _world.Spawn(template, default, Quaternion.Identity);
            }
        };
        _world.Step(0.1f);
        Assert.Equal(["one.OnCreate", "one.OnEnabled"], _journal);
        _world.Step(0.1f);
        Assert.Equal(["one.OnCreate", "one.OnEnabled", "one.OnStart", "one.OnFrame", "one.OnLateFrame"], _journal);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code, which only a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
