using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests.Core;

public class TemplatePoolTests
{
    private readonly World _world = new();
    private readonly List<string> _journal = [];

    private sealed class Ticker(List<string> journal) : Behaviour
    {
        protected internal override void OnStart() => journal.Add($"{Name}.OnStart");

        protected internal override void OnEnabled() => journal.Add($"{Name}.OnEnabled");

        protected internal override void OnFrame() => journal.Add($"{Name}.OnFrame");

        protected internal override void OnDestroyed() => journal.Add($"{Name}.OnDestroyed");
    }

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
        Assert.Equal(3f, second.Transform.Find("Glow")!.Position.Y, 4);

        // Taken back it is enabled again, but it has started once and does not start again.
        _world.Step(0.01f);
        Assert.Equal(["Spark.OnEnabled", "Spark.OnFrame"], _journal);
        Assert.Equal(1, pool.Made);
        Assert.Equal(0, pool.Parked);
    }

    [Fact]
    public void An_empty_pool_spawns_and_each_template_has_its_own_pool_in_a_world()
    {
        var spark = Spark();
        var pool = _world.Pools.Of(spark);
        Assert.Same(pool, _world.Pools.Of(spark));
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
        TemplatePool.Release(copy);
        Assert.Equal(1, pool.Parked);
        Assert.False(copy.IsDestroyed);

        // Not this pool's own, or not pooled at all: refused, and released means destroyed.
        var other = _world.Pools.Of(Spark()).Take(Vector3.Zero, Quaternion.Identity, out _)!;
        Assert.False(pool.Return(other));
        var plain = _world.Spawn(Spark(), Vector3.Zero, Quaternion.Identity)!;
        Assert.False(pool.Return(plain));
        TemplatePool.Release(plain);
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
        var next = pool.Take(Vector3.Zero, Quaternion.Identity, out var reused)!;
        Assert.False(reused);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);

        pool.Return(next);
        _world.Scenes.Register("Empty", _ => { });
        _world.Scenes.Load("Empty");
        _world.Step(0.01f);
        Assert.True(next.IsDestroyed);
        var fresh = _world.Pools.Of(spark);
        Assert.NotSame(pool, fresh);
        Assert.Equal(0, fresh.Parked);
        Assert.Equal(0, pool.Parked);
    }

    [Fact]
    public void A_template_that_fails_to_build_gives_null_with_the_spawn_error()
    {
        var pool = _world.Pools.Of(new Template("Broken", _ => throw new InvalidOperationException("no")));
        Assert.Null(pool.Take(Vector3.Zero, Quaternion.Identity, out var reused));
        Assert.False(reused);
        Assert.Equal(0, pool.Made);
        Assert.Single(WorldAssert.Errors(_world));
    }
}
