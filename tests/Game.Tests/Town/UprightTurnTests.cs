/*
 * Checks UprightTurn's look rotation and slerp against the general forms in Rotations and
 * Quaternion. Single results are compared as rotations, where a quaternion and its negation count
 * as equal. Because small errors can build up when each frame feeds the next, the last test also
 * flies two paths side by side, one on each form, and bounds the gap between them.
 */
using System.Numerics;
using FortuneIsland.Game.Town;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Game.Tests.Town;

public class UprightTurnTests
{
    // The same rotation to within about a hundred-thousandth of a radian.
    private static void AssertSameTurn(Quaternion expected, Quaternion actual, string what)
    {
        // Half the angle between two unit rotations is about half the distance between them (or
        // between one and the other's opposite, which is the same rotation).
        var a = Quaternion.Normalize(expected);
        var b = Quaternion.Normalize(actual);
        // For unit quaternions this distance is 2 sin(angle / 4), so the limit of 1e-5 allows a
        // turn of about 2e-5 radian. A NaN on either side fails the comparison too.
        var apart = MathF.Min((a - b).Length(), (a + b).Length());
        Assert.True(apart < 1e-5f, $"{what}: expected {expected}, got {actual}");
    }

    /// <summary>
    /// The directions include straight ahead, straight back, a hair off straight back and steep
    /// climbs, and their lengths run from about 1 to 250, as the input need not be normalized.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(-3f, -4f, 2f)]
    [InlineData(0.2f, 9f, -0.1f)]
    [InlineData(1e-3f, -0.3f, -1f)]
    [InlineData(-1e-4f, 2f, -1f)]
    [InlineData(250f, -1f, 0.001f)]
    public void Looking_along_a_direction_gives_the_general_rotation(float x, float y, float z)
    {
        var direction = new Vector3(x, y, z);
        Assert.True(UprightTurn.Applies(direction));
        var look = UprightTurn.LookRotation(direction);
        AssertSameTurn(Rotations.LookRotation(direction, Vector3.UnitY), look, $"look along {direction}");
        Assert.Equal(1f, look.Length(), 5);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        Assert.True(Vector3.Distance(Vector3.Normalize(direction), forward) < 3e-6f, $"looking along {direction} points {forward}");
        // The forward check alone would accept any roll about the direction; this rules out the
        // rolls that turn the figure over.
        Assert.True(Vector3.Transform(Vector3.UnitY, look).Y >= 0f, "upside down");
    }

    [Fact]
    public void Straight_up_or_down_it_leaves_the_turn_to_the_general_form()
    {
        // What counts is the sideways part: none or 1e-5 beside a drop of 3 is refused, 0.01
        // beside the same drop is accepted.
        Assert.False(UprightTurn.Applies(new Vector3(0f, 1f, 0f)));
        Assert.False(UprightTurn.Applies(new Vector3(1e-5f, -3f, 0f)));
        Assert.True(UprightTurn.Applies(new Vector3(0.01f, -3f, 0f)));
    }

    [Fact]
    public void Blending_rotations_gives_the_general_slerp_and_a_flier_keeps_to_the_general_path()
    {
        // A fixed seed, so a failing run and frame number can be reproduced.
        var random = new Random(11);
        Vector3 Any() => new((float)(random.NextDouble() * 200.0 - 100.0), (float)(random.NextDouble() * 40.0 - 20.0), (float)(random.NextDouble() * 200.0 - 100.0));
        for (var run = 0; run < 200; run++)
        {
            var start = Rotations.LookRotation(Any(), Vector3.UnitY);
            var general = start;
            var quick = start;
            var from = Any();
            var generalAt = from;
            var quickAt = from;
            var target = Any();
            foreach (var t in new[] { 0f, 0.02f, 0.5f, 1f })
            {
                var other = Rotations.LookRotation(Any(), Vector3.UnitY);
                AssertSameTurn(Quaternion.Slerp(start, other, t), UprightTurn.Slerp(start, other, t), $"run {run}, by {t}");
                // Negating gives the same rotation but flips the sign of the dot product with
                // start, so between them the two calls cover both the plain blend and the one that
                // must flip to go the short way.
                AssertSameTurn(Quaternion.Slerp(start, Quaternion.Negate(other), t), UprightTurn.Slerp(start, Quaternion.Negate(other), t), $"run {run}, the other sign, by {t}");
            }

            for (var frame = 0; frame < 300; frame++)
            {
                // Each path turns 2% of the way toward the target from its own position, then
                // moves 0.2 forward, so its errors feed into its next frame. After 300 frames, 60
                // units of flight, the two must still be within 0.001.
                general = Quaternion.Normalize(Quaternion.Slerp(general, Rotations.LookRotation(target - generalAt, Vector3.UnitY), 0.02f));
                quick = Quaternion.Normalize(UprightTurn.Slerp(quick, UprightTurn.LookRotation(target - quickAt), 0.02f));
                generalAt += Vector3.Transform(Vector3.UnitZ, general) * 0.2f;
                quickAt += Vector3.Transform(Vector3.UnitZ, quick) * 0.2f;
                Assert.True(Vector3.Distance(generalAt, quickAt) < 1e-3f, $"run {run}, frame {frame}: {quickAt} against {generalAt}");
            }
        }
    }
}
