using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public class LevelTurnTests
{
    private static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);

    // Bit for bit: a walker's path must not move by a single bit when it takes the short way.
    private static void AssertSameBits(Quaternion expected, Quaternion actual, string what)
    {
        uint[] e = [Bits(expected.X), Bits(expected.Y), Bits(expected.Z), Bits(expected.W)];
        uint[] a = [Bits(actual.X), Bits(actual.Y), Bits(actual.Z), Bits(actual.W)];
        Assert.True(e.SequenceEqual(a), $"{what}: expected {expected}, got {actual}");
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, -1e-6f)]
    [InlineData(1e-6f, -1f)]
    [InlineData(-3f, -4f)]
    [InlineData(250f, 0.001f)]
    [InlineData(0.00002f, 0.00001f)]
    public void Looking_along_a_level_direction_gives_the_general_rotation_to_the_bit(float x, float z)
    {
        var direction = new Vector3(x, 0f, z);
        AssertSameBits(Rotations.LookRotation(direction, Vector3.UnitY), LevelTurn.LookRotation(direction), $"look along {direction}");
    }

    [Theory]
    [InlineData(0f, 90f, 0.05f)]
    [InlineData(10f, 10.00001f, 0.05f)]
    [InlineData(0f, 180f, 0.05f)]
    [InlineData(170f, -170f, 0.05f)]
    [InlineData(-179f, 179f, 0.5f)]
    [InlineData(30f, 30f, 0.05f)]
    [InlineData(45f, 300f, 1f)]
    [InlineData(45f, 300f, 0f)]
    public void Blending_two_upright_rotations_gives_the_general_slerp_to_the_bit(float from, float to, float t)
    {
        // The wanted rotation as a walker makes it, and its other sign, which the blend must turn the short way from.
        var wanted = Rotations.LookRotation(new Vector3(MathF.Sin(to * MathF.PI / 180f), 0f, MathF.Cos(to * MathF.PI / 180f)), Vector3.UnitY);
        foreach (var target in new[] { wanted, Quaternion.Negate(wanted) })
        {
            AssertSameBits(Quaternion.Slerp(Yaw(from), target, t), LevelTurn.Slerp(Yaw(from), target, t), $"{from}° to {target} by {t}");
        }
    }

    [Fact]
    public void A_wanderer_turning_on_level_ground_follows_the_general_turn_to_the_bit_frame_after_frame()
    {
        // A walker's own loop over a few hundred frames: every turn from where the last one left it.
        var random = new Random(7);
        for (var run = 0; run < 200; run++)
        {
            var general = Yaw((float)(random.NextDouble() * 720.0 - 360.0));
            var level = general;
            var position = new Vector3((float)(random.NextDouble() * 200.0 - 100.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
            var target = new Vector3((float)(random.NextDouble() * 200.0 - 100.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
            for (var frame = 0; frame < 300; frame++)
            {
                var direction = target - position;
                if (direction.LengthSquared() <= 1e-10f)
                {
                    break;
                }

                Assert.True(LevelTurn.Applies(direction, level));
                general = Quaternion.Normalize(Quaternion.Slerp(general, Rotations.LookRotation(direction, Vector3.UnitY), 0.05f));
                level = Quaternion.Normalize(LevelTurn.Slerp(level, LevelTurn.LookRotation(direction), 0.05f));
                AssertSameBits(general, level, $"run {run}, frame {frame}");
                position += Vector3.Transform(Vector3.UnitZ, level) * 0.03f;
            }
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0.001f, 0f, false)]
    [InlineData(5f, 0f, 0f, false)]
    [InlineData(0f, 0f, 5f, false)]
    public void It_applies_only_to_an_upright_walker_looking_level(float pitch, float rise, float roll, bool applies)
    {
        Assert.Equal(applies, LevelTurn.Applies(new Vector3(1f, rise, 2f), Rotations.Euler(pitch, 40f, roll)));
    }
}
