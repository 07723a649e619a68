/*
 * Plays one scene twice for each kind of interference, once with KeepsGivenRotation off and once
 * with it on, and demands equal logs. Play builds a fresh world each time, disturbs a falling ball
 * at set steps and writes one line per step, with Bits turning the floats into their bit patterns.
 * The two runs may differ in nothing but the switch, or a mismatch would prove nothing about it.
 */
using System.Numerics;
using FortuneIsland.Platform.Core;
using FortuneIsland.Platform.Physics;

namespace FortuneIsland.Platform.Tests.Physics;

/// <summary>
/// A body the step gives the rotation it gave it last has only its place set; whatever a hand
/// does to its transform in between (turns it, turns it to what it holds, gives it an
/// unnormalised rotation, puts it under a parent and back), every step must come out, to the
/// bit, as setting both each step does.
/// </summary>
public class GivenRotationTests
{
    private const int Steps = 300;

    /// <summary>
    /// Each name but "none" is a case of the switch in Play; "none" falls to the default and leaves
    /// the ball alone. A misspelt name would do the same, without failing.
    /// </summary>
    public static TheoryData<string> Hands => ["none", "turned", "same", "unnormalised", "parented", "spun"];

    [Theory]
    [MemberData(nameof(Hands))]
    public void Leaving_out_a_rotation_given_again_steps_as_setting_it(string hand)
    {
        var plain = Play(hand, keeps: false);
        var kept = Play(hand, keeps: true);

        Assert.Equal(plain.Count, kept.Count);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.True(plain[i] == kept[i], $"step {i}: {kept[i]} instead of {plain[i]}");
        }
    }

    private static List<string> Play(string hand, bool keeps)
    {
        var world = PhysicsScene.NewWorld(out var physics);
        physics.KeepsGivenRotation = keeps;
        PhysicsScene.Ground(world);
        var odd = Quaternion.Normalize(new Quaternion(0.3f, 0.1f, -0.2f, 0.9f));
        var falling = PhysicsScene.Ball(world, "Falling", new Vector3(0f, 40f, 0f), 0.3f);
        falling.Transform.Rotation = odd;
        var crate = PhysicsScene.Crate(world, "Crate", new Vector3(3f, 1.5f, 0f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f));
        var holder = world.CreateObject("Holder", new Vector3(0.5f, 0f, 0.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        var lines = new List<string>();
        for (var step = 0; step < Steps; step++)
        {
            // Seven times in 300 steps: at 20, 60, 100 and so on to 260, with 40 steps from one to
            // the next.
            if (step % 40 == 20)
            {
                var t = falling.Transform;
                switch (hand)
                {
                    case "turned":
                        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f * step);
                        break;
                    case "same":
                        t.Rotation = t.Rotation;
                        break;
                    case "unnormalised":
                        t.LocalRotation = new Quaternion(0.2f, 0.4f, 0.1f, 1.7f);
                        break;
                    case "parented":
                        // Steps 20, 100, 180 and 260 put the ball under the holder, 60, 140 and
                        // 220 take it out, so the run ends with it parented.
                        t.SetParent(step % 80 == 20 ? holder.Transform : null);
                        break;
                    case "spun":
                        falling.AngularVelocity = new Vector3(0f, 3f, 0f);
                        break;
                    default:
                        break;
                }
            }

            world.Steps(1);
            lines.Add($"{Bits(falling.Transform.Position)} {Bits(falling.Transform.Rotation)} {Bits(crate.Transform.Position)} {Bits(crate.Transform.Rotation)}");
        }

        return lines;
    }

    private static string Bits(Vector3 v) => $"{Bits(v.X)}/{Bits(v.Y)}/{Bits(v.Z)}";

    private static string Bits(Quaternion q) => $"{Bits(q.X)}/{Bits(q.Y)}/{Bits(q.Z)}/{Bits(q.W)}";

    /// <summary>
    /// Stricter than comparing floats: 0 and -0 are equal as floats, but give 00000000 and 80000000
    /// here.
    /// </summary>
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}
