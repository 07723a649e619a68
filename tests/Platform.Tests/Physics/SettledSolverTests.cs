/*
 * Runs each named scene twice, with the solver's early stop off and on, and compares the two runs
 * text by text. Play builds the scene, steps it 400 times and writes two entries per step, one for
 * the state of the bodies and one for the events so far. Floats are written as their raw bits, so
 * even a difference in the last bit fails the test. The count of spared passes proves that the
 * early stop was off in one run and really used in the other.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>
/// The solver stops its impulse passes at the first one that changes nothing; every step must
/// come out, to the bit, as running all of them does: places, turns, speeds and events.
/// </summary>
public class SettledSolverTests
{
    private const int Steps = 400;

    public static TheoryData<string> Scenes => ["stack", "bounce", "slope", "wedge", "pushed", "pile", "sunk"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Stopping_at_a_settled_pass_steps_as_running_every_pass(string scene)
    {
        var full = Play(scene, stops: false, out var fullSpared);
        var settled = Play(scene, stops: true, out var spared);

        Assert.Equal(0, fullSpared);
        Assert.True(spared > 0, "no pass was spared: the scene does not try the early stop");
        Assert.Equal(full.Count, settled.Count);
        for (var i = 0; i < full.Count; i++)
        {
            // There are two entries per step, so i / 2 is the step: entries 300 and 301 both
            // belong to step 150. The first difference is reported, which is where the runs part.
            Assert.True(full[i] == settled[i], $"step {i / 2}: {settled[i]} instead of {full[i]}");
        }
    }

    private static List<string> Play(string scene, bool stops, out long spared)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        // Set before anything is built or stepped, so the whole run goes by one rule.
        physics.StopsWhenSettled = stops;
        var ground = PhysicsScene.Ground(world);
        var bodies = new List<RigidBody>();
        var logs = new List<EventLog>();
        RigidBody? pusher = null;
        switch (scene)
        {
            case "stack":
                // Crates on crates: the passes go on longest here.
                for (var i = 0; i < 5; i++)
                {
                    // Neighbours start 0.01 apart in height and 0.02 off to the side, so the tower
                    // lands gently but leans a little: the fifth crate is at x = 0.08, y = 4.54.
                    bodies.Add(PhysicsScene.Crate(world, $"Crate{i}", new Vector3(0.02f * i, 0.5f + (1.01f * i), 0f)));
                }

                break;
            case "bounce":
                for (var i = 0; i < 3; i++)
                {
                    var ball = PhysicsScene.Ball(world, $"Ball{i}", new Vector3(i * 2f, 3f + i, 0f), 0.4f);
                    // Gives 0.3, 0.6 and 0.9, so the balls settle at different times.
                    ball.SceneObject.Get<Collider>()!.Bounciness = 0.3f * (i + 1);
                    bodies.Add(ball);
                }

                break;
            case "slope":
                world.CreateObject("Slope", new Vector3(0f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f))
                    .Add(new BoxCollider { Size = new Vector3(10f, 0.5f, 4f) });
                // Turned by the same angle as the slope and placed only slightly above it, so the
                // crate lands flat on its face and not on an edge.
                bodies.Add(PhysicsScene.Crate(world, "Slider", new Vector3(2f, 2.6f, 0f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f)));
                bodies.Add(PhysicsScene.Ball(world, "Roller", new Vector3(-1f, 2.5f, 1f), 0.3f));
                bodies.Add(PhysicsScene.Pill(world, "Pill", new Vector3(0.5f, 3f, -1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)));
                break;
            case "wedge":
                // A ball dropped between two walls a hair narrower than it.
                world.CreateObject("WallA", new Vector3(-0.9f, 2f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(1f, 4f, 2f) });
                world.CreateObject("WallB", new Vector3(0.9f, 2f, 0f), Quaternion.Identity).Add(new BoxCollider { Size = new Vector3(1f, 4f, 2f) });
                // The walls' inner faces are at ±0.4, a gap of 0.8, and the ball is 0.84 wide. It
                // starts above their tops at y = 4, then is pressed from both sides at once.
                bodies.Add(PhysicsScene.Ball(world, "Wedged", new Vector3(0f, 5f, 0f), 0.42f));
                break;
            case "pushed":
                // A kinematic block shoves a crate along the ground.
                pusher = PhysicsScene.Crate(world, "Pusher", new Vector3(-3f, 0.5f, 0f));
                pusher.IsKinematic = true;
                // The blocks' faces start 2 apart, so at speed 2 they meet after about one second.
                pusher.Velocity = new Vector3(2f, 0f, 0f);
                bodies.Add(pusher);
                bodies.Add(PhysicsScene.Crate(world, "Shoved", new Vector3(0f, 0.5f, 0f)));
                break;
            case "pile":
                // Balls of different sizes and masses dropped on one another.
                for (var i = 0; i < 8; i++)
                {
                    // Radii grow from 0.3 to 0.65 while the spacing in height stays 0.9, so the
                    // upper balls start out overlapping: balls 3 and 4 are about 0.92 apart with
                    // radii adding up to 0.95.
                    var ball = PhysicsScene.Ball(world, $"Ball{i}", new Vector3(0.15f * (i % 3), 0.5f + (0.9f * i), 0.1f * (i % 2)), 0.3f + (0.05f * i));
                    // Masses run from 1 to 22 with the heaviest on top, which makes the contacts
                    // below slow to settle.
                    ball.Mass = 1f + (3f * i);
                    bodies.Add(ball);
                }

                break;
            default:
                // Sunk into the ground: pushed out on the separate velocities.
                bodies.Add(PhysicsScene.Crate(world, "Sunk", new Vector3(0f, 0.3f, 0f)));
                bodies.Add(PhysicsScene.Ball(world, "Buried", new Vector3(2f, 0.2f, 0f), 0.5f));
                break;
        }

        foreach (var body in bodies)
        {
            logs.Add(body.SceneObject.Add<EventLog>());
        }

        _ = ground;
        var lines = new List<string>();
        for (var step = 0; step < Steps; step++)
        {
            // Scenes with a single body get no push, so the wedged ball is left alone; in the
            // others the last body added is pushed.
            if (step == 150 && bodies.Count > 1)
            {
                // A push part way, so settled bodies start again.
                bodies[^1].AddForce(new Vector3(40f, 60f, 10f), ForceMode.Impulse);
            }

            world.Steps(1);
            var state = "";
            foreach (var body in bodies)
            {
                state += $"{Bits(body.Transform.Position)} {Bits(body.Transform.Rotation)} {Bits(body.Velocity)} {Bits(body.AngularVelocity)} {body.IsSleeping};";
            }

            lines.Add(state);
            // The logs are not cleared, so this holds all events up to this step, grouped by body
            // in the order they were added.
            lines.Add(string.Join(",", logs.SelectMany(l => l.Lines)));
        }

        spared = physics.PassesSpared;
        return lines;
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)}/{Bits(v.Y)}/{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)}/{Bits(q.Y)}/{Bits(q.Z)}/{Bits(q.W)}";

    /// <summary>
    /// Compares more strictly than == on floats would: 0 and -0 have different bits (00000000 and
    /// 80000000) and so count as different.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}
