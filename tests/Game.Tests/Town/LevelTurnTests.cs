using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public class LevelTurnTests
{
    private static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);

    // The same rotation to within a hundred-thousandth of a radian, and still exactly about the
    // vertical, so the walker keeps to the short way frame after frame.
    private static void AssertSameTurn(Quaternion expected, Quaternion actual, string what)
    {
        Assert.True(actual.X == 0f && actual.Z == 0f, $"{what}: {actual} is not about the vertical alone");
        // Half the angle between two unit rotations is about half the distance between them (or
        // between one and the other's opposite, which is the same rotation).
        var a = Quaternion.Normalize(expected);
        var b = Quaternion.Normalize(actual);
        var apart = MathF.Min((a - b).Length(), (a + b).Length());
        Assert.True(apart < 1e-5f, $"{what}: expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, -1e-6f)]
    [InlineData(1e-6f, -1f)]
    [InlineData(-1e-6f, -1f)]
    [InlineData(1e-3f, -1f)]
    [InlineData(-3f, -4f)]
    [InlineData(250f, 0.001f)]
    [InlineData(0.00002f, 0.00001f)]
    public void Looking_along_a_level_direction_gives_the_general_rotation(float x, float z)
    {
        var direction = new Vector3(x, 0f, z);
        var look = LevelTurn.LookRotation(direction);
        AssertSameTurn(Rotations.LookRotation(direction, Vector3.UnitY), look, $"look along {direction}");
        Assert.Equal(1f, look.Length(), 6);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 2e-6f, $"looking along {direction} points {forward}");
    }

    [Theory]
    [InlineData(0f, 90f, 0.05f)]
    [InlineData(10f, 10.00001f, 0.05f)]
    [InlineData(10f, 10.5f, 0.05f)]
    [InlineData(0f, 180f, 0.05f)]
    [InlineData(0f, 179.9f, 0.5f)]
    [InlineData(170f, -170f, 0.05f)]
    [InlineData(-179f, 179f, 0.5f)]
    [InlineData(30f, 30f, 0.05f)]
    [InlineData(45f, 300f, 1f)]
    [InlineData(45f, 300f, 0f)]
    public void Blending_two_upright_rotations_gives_the_general_slerp(float from, float to, float t)
    {
        // The wanted rotation as a walker makes it, and its other sign, which the blend must turn the short way from.
        var wanted = LevelTurn.LookRotation(new Vector3(MathF.Sin(to * MathF.PI / 180f), 0f, MathF.Cos(to * MathF.PI / 180f)));
        foreach (var target in new[] { wanted, Quaternion.Negate(wanted) })
        {
            AssertSameTurn(Quaternion.Slerp(Yaw(from), target, t), UprightTurn.Slerp(Yaw(from), target, t), $"{from}° to {target} by {t}");
        }
    }

    [Fact]
    public void A_wanderer_turning_on_level_ground_keeps_to_the_general_path_frame_after_frame()
    {
        // A walker's own loop over a few hundred frames: every turn from where the last one left
        // it, each path stepped by its own turn. The two must not drift apart.
        var random = new Random(7);
        for (var run = 0; run < 200; run++)
        {
            var general = Yaw((float)(random.NextDouble() * 720.0 - 360.0));
            var level = general;
            var start = new Vector3((float)(random.NextDouble() * 200.0 - 100.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
            var generalAt = start;
            var levelAt = start;
            var target = new Vector3((float)(random.NextDouble() * 200.0 - 100.0), 0f, (float)(random.NextDouble() * 200.0 - 100.0));
            for (var frame = 0; frame < 300; frame++)
            {
                var direction = target - levelAt;
                if (direction.LengthSquared() <= 1e-4f)
                {
                    break;
                }

                Assert.True(LevelTurn.Applies(direction, level));
                general = Quaternion.Normalize(Quaternion.Slerp(general, Rotations.LookRotation(target - generalAt, Vector3.UnitY), 0.05f));
                level = Quaternion.Normalize(UprightTurn.Slerp(level, LevelTurn.LookRotation(direction), 0.05f));
                generalAt += Vector3.Transform(Vector3.UnitZ, general) * 0.03f;
                levelAt += Vector3.Transform(Vector3.UnitZ, level) * 0.03f;
                Assert.True(Vector3.Distance(generalAt, levelAt) < 1e-3f, $"run {run}, frame {frame}: {levelAt} against {generalAt}");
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
