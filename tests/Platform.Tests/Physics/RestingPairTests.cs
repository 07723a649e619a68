/*
 * Plays one long scripted scene twice, once with the spatial hash and once testing all pairs, and
 * demands the same events, touches, pair counts and final positions. Play lets eight balls fall
 * asleep on a roof, then disturbs them one after another at fixed step numbers, writing down the
 * touches and the pair count after each step. The script depends on its order: the balls must be
 * asleep by step 200, and the roof goes last because the earlier changes need it.
 */
using System.Globalization;
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>
/// Bodies asleep on what stands keep their touches with it from step to step without a look;
/// whatever ends their rest (a push, a hand, a hit, a switch, a change to what stands, going out
/// and back) lets go of those touches exactly when testing every pair each step does.
/// </summary>
public class RestingPairTests
{
    /// <summary>
    /// Leaves 200 steps after the roof is destroyed at step 500 for what lay on it to fall and meet
    /// the ground.
    /// </summary>
    private const int Steps = 700;

    [Fact]
    public void Sleepers_on_a_roof_keep_and_end_their_touches_as_testing_every_pair_does()
    {
        var held = Play(BroadphaseMode.SpatialHash);
        var all = Play(BroadphaseMode.AllPairs);

        // These show that the script did what it was meant to; without them two runs in which
        // nothing happened would also be equal.
        Assert.Contains("Pushed contact:Ground", held.Events);
        Assert.Contains("Hit contact:Dropped", held.Events);
        Assert.Contains("Zoned exit:Zone", held.Events);
        Assert.Equal(all.Events, held.Events);
        Assert.Equal(all.Touches, held.Touches);
        Assert.Equal(all.Pairs, held.Pairs);
        Assert.Equal(all.Positions, held.Positions);
    }

    private static (List<string> Events, List<string> Touches, List<int> Pairs, List<string> Positions) Play(BroadphaseMode mode)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        physics.Broadphase = mode;
        var ground = PhysicsScene.Ground(world);
        // The roof's top is at 2 + 4 / 2 = 4. The balls have a radius of 0.3, so a ball placed at
        // y = 4.5 drops 0.2 before it rests.
        var roof = world.CreateObject("Roof", new Vector3(0f, 2f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(6f, 4f, 6f) });
        var zone = world.CreateObject("Zone", new Vector3(2f, 4.5f, 2f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(1.5f, 1f, 1.5f), IsTrigger = true });
        string[] names = ["Pushed", "Moved", "Hit", "Switched", "Stays", "Zoned", "Hidden", "Grown"];
        Vector3[] places =
        [
            new(-2f, 4.5f, -2f), new(0f, 4.5f, -2f), new(2f, 4.5f, -2f), new(-2f, 4.5f, 0f),
            new(0f, 4.5f, 0f), new(2f, 4.6f, 2f), new(-2f, 4.5f, 2f), new(0f, 4.5f, 2f),
        ];
        var balls = new List<RigidBody>();
        var logs = new List<EventLog>();
        for (var i = 0; i < names.Length; i++)
        {
            var ball = PhysicsScene.Ball(world, names[i], places[i], 0.3f);
            balls.Add(ball);
            logs.Add(ball.SceneObject.Add<EventLog>());
        }

        // Kept rolling far off, so the world never goes quiet and the sleepers' rest is what holds.
        var roller = PhysicsScene.Ball(world, "Roller", new Vector3(60f, 0.5f, 0f), 0.5f);
        // The positions in this list are the numbers in the touch lines: 0 ground, 1 roof, 2 zone,
        // then the balls from 3, so "1-3" means that Pushed touches the roof. Add new colliders at
        // the end to keep these numbers.
        var colliders = new List<Collider> { ground, roof, zone };
        colliders.AddRange(balls.Select(b => b.SceneObject.Get<Collider>()!));
        var touches = new List<string>();
        var pairs = new List<int>();
        RigidBody? dropped = null;
        for (var step = 0; step < Steps; step++)
        {
            // Set again before each step so that nothing can slow the roller to a stop; its
            // vertical speed is kept, leaving gravity and the ground to act on it.
            roller.Velocity = new Vector3(0f, roller.Velocity.Y, 1f);
            switch (step)
            {
                case 200:
                    // The rest of the script only tests kept touches if the balls really are at
                    // rest by now.
                    Assert.All(balls, b => Assert.True(b.IsSleeping, b.Name + " awake"));
                    // From x = -2 the push carries the ball over the roof's edge at -3 and down,
                    // which gives the ground contact checked in the test.
                    balls[0].Velocity = new Vector3(-6f, 1f, 0f);
                    balls[0].WakeUp();
                    break;
                case 230:
                    // Moved without a wake-up call: the ball lands clear of the roof, its
                    // underside level with the ground, so its touch with the roof must end by
                    // itself.
                    balls[1].Transform.Position = new Vector3(20f, 0.3f, 0f);
                    break;
                case 260:
                    // Falls from y = 7 straight onto Hit, so that a sleeper is disturbed by
                    // another body and not by the script.
                    dropped = PhysicsScene.Ball(world, "Dropped", new Vector3(2f, 7f, -2f), 0.3f);
                    dropped.SceneObject.Add<EventLog>();
                    break;
                case 300:
                    balls[3].SceneObject.Get<Collider>()!.IsTrigger = true;
                    break;
                case 320:
                    // Takes the zone away from the ball resting in it, from x = 2 to x = -2, so
                    // the exit comes from the trigger's move and not the body's.
                    zone.Transform.Position = new Vector3(-2f, 4.5f, 0f);
                    break;
                case 340:
                    balls[5].SceneObject.Get<Collider>()!.Enabled = false;
                    break;
                case 360:
                    balls[6].SceneObject.SetActive(false);
                    break;
                case 380:
                    balls[6].SceneObject.SetActive(true);
                    break;
                case 420:
                    ((SphereCollider)balls[7].SceneObject.Get<Collider>()!).Radius = 0.5f;
                    break;
                case 500:
                    // The roof's collider stays in the list after this, which is why the loop
                    // below checks IsAlive before asking about a pair.
                    world.Destroy(roof.SceneObject);
                    break;
            }

            world.Steps(1);
            pairs.Add(physics.LastPairCount);
            var line = new System.Text.StringBuilder();
            for (var a = 0; a < colliders.Count; a++)
            {
                for (var b = a + 1; b < colliders.Count; b++)
                {
                    if (colliders[a].IsAlive() && colliders[b].IsAlive() && physics.AreTouching(colliders[a], colliders[b]))
                    {
                        line.Append(CultureInfo.InvariantCulture, $"{a}-{b} ");
                    }
                }
            }

            touches.Add(line.ToString());
        }

        balls[5].SceneObject.Get<Collider>()!.Enabled = true;
        var events = new List<string>();
        var positions = new List<string>();
        for (var i = 0; i < balls.Count; i++)
        {
            events.AddRange(logs[i].Lines.Select(l => balls[i].Name + " " + l));
            var p = balls[i].Position;
            // The R format writes a float so that it reads back as the same value, so equal
            // strings mean equal positions with no tolerance.
            positions.Add(string.Create(CultureInfo.InvariantCulture, $"{balls[i].Name} {p.X:R} {p.Y:R} {p.Z:R}"));
        }

        Assert.NotNull(dropped);
        return (events, touches, pairs, positions);
    }
}
