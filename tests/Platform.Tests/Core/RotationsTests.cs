using System.Numerics;
using FortuneIsland.Platform.Core;

namespace FortuneIsland.Platform.Tests;

public class RotationsTests
{
    // Euler angles (x, y, z) in degrees, then where forward, right and up end up.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> EulerCases => new()
    {
        { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY },
        // A positive turn about +Y turns forward towards right.
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY },
        { new(0, -90, 0), -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY },
        { new(0, 180, 0), -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY },
        // A positive turn about +X tips forward down.
        { new(90, 0, 0), -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        // A positive turn about +Z rolls right up.
        { new(0, 0, 90), Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX },
        // Z, then X, then Y: the pitch happens before the yaw, so forward stays pointing down.
        { new(90, 90, 0), -Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX },
        // The roll happens before the yaw: up rolls to -X, then the yaw carries it to +Z.
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_turns_the_axes_of_the_game(Vector3 degrees, Vector3 forward, Vector3 right, Vector3 up)
    {
        var q = Rotations.Euler(degrees);

        CoreMathAssert.Near(forward, q.Rotate(Vector3.UnitZ));
        CoreMathAssert.Near(right, q.Rotate(Vector3.UnitX));
        CoreMathAssert.Near(up, q.Rotate(Vector3.UnitY));
    }

    [Fact]
    public void Euler_matches_the_same_turn_about_an_axis()
    {
        CoreMathAssert.Near(Rotations.AngleAxis(30, Vector3.UnitY), Rotations.Euler(0, 30, 0));
        CoreMathAssert.Near(Rotations.AngleAxis(-45, Vector3.UnitX), Rotations.Euler(-45, 0, 0));
        CoreMathAssert.Near(60f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 0, 60)), 1e-3f);
    }

    public static TheoryData<Vector3> LookDirections => new()
    {
        Vector3.UnitZ,
        -Vector3.UnitZ,
        Vector3.UnitX,
        -Vector3.UnitX,
        new(1, 1, 1),
        new(-3, -0.5f, 2),
        new(0.001f, -5, 0),
        // Straight up and straight down: forward along up, any right will do.
        Vector3.UnitY,
        -Vector3.UnitY,
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_points_forward_along_the_direction_with_a_proper_frame(Vector3 direction)
    {
        var q = Rotations.LookRotation(direction);
        var forward = q.Rotate(Vector3.UnitZ);
        var right = q.Rotate(Vector3.UnitX);
        var up = q.Rotate(Vector3.UnitY);

        CoreMathAssert.Near(1f, q.Length());
        CoreMathAssert.Near(Vector3.Normalize(direction), forward);
        // Right-handed labels on a left-handed frame: right = up × forward, never a mirror.
        CoreMathAssert.Near(right, Vector3.Cross(up, forward));
        var horizontal = new Vector2(direction.X, direction.Z).Length();
        if (horizontal > 1e-2f)
        {
            // Not tilted sideways: right stays level and up points up.
            CoreMathAssert.Near(0f, right.Y);
            Assert.True(up.Y > 0f, $"up {up} points down");
        }
    }

    [Fact]
    public void LookRotation_keeps_up_as_close_to_the_given_up_as_it_can()
    {
        var q = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitZ);

        CoreMathAssert.Near(Vector3.UnitX, q.Rotate(Vector3.UnitZ));
        CoreMathAssert.Near(Vector3.UnitZ, q.Rotate(Vector3.UnitY));

        var tilted = Rotations.LookRotation(Vector3.UnitZ, new Vector3(0, 1, 1));
        CoreMathAssert.Near(Vector3.UnitY, tilted.Rotate(Vector3.UnitY));
    }

    [Fact]
    public void LookRotation_of_no_direction_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }

    [Fact]
    public void RotateTowards_turns_by_at_most_the_step()
    {
        var to = Rotations.Euler(0, 90, 0);

        var step = Rotations.RotateTowards(Quaternion.Identity, to, 30);

        CoreMathAssert.Near(Rotations.Euler(0, 30, 0), step);
        CoreMathAssert.Near(to, Rotations.RotateTowards(step, to, 1000));
    }
}
