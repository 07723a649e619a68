/*
 * Checks how pools keep finished template copies for reuse. Each test gets a pool from the world's
 * Pools, takes copies from it, returns or releases them, and compares the pool's counters with
 * what the world shows. The copies come from Spark, whose Ticker writes each hook call to the
 * shared journal, so a test sees which hooks ran and in what order. The journal is read after a
 * world step and cleared where only the later calls matter.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class TemplatePoolTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Writes the object's name before the hook's, so one journal shows the order across several
    /// objects as well as within one.
    /// </summary>
    private sealed class Ticker(List<string> journal) : Behaviour
    {
        protected internal override void OnStart() => journal.Add($"{Name}.OnStart");

        protected internal override void OnEnabled() => journal.Add($"{Name}.OnEnabled");

        protected internal override void OnFrame() => journal.Add($"{Name}.OnFrame");

        protected internal override void OnDestroyed() => journal.Add($"{Name}.OnDestroyed");
    }

    /// <summary>
    /// Each call makes a new Template, and so a new pool, even though the name stays "Spark". Glow
    /// sits one unit above the root to show that children follow when a copy is placed.
    /// </summary>
    private Template Spark() => new("Spark", w =>
    {
        var root = w.CreateObject("Spark");
        root.Add(new Ticker(_journal));
        w.CreateObject("Glow", root.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return root;
    });

    [Fact]
    public void A_returned_copy_is_out_of_play_and_the_next_take_hands_the_same_one_back_placed_and_active()
    {
        var pool = _world.Pools.Of(Spark());
        var first = pool.Take(new Vector3(1f, 0f, 0f), Quaternion.Identity, out var reused)!;
        Assert.False(reused);
        _world.Step(0.01f);
        Assert.Equal(["Spark.OnEnabled", "Spark.OnStart", "Spark.OnFrame"], _journal);

        Assert.True(pool.Return(first));
        Assert.True(TemplatePool.IsParked(first));
        Assert.False(first.ActiveInHierarchy);
        Assert.Empty(_world.FindAll<Ticker>());
        // Drops the three lines of the first step, so the next check sees only what a parked copy
        // does during a step.
        _journal.Clear();
        _world.Step(0.01f);
        Assert.Empty(_journal);

        var rotation = Rotations.Euler(0f, 90f, 0f);
        var second = pool.Take(new Vector3(5f, 2f, 0f), rotation, out reused)!;
        Assert.True(reused);
        Assert.Same(first, second);
        Assert.False(TemplatePool.IsParked(second));
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(5f, 2f, 0f), second.Transform.Position);
        // A turn about Y leaves Glow's offset (0, 1, 0) as it is, so its height is 2 + 1 = 3.
        Assert.Equal(3f, second.Transform.Find("Glow")!.Position.Y, 4);

        // Taken back it is enabled again, but it has started once and does not start again.
        _world.Step(0.01f);
        Assert.Equal(["Spark.OnEnabled", "Spark.OnFrame"], _journal);
        // Made counts builds, not takes: two takes, one build.
        Assert.Equal(1, pool.Made);
        Assert.Equal(0, pool.Parked);
    }

    [Fact]
    public void An_empty_pool_spawns_and_each_template_has_its_own_pool_in_a_world()
    {
        var spark = Spark();
        var pool = _world.Pools.Of(spark);
        Assert.Same(pool, _world.Pools.Of(spark));
        // Pools go by template instance, not by name: both templates are called "Spark".
        Assert.NotSame(pool, _world.Pools.Of(Spark()));
        var a = pool.Take(Vector3.Zero, Quaternion.Identity, out _)!;
        var b = pool.Take(Vector3.Zero, Quaternion.Identity, out _)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Made);
        Assert.Same(pool, a.Get<PooledCopy>()!.Pool);
    }

    [Fact]
    public void Release_puts_a_pooled_copy_away_once_and_destroys_anything_else()
    {
        var pool = _world.Pools.Of(Spark());
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity, out _)!;
        TemplatePool.Release(copy);
        // The second release must neither park the copy twice, which would let two takers share
        // it, nor destroy it as if it were unpooled.
        TemplatePool.Release(copy);
        Assert.Equal(1, pool.Parked);
        Assert.False(copy.IsDestroyed);

        // Not this pool's own, or not pooled at all: refused, and released means destroyed.
        var other = _world.Pools.Of(Spark()).Take(Vector3.Zero, Quaternion.Identity, out _)!;
        Assert.False(pool.Return(other));
        var plain = _world.Spawn(Spark(), Vector3.Zero, Quaternion.Identity)!;
        Assert.False(pool.Return(plain));
        TemplatePool.Release(plain);
        // The destroyed flag shows at once, with no step in between.
        Assert.True(plain.IsDestroyed);
        Assert.False(pool.Return(null));
        Assert.Equal(1, pool.Parked);
    }

    [Fact]
    public void A_copy_destroyed_while_put_away_is_never_handed_out_and_a_scene_change_empties_the_pools()
    {
        var spark = Spark();
        var pool = _world.Pools.Of(spark);
        var copy = pool.Take(Vector3.Zero, Quaternion.Identity, out _)!;
        pool.Return(copy);
        _world.Destroy(copy);
        _world.Step(0.01f);
        // The pool held this copy when it was destroyed, so the take has to pass over it and build
        // another, hence reused is false.
        var next = pool.Take(Vector3.Zero, Quaternion.Identity, out var reused)!;
        Assert.False(reused);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);

        pool.Return(next);
        _world.Scenes.Register("Empty", _ => { });
        _world.Scenes.Load("Empty");
        _world.Step(0.01f);
        Assert.True(next.IsDestroyed);
        // The same template gave the same pool before the scene change and gives a new one after
        // it. The old reference still answers, with nothing parked.
        var fresh = _world.Pools.Of(spark);
        Assert.NotSame(pool, fresh);
        Assert.Equal(0, fresh.Parked);
        Assert.Equal(0, pool.Parked);
    }

    [Fact]
    public void A_template_that_fails_to_build_gives_null_with_the_spawn_error()
    {
        var pool = _world.Pools.Of(new Template("Broken", _ => throw new InvalidOperationException("no")));
        // The builder's exception stays inside Take: the caller gets null, the world logs one
        // error and Made does not rise.
        Assert.Null(pool.Take(Vector3.Zero, Quaternion.Identity, out var reused));
        Assert.False(reused);
        Assert.Equal(0, pool.Made);
        Assert.Single(WorldAssert.Errors(_world));
    }

    [Fact]
    public void A_copy_built_ahead_stays_outside_the_world_until_a_take_brings_it_in_as_a_spawn_would()
    {
        var pool = _world.Pools.Of(Spark());
        var setUps = 0;
        // SetUp runs once for each copy built, not for each take. The Ticker it adds under the
        // copy shows that objects from here join the world along with the rest.
        pool.SetUp = copy =>
        {
            setUps++;
            _world.CreateObject("Extra", copy.Transform).Add(new Ticker(_journal));
        };
        // A second source with the same seed, to compare first draws later. They match only if
        // nothing has drawn from the world's source by then.
        var draws = new RandomSource(_world.Random.Seed);
        // The argument is a total to reach, not a number to add, so the same call again builds
        // nothing.
        Assert.Equal(2, pool.Prepare(2));
        Assert.Equal(0, pool.Prepare(2));
        Assert.Equal(2, pool.Ready);
        Assert.Equal(0, pool.Made);
        Assert.Equal(2, setUps);

        // Not registered, not found, no hook, no random draw, over frames.
        _world.Step(0.01f);
        _world.Step(0.01f);
        Assert.Empty(_journal);
        Assert.Empty(_world.FindAll<Ticker>(includeInactive: true));
        Assert.DoesNotContain(_world.Objects, o => o.Name == "Spark");
        Assert.Equal(draws.NextUInt(), _world.Random.NextUInt());

        // Something made meanwhile comes before it in the world's order, as it would before a spawn.
        var earlier = _world.CreateObject("Earlier");
        earlier.Add(new Ticker(_journal));
        var copy = pool.Take(new Vector3(2f, 0f, 0f), Quaternion.Identity, out var reused)!;
        // A copy built ahead has never been in play, so it counts as new: Ready goes from 2 to 1
        // and Made from 0 to 1.
        Assert.False(reused);
        Assert.Equal(1, pool.Ready);
        Assert.Equal(1, pool.Made);
        Assert.Equal(new Vector3(2f, 1f, 0f), copy.Transform.Find("Glow")!.Position);
        Assert.Same(pool, copy.Get<PooledCopy>()!.Pool);
        Assert.Equal(["Earlier", "Spark", "Extra"], _world.FindAll<Ticker>().Select(t => t.Name));
        _world.Step(0.01f);
        // The hooks run phase by phase over all objects, not object by object.
        Assert.Equal(
            ["Earlier.OnEnabled", "Spark.OnEnabled", "Extra.OnEnabled", "Earlier.OnStart", "Spark.OnStart", "Extra.OnStart", "Earlier.OnFrame", "Spark.OnFrame", "Extra.OnFrame"],
            _journal);

        // Made and ready count together: the pool already has two in all.
        Assert.Equal(0, pool.Prepare(2));
        pool.Take(Vector3.Zero, Quaternion.Identity, out _);
        // The take before this one used the last ready copy, so this one builds and runs SetUp:
        // Made is 1 + 2 = 3 and setUps 2 + 1 = 3.
        pool.Take(Vector3.Zero, Quaternion.Identity, out _);
        Assert.Equal(3, pool.Made);
        Assert.Equal(3, setUps);
    }

    [Fact]
    public void Building_ahead_a_template_that_fails_leaves_nothing_and_a_scene_change_drops_what_was_built()
    {
        var broken = _world.Pools.Of(new Template("Broken", _ => throw new InvalidOperationException("no")));
        Assert.Equal(0, broken.Prepare(3));
        Assert.Equal(0, broken.Ready);
        // One error in all, although three copies were asked for.
        Assert.Single(WorldAssert.Errors(_world));

        var pool = _world.Pools.Of(Spark());
        pool.Prepare(2);
        _world.Scenes.Register("Empty", _ => { });
        _world.Scenes.Load("Empty");
        _world.Step(0.01f);
        Assert.Equal(0, pool.Ready);
        // Copies that never entered the world go without any hook, OnDestroyed included.
        Assert.Empty(_journal);
    }
}
