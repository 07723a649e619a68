/*
 * Checks the cases in which skipping work for sleeping bodies or standing colliders could lose
 * something: a push, a trigger moved by hand, a wall made late, and rays looked up through a grid.
 * The resting tests share one pattern: let a body settle on the ground until it sleeps, change one
 * thing, step on, then look at events, queries and positions. The grid test instead compares rays
 * of finite length with the same rays cast without a limit.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>What happens while every body sleeps, and to colliders without a body that start to move.</summary>
public class RestingSceneTests
{
    [Fact]
    public void A_steady_push_that_moves_nothing_lets_the_body_sleep_and_a_real_push_wakes_it()
    {
        var world = PhysicsScene.NewWorld(out _);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        world.Steps(5);
        var slept = false;
        for (var i = 0; i < 90; i++)
        {
            // A nudge that friction holds, and the speed it has written back: no motion comes of it.
            crate.AddForce(new Vector3(0.1f, 0f, 0f));
            crate.Velocity = crate.Velocity;
            world.Steps(1);
            // Gathers over the whole loop, so it is enough that the crate slept after any one of
            // the steps.
            slept |= crate.IsSleeping;
        }

        Assert.True(slept);
        Assert.InRange(crate.Position.X, -0.01f, 0.01f);
        // No wake-up call goes with it: a force large enough to move the crate has to end its
        // sleep by itself.
        crate.AddForce(new Vector3(500f, 0f, 0f));
        world.Steps(5);
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Position.X > 0.01f, $"at {crate.Position.X}");
    }

    [Fact]
    public void A_trigger_carried_by_hand_into_a_sleeping_body_still_enters_it()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var ball = PhysicsScene.Ball(world, "Ball", new Vector3(0f, 0.5f, 0f));
        var log = ball.SceneObject.Add<EventLog>();
        var volume = world.CreateObject("Volume", new Vector3(10f, 0.5f, 0f), Quaternion.Identity);
        volume.Add(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        world.Steps(120);
        Assert.True(ball.IsSleeping);
        // The volume starts 10 away, so an enter event seen later must come from the moves below.
        Assert.DoesNotContain("enter:Volume", log.Lines);

        // Moved step by step, as a coin flying to the player is: it roams from then on.
        for (var x = 10f; x > 0f; x -= 0.25f)
        {
            volume.Transform.Position = new Vector3(x, 0.5f, 0f);
            world.Steps(1);
        }

        world.Steps(2);
        Assert.Contains("enter:Volume", log.Lines);
        Assert.True(physics.AreTouching(ball.SceneObject.Get<Collider>()!, volume.Get<Collider>()!));

        // And the queries see it where it is now.
        var found = new List<Collider>();
        physics.OverlapSphere(new Vector3(0f, 0.5f, 0f), 0.1f, found, includeTriggers: true);
        Assert.Contains(volume.Get<Collider>()!, found);
        // With the ball ignored, the ray going down meets the volume at y ≈ 0.93, before the
        // ground at 0. A volume remembered at an older place would let the ground be hit instead.
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f, includeTriggers: true, ignore: ball.SceneObject));
        Assert.Equal("Volume", hit.Collider.Name);
    }

    [Fact]
    public void A_standing_wall_made_beside_a_sleeping_body_is_felt_by_queries_and_by_the_body_when_it_wakes()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        PhysicsScene.Ground(world);
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(0f, 0.5f, 0f));
        world.Steps(120);
        Assert.True(crate.IsSleeping);

        // Made only after the crate sleeps, so the wall has to be taken in while no body is
        // moving.
        var wall = world.CreateObject("Wall", new Vector3(3f, 1f, 0f), Quaternion.Identity);
        wall.Add(new BoxCollider { Size = new Vector3(1f, 2f, 4f) });
        world.Steps(1);
        Assert.True(physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Equal("Wall", hit.Collider.Name);

        crate.Velocity = new Vector3(6f, 0f, 0f);
        world.Steps(120);
        // The wall's face is at 3 - 0.5 = 2.5 and the crate's half size is 0.5, so it can get to x
        // = 2; the other 0.05 allows for slight overlap.
        Assert.InRange(crate.Position.X, 0f, 2.05f);
    }
}

/// <summary>Rays looked up in the columns they cross find what a look at every collider finds.</summary>
public class GridRayTests
{
    [Fact]
    public void Long_rays_across_a_field_of_pillars_hit_what_a_look_at_everything_hits()
    {
        var world = PhysicsScene.NewWorld(out var physics);
        // Pillars and rays come from the world's seeded generator, so the field is the same in
        // each run; an added or moved draw changes everything after it.
        var random = world.Random;
        for (var i = 0; i < 150; i++)
        {
            // Some pillars sit exactly on the grid's column edges (multiples of 8).
            var x = i % 5 == 0 ? 8f * random.Range(-10, 10) : random.Range(-80f, 80f);
            var z = i % 7 == 0 ? 8f * random.Range(-10, 10) : random.Range(-80f, 80f);
            var o = world.CreateObject($"Pillar {i}", new Vector3(x, 1f, z), Quaternion.Identity);
            o.Add(new BoxCollider { Size = new Vector3(random.Range(0.05f, 3f), 2f, random.Range(0.05f, 3f)) });
        }

        world.Steps(1);
        var hits = 0;
        for (var r = 0; r < 400; r++)
        {
            var origin = new Vector3(random.Range(-90f, 90f), 1f, random.Range(-90f, 90f));
            // Every fourth ray runs along an axis, where it can follow a column edge closely and
            // the choice of the next column is most delicate.
            var angle = r % 4 == 0 ? MathF.PI * 0.5f * random.Range(0, 4) : random.Range(0f, MathF.Tau);
            var dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var length = random.Range(5f, 150f);
            var inGrid = physics.Raycast(origin, dir, out var a, length);
            // The cast without a length serves as the reference. It may find a pillar beyond the
            // ray's reach, so a hit farther than the length counts as a miss.
            var everything = physics.Raycast(origin, dir, out var b) && b.Distance <= length;
            Assert.Equal(everything, inGrid);
            if (inGrid)
            {
                hits++;
                Assert.Same(b.Collider, a.Collider);
                Assert.Equal(b.Distance, a.Distance, 4);
            }
        }

        // Rays that all miss would agree as well, so a fair number of hits is needed for the
        // comparison to mean anything.
        Assert.True(hits > 50, $"only {hits} rays hit anything");
    }
}
